#!/usr/bin/env bash
# Memory over a long session: N levels of autoplay in the real window under Xvfb, printing the
# game's resident memory when the first level runs, after every 10 levels and at the end, and
# how much it grew after the first 10 levels. Target: under 10 % for 100 levels.
#   bench/soak.sh [levels] [seed]
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-100}
seed=${2:-1}
scripts/setup.sh tests
dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >/dev/null
work=$(mktemp -d)
game=""
cleanup() {
  if [[ -n "$game" ]] && kill -0 "$game" 2>/dev/null; then kill "$game"; fi
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# The shell records its own id and becomes the game, so the figures are the game's own.
xvfb-run -a -s "-screen 0 1280x720x24" sh -c 'echo $$ > "$1"; exec dotnet "$2" --scene NormalGameScene --autoplay --seed "$3" --data-dir "$4"' \
  sh "$work/pid" src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll "$seed" "$work/data" > /dev/null 2> "$work/log" &
for _ in $(seq 100); do [[ -s "$work/pid" ]] && break; sleep 0.1; done
game=$(cat "$work/pid")

rss() { awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$game/status"; }
ended() { grep -cE '^(you win|game over)$' "$work/log" || true; }
alive() { kill -0 "$game" 2>/dev/null || { echo "the game stopped after $(ended) levels:" >&2; tail -5 "$work/log" >&2; exit 1; }; }

until grep -q '^reset$' "$work/log"; do alive; sleep 0.2; done
start=$(rss)
echo "start: $start MB"
next=10
at10=""
while :; do
  alive
  done_levels=$(ended)
  if (( done_levels >= next || done_levels >= levels )); then
    now=$(rss)
    if (( done_levels >= levels )); then
      echo "end ($done_levels levels): $now MB"
      break
    fi
    echo "after $done_levels levels: $now MB"
    [[ -z "$at10" ]] && at10=$now
    next=$(( next + 10 ))
  fi
  sleep 0.5
done
[[ -n "$at10" ]] && awk -v a="$at10" -v b="$now" 'BEGIN { printf "growth after the first 10 levels: %+.1f %%\n", (b - a) / a * 100 }'
