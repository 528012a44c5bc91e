#!/usr/bin/env bash
# Peak resident size of the game's window on a 12x14 level (20 enemies) against a bare Raylib-cs
# window held open as many frames, in alternating runs. Target: the game within 1.5x.
#   bench/memory-window.sh [pairs] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-3}
frames=${2:-300}
scripts/setup.sh tests
dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/BareWindow -c Release -v q -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
peak() { /usr/bin/time -f "%M" "$@" 2>&1 >/dev/null | tail -n 1; }
for i in $(seq "$pairs"); do
  b=$(peak xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll --hold "$frames")
  g=$(peak xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll \
        --scene NormalGameScene --seed 7 --level 12x14:40:20:5:2:3 --frames "$frames" --data-dir "$data")
  awk -v b="$b" -v g="$g" 'BEGIN { printf "bare window %4.0f MiB   game %4.0f MiB   ratio %.2f  (target <= 1.5)\n", b / 1024, g / 1024, g / b }'
done
