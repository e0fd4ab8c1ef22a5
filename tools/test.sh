#!/usr/bin/env bash
# Runs every test of Zelk Warfront, the end-to-end ones under a virtual screen.
# On a fresh Debian machine with only the .NET SDK it first installs what the window needs.
set -euo pipefail
cd "$(dirname "$0")/.."

# Xvfb for a screen, Mesa for software OpenGL, the X libraries the window layer opens at run
# time, a TTF font for the interface text, and xdotool to click the window as a player does.
packages=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 fonts-dejavu-core xdotool libasound2)
missing=()
if command -v dpkg >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
elif ! command -v xvfb-run >/dev/null 2>&1; then
  echo "test.sh: xvfb-run is missing and this is not a Debian system: install Xvfb, Mesa and the X11 libraries by hand" >&2
  exit 1
fi

if [ ${#missing[@]} -gt 0 ]; then
  echo "test.sh: installing ${missing[*]} (needed for the end-to-end tests)"
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Zelk.sln -c Release -nologo -v q

# Sound both ways, never through the machine's speakers or the user's own ALSA files: first
# with ALSA's null device as the default (the game opens its real output, streams music and
# mixes one-shots into nothing), then the end-to-end tests again with no device at all. No
# PulseAudio either, so the audio layer falls through to ALSA.
sound=$(mktemp -d)
trap 'rm -rf "$sound"' EXIT
printf 'pcm.!default { type null }\n' > "$sound/null.conf"
printf 'pcm.!default { type hw card 99 }\n' > "$sound/none.conf"
alsa=/usr/share/alsa/alsa.conf
export PULSE_SERVER="unix:$sound/no-pulse"

echo "test.sh: every test, sound through ALSA's null device"
ALSA_CONFIG_PATH="$alsa:$sound/null.conf" ZELK_TEST_SOUND=device xvfb-run -a -s "-screen 0 1920x1080x24" \
  dotnet test Zelk.sln -c Release --no-build -nologo -v q "$@"
echo "test.sh: the end-to-end tests again, without a sound device"
ALSA_CONFIG_PATH="$alsa:$sound/none.conf" ZELK_TEST_SOUND=none xvfb-run -a -s "-screen 0 1920x1080x24" \
  dotnet test tests/Zelk.EndToEnd.Tests -c Release --no-build -nologo -v q "$@"
