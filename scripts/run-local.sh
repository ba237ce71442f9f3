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

# What would stop the run is said before anything is installed or built.
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "le SDK .NET 10 est introuvable : installez-le (Ubuntu : sudo apt-get install dotnet-sdk-10.0 ; Debian : dépôt de paquets de Microsoft, https://learn.microsoft.com/dotnet/core/install/linux-debian ; autres systèmes : https://dotnet.microsoft.com/download/dotnet/10.0), puis relancez" >&2
  exit 1
fi
taken() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
for p in "$port" "$gport"; do
  if taken "$p"; then
    echo "le port $p est déjà pris sur 127.0.0.1 : un autre serveur local tourne encore ? (BACKEND_PORT et GATEWAY_PORT en choisissent d'autres)" >&2
    exit 4
  fi
done

headless=""
[ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && headless=1
extra=()
[ -n "$headless" ] && extra=(xvfb xauth)
bash scripts/setup.sh "${extra[@]}"

# Only what runs: the application and the back-end (the tests and benchmarks are not needed).
# The build's own report is shown only when it fails.
echo "construction du serveur local et de l'application…"
buildlog="$(mktemp)"
out=bin/Release/net10.0
# The application compiled ahead of time (ReadyToRun, its libraries included), in the build's own
# place: it starts in about half the time of the compiled-at-run-time build.
rid="$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')"
if ! dotnet build src/Kestrivalon.LocalBackend/Kestrivalon.LocalBackend.csproj -c Release -v quiet -nologo >"$buildlog" 2>&1 ||
   ! dotnet publish src/Kestrivalon/Kestrivalon.csproj -c Release -r "$rid" --self-contained false -v quiet -nologo -o "src/Kestrivalon/$out" >"$buildlog" 2>&1; then
  cat "$buildlog" >&2
  rm -f "$buildlog"
  echo "la construction a échoué (ci-dessus)" >&2
  exit 1
fi
rm -f "$buildlog"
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

# Made here: a background job opens its redirections only once it runs, maybe after the first look.
: >"$logs/out"; : >"$logs/err"
dotnet "$backend_dll" --port "$port" --gateway-port "$gport" >"$logs/out" 2>"$logs/err" &
backend=$!
# The application starts only against this very back-end, once it listens.
for _ in $(seq 1 300); do
  grep -q "à l'écoute" "$logs/out" && break
  if ! kill -0 "$backend" 2>/dev/null; then
    rc=0; wait "$backend" || rc=$?
    backend=""
    cat "$logs/err" >&2
    [ "$rc" -eq 0 ] && rc=1
    exit "$rc"
  fi
  sleep 0.1
done
if ! grep -q "à l'écoute" "$logs/out"; then
  echo "le serveur local n'a pas démarré en 30 s" >&2
  exit 1
fi
cat "$logs/out"

export KESTRIVALON_InHouseHost="127.0.0.1:$port"
export KESTRIVALON_EticketGatewayEndpoint="http://127.0.0.1:$gport/zv/mysqlgateway2.php54"
# The venue's devices run in French; .NET takes the culture from these (ICU needs no system locale).
app_cmd=(env LANG=fr_FR.UTF-8 LC_ALL=fr_FR.UTF-8 dotnet "$app_dll")
if [ -n "$headless" ]; then
  stopper="Ctrl+C ici, ou : kill $$"
  xvfb-run -a -s "-screen 0 1280x800x24" bash -c \
    'printf "%s %s (Xvfb, 1280x800), pas sur celui-ci ; pour arrêter : %s\n" "$0" "$DISPLAY" "$1"; shift; exec "$@"' \
    "pas d'écran : la fenêtre est sur l'écran virtuel" "$stopper" "${app_cmd[@]}" &
else
  "${app_cmd[@]}" &
fi
app=$!
# When it ends, the cleanup still stops its group: xvfb-run may have left the screen behind.
rc=0; wait "$app" || rc=$?
exit "$rc"
