#!/usr/bin/env bash
# Launch time: whole-process wall time from start to exit after the first drawn menu frame,
# against a bare Raylib-cs window that draws one frame, in alternating runs on one virtual
# display. Target: the game within 1.5x of the bare window.
#   bench/launch-time.sh [pairs]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-10}
scripts/setup.sh tests
dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/BareWindow -c Release -v q -nologo >/dev/null
game=src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# One display for every run, so no run pays for starting a server.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  game=$1 bare=$2 pairs=$3 data=$4
  ms() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1; t1=$(date +%s%N); echo $(( (t1 - t0) / 1000000 )); }
  # Warm the file cache and the runtime once.
  ms dotnet "$bare" >/dev/null; ms dotnet "$game" --frames 1 --data-dir "$data" >/dev/null
  for i in $(seq "$pairs"); do
    echo "bare $(ms dotnet "$bare")"
    # The loader scene opens the menu within the first frame, so the first frame drawn is the menu.
    echo "game $(ms dotnet "$game" --frames 1 --data-dir "$data")"
  done' _ "$game" "$bare" "$pairs" "$data" >"$data/runs"
median() { grep "^$1 " "$data/runs" | cut -d' ' -f2 | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
b=$(median bare); g=$(median game)
echo "bare window: median $b ms  (runs: $(grep '^bare ' "$data/runs" | cut -d' ' -f2 | tr '\n' ' '))"
echo "game:        median $g ms  (runs: $(grep '^game ' "$data/runs" | cut -d' ' -f2 | tr '\n' ' '))"
awk -v g="$g" -v b="$b" 'BEGIN { printf "ratio: %.2f  (target <= 1.5)\n", g / b }'
