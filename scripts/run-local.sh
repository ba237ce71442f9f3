#!/usr/bin/env bash
# Starts the local back-end on 127.0.0.1 and the application pointed at it, in French.
# Without a display it runs under xvfb-run (installed on demand).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 AVALONIA_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
port="${BACKEND_PORT:-8080}"
extra=()
[ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && extra=(xvfb xauth)
bash scripts/setup.sh "${extra[@]}"
dotnet build Kestrivalon.slnx -c Release
dotnet run -c Release --no-build --project src/Kestrivalon.LocalBackend -- --port "$port" &
backend=$!
trap 'kill $backend 2>/dev/null || true' EXIT
export KESTRIVALON_InHouseHost="127.0.0.1:$port"
# The venue's devices run in French; .NET takes the culture from these (ICU needs no system locale).
app=(env LANG=fr_FR.UTF-8 LC_ALL=fr_FR.UTF-8 dotnet run -c Release --no-build --project src/Kestrivalon)
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x800x24" "${app[@]}"
else
  "${app[@]}"
fi
