#!/usr/bin/env bash
# Builds everything in Release (warnings are errors there), tries the run command and runs the tests.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 AVALONIA_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash scripts/setup.sh
dotnet build Kestrivalon.slnx -c Release
# The run command's clean-up, before the unit tests so their summary stays the last line.
bash scripts/test-run-local.sh
dotnet test tests/Kestrivalon.Tests/Kestrivalon.Tests.csproj -c Release --no-build "$@"
