#!/usr/bin/env bash
# The frames on which a level ends, in the real window under Xvfb: the computer plays the
# campaign through the menus in one fresh data folder, so every win saves the results, the
# inventory and the settings as a player's would. Prints the frame-time line, the frames that
# saved anything, and the level-end frames (whole frame and the game's own work in it).
# Target: every frame under 25 ms, the level-end ones included.
#   bench/level-end.sh [frames] [seed] [launcher options]
# LAUNCHER=path/to/GetawayGrid.dll times another build (e.g. an older one, for paired runs).
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-3000}
seed=${2:-7}
shift $(( $# < 2 ? $# : 2 ))
launcher=${LAUNCHER:-}
if [ -z "$launcher" ]; then
  scripts/setup.sh tests
  dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >/dev/null
  launcher=src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll
fi
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$launcher" --autoplay --seed "$seed" --frames "$frames" --frame-stats --data-dir "$data" "$@" 2>/dev/null \
  | grep -E '^(frames|game work|saving frames|level-end frames):'
echo "levels won: $(grep -c 'you win' "$data/getaway-grid.log" || true)"
