# Shared by the scripts that play the real game through its window (sourced, not run): starts the game on the current
# display with DATA_DIR as its data folder and WINDOW as its size, the developer log on, and offers fail, where, wait_for, step and largest_mappings.
#   usage: source tools/window-play.sh DATA_DIR WINDOW   (from the repository root; needs xdotool and a build)
data=$1
window_size=$2
log="$data/maple-lane.log"
game=(dotnet "${GAME_DLL:-src/MapleLane/bin/Release/net10.0/MapleLane.dll}")   # GAME_DLL: another build, e.g. build/game/MapleLane.dll
mkdir -p "$data"
rm -f "$log"

"${game[@]}" --data-dir "$data" --window "$window_size" --report-buttons --log >"$data/smoke-play.out" 2>&1 &
pid=$!
trap 'kill -KILL "$pid" 2>/dev/null || true' EXIT

fail() {
  echo "$(basename "$0") failed: $1" >&2
  exit 1
}

# The latest reported position of a button whose path matches the pattern, as "X Y"; empty while there is none.
where() {
  [[ -f "$log" ]] || return 0
  grep -a 'buttons: ' "$log" | tail -n 1 | grep -oE "[^ ;]*$1[^ ;@]*@[0-9]+,[0-9]+" | head -n 1 | sed -E 's/.*@([0-9]+),([0-9]+)/\1 \2/' || true
}

wait_for() {
  local pattern=$1 seconds=${2:-60} at
  for ((i = 0; i < seconds * 5; i++)); do
    kill -0 "$pid" 2>/dev/null || fail "the game ended while waiting for $pattern"
    at=$(where "$pattern")
    if [[ -n "$at" ]]; then echo "$at"; return 0; fi
    sleep 0.2
  done
  return 1
}

# The game's COUNT largest mappings by resident memory (the C heap holds the graphics driver's textures; anonymous
# memory holds the managed heap).
largest_mappings() {
  awk '/^[0-9a-f]+-[0-9a-f]+ /{name=$6; if (name == "") name="[anon]"} /^Rss:/{r[name]+=$2} END{for (n in r) if (r[n] > 4000) print r[n] " kB", n}' \
    "/proc/$pid/smaps" | sort -rn | head -"$1"
}

window=$(xdotool search --sync --limit 1 --name '^Maple Lane$')

# Presses a button and waits until the next one shows. The game reports a button only once a press at its centre
# reaches it, so the first press normally counts; a press that was lost anyway is repeated after 2 s while the button
# is still there. Once the button has gone, the next screen is only slow (a busy machine) and is waited for.
step() {
  local button=$1 next=$2 at
  at=$(wait_for "$button") || fail "no button $button appeared"
  for attempt in 1 2 3 4 5; do
    read -r x y <<<"$at"
    xdotool mousemove --window "$window" "$x" "$y" click 1
    if wait_for "$next" 2 >/dev/null; then echo "pressed $button"; return 0; fi
    at=$(where "$button")
    if [[ -z "$at" ]]; then
      wait_for "$next" 90 >/dev/null || fail "pressing $button did not lead to $next"
      echo "pressed $button"
      return 0
    fi
  done
  fail "pressing $button did not lead to $next"
}

