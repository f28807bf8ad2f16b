#!/usr/bin/env bash
# The resident memory of the real game window in the widest place (the pet hospital): consent, title, town map and the
# place by mouse press, then the process's resident memory every five seconds and its largest mappings (the C heap
# holds the graphics driver's textures; anonymous memory holds the managed heap).
#   usage: xvfb-run -a -s "-screen 0 1600x900x24" bench/window-rss.sh DATA_DIR    (needs xdotool and a build)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
source tools/window-play.sh "$1" 1600x900

step 'PrivacyPolicyView/Content/BtnConfirm' 'MainView/BtnStart'
step 'MainView/BtnStart' 'MapView/.*BtnSceneC'
step 'MapView/.*BtnSceneC' 'GameView/BtnBack'
for t in 5 10 15; do sleep 5; echo "in the place +${t}s: $(grep VmRSS /proc/$pid/status)"; done
largest_mappings 8
kill -TERM "$pid"
wait "$pid" || true
trap - EXIT
