#!/usr/bin/env bash
# Builds everything in Release (warnings are errors there), then tries the run command beside the
# tests, which run in shards side by side. The last line sums the whole run.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 AVALONIA_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash scripts/setup.sh
dotnet build Kestrivalon.slnx -c Release
logs="$(mktemp -d)"
trap 'rm -rf "$logs"' EXIT
bash scripts/test-run-local.sh >"$logs/run" 2>&1 &
runcheck=$!
rc=0
bash scripts/test-shards.sh "$@" | tee "$logs/tests" || rc=$?
runrc=0
wait "$runcheck" || runrc=$?
cat "$logs/run"
count() { sed -n "s/^$1: .*/&/p" "$2" | tail -1 | grep -o "[0-9]* $3" | grep -o '[0-9]*' || echo 0; }
passed=$(( $(count tests "$logs/tests" passed) + $(count run-local "$logs/run" passed) ))
failed=$(( $(count tests "$logs/tests" failed) + $(count run-local "$logs/run" failed) ))
skipped=$(count tests "$logs/tests" skipped)
# A check that died without its summary still fails the run.
if [ "$rc" -ne 0 ] || [ "$runrc" -ne 0 ]; then [ "$failed" -eq 0 ] && failed=1; fi
echo "all: $passed passed, $failed failed, $skipped skipped"
[ "$failed" -eq 0 ]
