#!/usr/bin/env bash
# Runs every test of the game. On a fresh Debian machine it first installs what the window and sound tests
# need (as root, saying what), or prints the one line that would install it and goes on: those tests then
# report themselves as skipped. The tests start their own X and sound servers and stop them at the end, so a
# developer's desktop, its sound server and its default output are never touched.
set -euo pipefail
cd "$(dirname "$0")"

# The window library opens these X11, GL and sound libraries at run time.
packages=(xvfb xauth xdotool xclip x11-utils libgl1 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
  libxinerama1 libxrandr2 libxrender1 libxss1 libxxf86vm1 libdbus-1-3 dbus-daemon libasound2 libpulse0 pulseaudio pulseaudio-utils fontconfig fonts-dejavu-core
  x11-xserver-utils desktop-file-utils appstream)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
    echo "Installing the packages the window and sound tests need: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "The window and sound tests need these Debian packages; they are skipped without them:" >&2
    echo "  sudo apt-get install --no-install-recommends ${missing[*]}" >&2
  fi
fi

dotnet test Brivolt.slnx "$@"
