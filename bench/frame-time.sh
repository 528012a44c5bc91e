#!/usr/bin/env bash
# Frame times of the real window on a 12x14 level (20 enemies, 5 special, 2 helicopters),
# under Xvfb with Mesa's software renderer, at the follow view and at the whole-map view.
# A frame's time runs from its start to the end of its buffer swap; the game's own work is the
# second line of each view, what the frame's thread allocated (and the collections) the third,
# and processor time per frame (frame thread, rasteriser threads) the fourth: that one compares
# builds on a busy machine. Target: median under 16.7 ms, p99 under 25 ms at both.
#   bench/frame-time.sh [frames] [seed] [launcher options, e.g. --theme 4 or --antialias on]
# Give --overview (or --follow) among the options to time one view only.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-900}
seed=${2:-7}
shift $(( $# < 2 ? $# : 2 ))
views=(follow overview)
args=()
for a in "$@"; do
  case "$a" in
    --overview) views=(overview) ;;
    --follow) views=(follow) ;;
    *) args+=("$a") ;;
  esac
done
scripts/setup.sh tests
dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >/dev/null
for view in "${views[@]}"; do
  data=$(mktemp -d)
  extra=()
  [ "$view" = overview ] && extra=(--overview)
  echo "$view view:"
  xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll \
    --scene NormalGameScene --seed "$seed" --level 12x14:40:20:5:2:3 --frames "$frames" \
    --frame-stats --data-dir "$data" "${extra[@]}" ${args[@]+"${args[@]}"} 2>/dev/null | grep -E '^(frames|triangles|game work|garbage|cpu|still scenery):'
  rm -rf "$data"
done
