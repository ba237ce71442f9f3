#!/usr/bin/env bash
# Starts the local back-end on 127.0.0.1 and the application pointed at it, in French; stops the
# back-end when the application ends, however it ends. Without a display the window opens on a
# virtual screen (xvfb-run, installed on demand).
#   BACKEND_PORT   the back-end's port (8080)
#   GATEWAY_PORT   the prepaid e-ticket SQL gateway's port (8090, as the shipped settings say)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 AVALONIA_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
port="${BACKEND_PORT:-8080}"
gport="${GATEWAY_PORT:-8090}"
headless=""
[ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && headless=1
extra=()
[ -n "$headless" ] && extra=(xvfb xauth)
bash scripts/setup.sh "${extra[@]}"

# Only what runs: the application and the back-end (the tests and benchmarks are not needed).
dotnet build src/Kestrivalon.LocalBackend/Kestrivalon.LocalBackend.csproj -c Release -v quiet -nologo
out=bin/Release/net10.0
# The application compiled ahead of time (ReadyToRun, its libraries included), in the build's own
# place: it starts in about half the time of the compiled-at-run-time build.
rid="$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')"
dotnet publish src/Kestrivalon/Kestrivalon.csproj -c Release -r "$rid" --self-contained false -v quiet -nologo -o "src/Kestrivalon/$out"
backend_dll="src/Kestrivalon.LocalBackend/$out/Kestrivalon.LocalBackend.dll"
app_dll="src/Kestrivalon/$out/Kestrivalon.dll"

# Each job in its own process group, so the application's whole group (xvfb-run, the virtual
# screen, the program) can be stopped at once, and Ctrl+C reaches this script first.
set -m
logs="$(mktemp -d)"
backend="" app=""
cleanup() {
  trap - EXIT INT TERM HUP
  [ -n "$app" ] && kill -TERM -- "-$app" 2>/dev/null || true
  if [ -n "$backend" ] && kill -0 "$backend" 2>/dev/null; then
    kill -TERM "$backend" 2>/dev/null || true
    wait "$backend" 2>/dev/null || true
  fi
  rm -rf "$logs"
}
trap cleanup EXIT
trap 'exit 130' INT
trap 'exit 143' TERM
trap 'exit 129' HUP

dotnet "$backend_dll" --port "$port" --gateway-port "$gport" >"$logs/out" 2>"$logs/err" &
backend=$!
# The application starts only against this very back-end, once it listens.
for _ in $(seq 1 300); do
  grep -q "listening" "$logs/out" && break
  if ! kill -0 "$backend" 2>/dev/null; then
    rc=0; wait "$backend" || rc=$?
    backend=""
    cat "$logs/err" >&2
    [ "$rc" -eq 0 ] && rc=1
    exit "$rc"
  fi
  sleep 0.1
done
if ! grep -q "listening" "$logs/out"; then
  echo "the local back-end did not start within 30 s" >&2
  exit 1
fi
cat "$logs/out"

export KESTRIVALON_InHouseHost="127.0.0.1:$port"
export KESTRIVALON_EticketGatewayEndpoint="http://127.0.0.1:$gport/zv/mysqlgateway2.php54"
# The venue's devices run in French; .NET takes the culture from these (ICU needs no system locale).
app_cmd=(env LANG=fr_FR.UTF-8 LC_ALL=fr_FR.UTF-8 dotnet "$app_dll")
if [ -n "$headless" ]; then
  stopper="Ctrl+C here, or: kill $$"
  xvfb-run -a -s "-screen 0 1280x800x24" bash -c \
    'echo "no display: the window is on the virtual screen $DISPLAY (Xvfb, 1280x800), not on this one; to stop: $0"; exec "$@"' \
    "$stopper" "${app_cmd[@]}" &
else
  "${app_cmd[@]}" &
fi
app=$!
# When it ends, the cleanup still stops its group: xvfb-run may have left the screen behind.
rc=0; wait "$app" || rc=$?
exit "$rc"
