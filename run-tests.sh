#!/usr/bin/env bash
# Runs every test of the game. On a fresh Debian machine it first installs what the window and sound tests
# need (as root), or says exactly what to install; then it starts a silent PulseAudio sink for the sound test.
set -euo pipefail
cd "$(dirname "$0")"

# The window library opens these X11, GL and sound libraries at run time.
packages=(xvfb xauth xdotool xclip x11-utils libgl1 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
  libxinerama1 libxrandr2 libxrender1 libxss1 libxxf86vm1 libdbus-1-3 dbus-daemon libasound2 libpulse0 pulseaudio pulseaudio-utils fontconfig fonts-dejavu-core)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
    echo "Installing test packages: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "The window and sound tests need these Debian packages:" >&2
    echo "  sudo apt-get install ${missing[*]}" >&2
    echo "Without them those tests are skipped with a message." >&2
  fi
fi

# A PulseAudio server with a null sink lets the sound test play through the real device and record it.
if command -v pulseaudio >/dev/null && ! pactl info >/dev/null 2>&1; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 --disallow-exit=yes --log-target=stderr >/dev/null 2>&1 || true
  for _ in 1 2 3 4 5 6 7 8 9 10; do pactl info >/dev/null 2>&1 && break; sleep 0.3; done
fi
if pactl info >/dev/null 2>&1 && ! pactl list short sinks 2>/dev/null | grep -q brivolt_null; then
  pactl load-module module-null-sink sink_name=brivolt_null >/dev/null 2>&1 || true
  pactl set-default-sink brivolt_null >/dev/null 2>&1 || true
fi

dotnet test Brivolt.slnx "$@"
