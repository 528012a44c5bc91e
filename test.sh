#!/usr/bin/env bash
# Runs all the tests; the window tests open real windows on a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh tests
dotnet build GetawayGrid.slnx -c Release -v q -nologo
log=$(mktemp)
status=0
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/GetawayGrid.Tests -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?
# One closing line in the plain form, whatever the runner printed.
summary=$(grep -E 'Failed: +[0-9]+, Passed: +[0-9]+' "$log" | tail -n 1 || true)
if [ -n "$summary" ]; then
  failed=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$summary")
  passed=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$summary")
  skipped=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$summary")
  echo "Tests: $passed passed, $failed failed, $skipped skipped"
fi
rm -f "$log"
exit "$status"
