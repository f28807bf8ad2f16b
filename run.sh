#!/usr/bin/env bash
# Builds Maple Lane and starts it. Arguments go to the game: ./run.sh --help lists them.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
source tools/setup-debian.sh
require_dotnet
ensure_debian_packages

# Compiled ahead of time for this machine, so that the window opens and every place plays its first visit without
# waiting for the just-in-time compiler; that code is kept as it is rather than compiled again once warm, which keeps
# the game's memory lower.
dotnet publish src/MapleLane/MapleLane.csproj -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -p:TieredCompilation=false -o build/game -nologo -v quiet
game=(dotnet build/game/MapleLane.dll)

# Commands (archive, tables, ...) open no window.
if [[ $# -gt 0 && "$1" != -* ]]; then
  exec "${game[@]}" "$@"
fi
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "No display found: the game runs on a virtual screen (add --screenshot FILE.png to see its last frame)." >&2
  exec xvfb-run -a -s "-screen 0 1600x900x24" "${game[@]}" "$@"
fi
exec "${game[@]}" "$@"
