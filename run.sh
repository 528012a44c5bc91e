#!/usr/bin/env bash
# Starts the game. Extra arguments go to the launcher (see ./run.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh game
log=$(mktemp)
if ! dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >"$log" 2>&1; then
  cat "$log" >&2
  rm -f "$log"
  exit 1
fi
rm -f "$log"
exec dotnet src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll "$@"
