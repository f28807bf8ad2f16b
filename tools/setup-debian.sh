# Shared by run.sh and test.sh: checks for the .NET SDK and installs the Debian packages the game needs.
# Sourced, not run.

# "a|b" accepts either name; the first is the one asked for (apt picks the newer package that provides it).
# The X libraries are the ones the window library loads at run time; a desktop has them, a bare server may not.
# xdotool presses the game's buttons in the smoke run of test.sh.
GAME_PACKAGES=(
  xvfb xauth libgl1 libgl1-mesa-dri "libasound2|libasound2t64"
  fonts-dejavu-core fonts-droid-fallback fonts-nanum
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
  xdotool
)

require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET SDK (version 10) is needed: the 'dotnet' command was not found." >&2
    exit 1
  fi
  export DOTNET_NOLOGO=1
}

package_installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

ensure_debian_packages() {
  if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "This is not a Debian system; make sure these are installed: ${GAME_PACKAGES[*]}" >&2
    return 0
  fi
  local missing=() entry name found
  for entry in "${GAME_PACKAGES[@]}"; do
    found=0
    IFS='|' read -ra names <<<"$entry"
    for name in "${names[@]}"; do
      if package_installed "$name"; then found=1; break; fi
    done
    if [[ $found == 0 ]]; then missing+=("${names[0]}"); fi
  done
  if [[ ${#missing[@]} == 0 ]]; then return 0; fi

  if [[ $(id -u) == 0 ]]; then
    echo "Installing Debian packages: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update
    apt-get install -y --no-install-recommends "${missing[@]}"
  else
    echo "Some Debian packages are missing. Install them with:" >&2
    echo "  sudo apt-get install -y --no-install-recommends ${missing[*]}" >&2
    echo "then run this command again." >&2
    exit 1
  fi
}
