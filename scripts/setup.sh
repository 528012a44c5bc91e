#!/usr/bin/env bash
# Installs what the game and its tests need on a Debian machine, and only what is missing.
#   scripts/setup.sh game    libraries the window and sound need
#   scripts/setup.sh tests   the same, plus a virtual display (Xvfb) and a pointer driver (xdotool) for the window tests
set -euo pipefail

want=${1:-game}
pkgs=(libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
      libxinerama1 libxrandr2 libxrender1 libxxf86vm1 libasound2)
if [ "$want" = tests ]; then
  pkgs+=(xvfb xauth xdotool)
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is missing: install it (https://dotnet.microsoft.com/download) so that 'dotnet' is on PATH." >&2
  exit 1
fi

missing=()
for p in "${pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "Missing packages (install them with your package manager): ${missing[*]}" >&2
  exit 1
fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
    echo "Missing packages; as root run: apt-get install ${missing[*]}" >&2
    exit 1
  fi
fi
echo "Installing: ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
