#!/usr/bin/env bash
# Stops the X server under the game while a place is open, as a session that ends or a remote display that drops does:
# the game must save the place before it ends and say why it ends. Starts a virtual X server of its own (Xvfb), so it
# runs outside xvfb-run; needs xdotool.
#   usage: tools/display-loss.sh DATA_DIR
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
mkdir -p "$1"
rm -f "$1/display" "$1/archive_1.0"
Xvfb -displayfd 5 -screen 0 1600x900x24 -nolisten tcp 5>"$1/display" 2>/dev/null &
xvfb=$!
for ((i = 0; i < 100; i++)); do [[ -s "$1/display" ]] && break; sleep 0.1; done
[[ -s "$1/display" ]] || { echo "$(basename "$0") failed: Xvfb did not start" >&2; kill "$xvfb" 2>/dev/null; exit 1; }
export DISPLAY=":$(head -n 1 "$1/display")"
source tools/window-play.sh "$1" 1280x720
trap 'kill -KILL "$pid" "$xvfb" 2>/dev/null || true' EXIT

step 'PrivacyPolicyView/Content/BtnConfirm' 'MainView/BtnStart'
step 'MainView/BtnStart' 'MapView/.*BtnScene'
step 'MapView/.*BtnScene' 'GameView/BtnBack'
step 'GameView/BtnBack' 'MapView/.*BtnScene'
[[ -f "$data/archive_1.0" ]] || fail "leaving the place did not save it"
saved=$(date -r "$data/archive_1.0" +%s%N)
# Back into the place, and the display taken away there.
step 'MapView/.*BtnScene' 'GameView/BtnBack'
sleep 3

kill -KILL "$xvfb"
wait "$xvfb" 2>/dev/null || true
for ((i = 0; i < 150; i++)); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
kill -0 "$pid" 2>/dev/null && fail "the game did not end within 30 s of losing its display"
status=0
wait "$pid" || status=$?
trap - EXIT
[[ $status -ne 0 ]] || fail "the game reported a clean end after losing its display"
grep -q 'the connection to the display was lost: the game saves and ends' "$log" || fail "the game did not say that its display was lost"
grep -q 'the game saved after the display was lost' "$log" || fail "the game did not finish saving after its display was lost"
[[ $(date -r "$data/archive_1.0" +%s%N) != "$saved" ]] || fail "losing the display in a place did not save it"
echo "display loss: the X server stopped under an open place; the game saved it, said so and ended with status $status"
