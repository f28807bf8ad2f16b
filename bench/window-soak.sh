#!/usr/bin/env bash
# The real game window over many minutes of play: consent and title, then rounds of every place button that is on
# screen (in, some drags and drops, out again), printing the game's resident memory in each place and on the town map.
#   usage: xvfb-run -a -s "-screen 0 1600x900x24" bench/window-soak.sh DATA_DIR [MINUTES]   (needs xdotool and a build)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
source tools/window-play.sh "$1" 1600x900
minutes=${2:-10}

step 'PrivacyPolicyView/Content/BtnConfirm' 'MainView/BtnStart'
step 'MainView/BtnStart' 'MapView/.*BtnScene'
drag() {
  xdotool mousemove --window "$window" "$1" "$2" mousedown 1; sleep 0.15
  for s in $(seq 1 12); do xdotool mousemove --window "$window" $(($1 + ($3 - $1) * s / 12)) $(($2 + ($4 - $2) * s / 12)); sleep 0.03; done
  sleep 0.1; xdotool mouseup 1; sleep 0.4
}
end=$((SECONDS + minutes * 60))
round=0
while ((SECONDS < end)); do
  round=$((round + 1))
  for letter in A B C D E; do
    at=$(where "BtnScene$letter/Image")
    [[ -n "$at" ]] || continue
    read -r x _ <<<"$at"
    ((x > 200 && x < 1400)) || continue   # a button at the window's edge may not take the press
    step "MapView/.*BtnScene$letter/Image" 'GameView/BtnBack' >/dev/null
    sleep 1
    for p in "400 700 600 200" "800 650 1000 250" "1200 700 900 150" "600 560 700 300"; do drag $p; done
    sleep 2
    echo "round $round, place $letter at ${SECONDS}s: $(grep VmRSS /proc/$pid/status | tr -s ' \t' ' ')"
    step 'GameView/BtnBack' 'MapView/.*BtnScene' >/dev/null
    sleep 1.5   # the map lays its buttons out in its first frames
  done
  echo "round $round, the town map at ${SECONDS}s: $(grep VmRSS /proc/$pid/status | tr -s ' \t' ' ')"
  # The town map scrolls on by half a window, so that the next round visits other places.
  if ((round % 4 < 2)); then drag 1200 450 400 450; else drag 400 450 1200 450; fi
  sleep 1
done
echo "largest mappings at the end:"
largest_mappings 6
grep -aE '^[0-9:.]+ error: ' "$log" | grep -v 'sound library' | head -5 || true
kill -TERM "$pid"
wait "$pid" || true
trap - EXIT
