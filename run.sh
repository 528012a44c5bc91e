#!/usr/bin/env bash
# Starts the game. Extra arguments go to the launcher (see ./run.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh game
dotnet build src/GetawayGrid.Desktop -c Release -v q -nologo >&2
exec dotnet src/GetawayGrid.Desktop/bin/Release/net10.0/GetawayGrid.dll "$@"
