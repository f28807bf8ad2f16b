#!/usr/bin/env bash
# Plays the real game through its window on the current (virtual) display, the way a new player would: the note for
# grown-ups, the title, the town map, a place and back to the map, each by a real mouse press. Then, in the place again,
# it asks the game to stop with SIGTERM, as a logout does. Fails when a step does not happen, the game does not exit cleanly, the place
# was not saved, or the log or the game's output holds any error line (the developer log is on).
#   usage: tools/smoke-play.sh DATA_DIR    (run it under xvfb-run; needs xdotool)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
source tools/window-play.sh "$1" 1280x720

step 'PrivacyPolicyView/Content/BtnConfirm' 'MainView/BtnStart'
step 'MainView/BtnStart' 'MapView/.*BtnScene'
step 'MapView/.*BtnScene' 'GameView/BtnBack'
step 'GameView/BtnBack' 'MapView/.*BtnScene'
[[ -f "$data/archive_1.0" ]] || fail "leaving the place did not save it"
saved=$(date -r "$data/archive_1.0" +%s%N)
# Back into the place, and stopped there: the game must save it on the way out.
step 'MapView/.*BtnScene' 'GameView/BtnBack'
sleep 1

kill -TERM "$pid"
for ((i = 0; i < 150; i++)); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
kill -0 "$pid" 2>/dev/null && fail "the game did not stop within 30 s of SIGTERM"
trap - EXIT
status=0
wait "$pid" || status=$?
[[ $status -eq 0 ]] || fail "the game exited with status $status after SIGTERM"
grep -q 'SIGTERM received' "$log" || fail "the game did not report SIGTERM"
[[ $(date -r "$data/archive_1.0" +%s%N) != "$saved" ]] || fail "SIGTERM in a place did not save it"
# Any error line of the log file or of the game's own output fails the run (the developer log is on).
errors=$(grep -aE '^([0-9:.]+ )?error: |Unhandled exception' "$log" "$data/smoke-play.out" || true)
if [[ -n "$errors" ]]; then echo "$errors" >&2; fail "the log holds error lines (above)"; fi
echo "smoke play: consent, title, town map, a place and back by mouse; SIGTERM in the place saved it and exited cleanly"
