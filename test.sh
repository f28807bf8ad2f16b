#!/usr/bin/env bash
# Runs every test of Maple Lane: the build with warnings as errors, all test projects, and smoke runs of the real
# game on a virtual screen with the developer log on: one must exit cleanly, log no error line and draw a picture that
# is not blank, the other plays through the window by mouse (tools/smoke-play.sh) and must log no error line; a third
# loses its display in a place and must save it first (tools/display-loss.sh).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
source tools/setup-debian.sh
require_dotnet
ensure_debian_packages

# What this run and its tools put in the temporary folder (scratch folders, the runtime's debug pipes of the test hosts
# that are stopped) goes in a folder of its own, removed at the end; the build runs without build servers, which would
# outlive it. The tests themselves delete what they make.
outer_tmp=${TMPDIR:-/tmp}
run_tmp=$(mktemp -d)
trap 'rm -rf "$run_tmp"' EXIT
export TMPDIR=$run_tmp MSBUILDDISABLENODEREUSE=1

echo "== build (warnings are errors)"
dotnet build MapleLane.sln -c Release -warnaserror -nologo -v quiet --disable-build-servers

echo "== tests"
results=$(mktemp)
dotnet test MapleLane.sln -c Release --no-build -nologo | tee "$results"
passed=$(grep -oE 'Passed: +[0-9]+' "$results" | awk '{s += $2} END {print s + 0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$results" | awk '{s += $2} END {print s + 0}')
rm -f "$results"

echo "== smoke run of the game"
work=$(mktemp -d -p "$outer_tmp")   # kept when a smoke run fails
game=(dotnet src/MapleLane/bin/Release/net10.0/MapleLane.dll)
smoke_failed() {
  echo "Smoke run failed: $1. Its output:" >&2
  cat "$work/smoke.log" >&2
  echo "The log and the picture are kept in $work" >&2
  exit 1
}
if ! timeout 300 xvfb-run -a -s "-screen 0 1600x900x24" \
    "${game[@]}" --frames 120 --screenshot "$work/smoke.png" --data-dir "$work/data" --log >"$work/smoke.log" 2>&1; then
  smoke_failed "the game did not exit cleanly"
fi
if grep -aqE '^error: |Unhandled exception' "$work/smoke.log" "$work/data/maple-lane.log"; then
  smoke_failed "the game logged an error line"
fi
if ! "${game[@]}" imagecheck "$work/smoke.png" >>"$work/smoke.log" 2>&1; then
  smoke_failed "the picture is blank or unreadable"
fi
tail -n 1 "$work/smoke.log"
if ! timeout 300 xvfb-run -a -s "-screen 0 1600x900x24" tools/smoke-play.sh "$work/play" >>"$work/smoke.log" 2>&1; then
  smoke_failed "the scripted play-through failed"
fi
tail -n 1 "$work/smoke.log"
if ! timeout 300 tools/display-loss.sh "$work/display-loss" >>"$work/smoke.log" 2>&1; then
  smoke_failed "the game did not save its place when the display went away"
fi
tail -n 1 "$work/smoke.log"
rm -rf "$work"

echo "All tests passed."
echo "tests: $((passed + 3)) passed, $failed failed"
