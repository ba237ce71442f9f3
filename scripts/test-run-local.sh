#!/usr/bin/env bash
# The run command as a newcomer meets it, on a virtual screen: the application ends (closed, or
# killed outright) and nothing is left listening; a busy port stops it at once with one line and
# no application. Prints "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
unset DISPLAY WAYLAND_DISPLAY
passed=0 failed=0
work="$(mktemp -d)"
holder=""
trap '[ -n "$holder" ] && kill -TERM "$holder" 2>/dev/null; rm -rf "$work"' EXIT

listening() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

free_port() {
  local p
  while :; do
    p=$((20000 + RANDOM % 20000))
    listening "$p" || { echo "$p"; return; }
  done
}

# The pids under $1, its children's children included.
descendants() {
  local c
  for c in $(ps -o pid= --ppid "$1" 2>/dev/null); do
    echo "$c"
    descendants "$c"
  done
}

app_dll=src/Kestrivalon/bin/Release/net10.0/Kestrivalon.dll

# The application's own process under the run script $1, once it runs.
app_pid() {
  local p
  for p in $(descendants "$1"); do
    # The program itself (its second word the application's dll), not a wrapper that names it.
    if [ "$(tr '\0' '\n' 2>/dev/null <"/proc/$p/cmdline" | sed -n 2p)" = "$app_dll" ]; then
      echo "$p"
      return
    fi
  done
}

check() {
  if [ "$2" = ok ]; then
    passed=$((passed + 1)); echo "ok: $1"
  else
    failed=$((failed + 1)); echo "FAILED: $1 ($2)"; sed 's/^/    /' "$work/log" 2>/dev/null | tail -20
  fi
}

# Starts the run command, waits for the application and the back-end, then sends signal $2 to
# $1 (the application, or the run script as Ctrl+C does); the script must end and leave
# nothing running: no back-end on the port, no application, no virtual screen.
ends_clean() {
  local target=$1 signal=$2 what="$1 ended by SIG$2" port gport run app="" screen left started p
  port="$(free_port)" gport="$(free_port)"
  BACKEND_PORT="$port" GATEWAY_PORT="$gport" bash scripts/run-local.sh >"$work/log" 2>&1 &
  run=$!
  for _ in $(seq 1 1200); do
    app="$(app_pid "$run")"
    [ -n "$app" ] && listening "$port" && break
    kill -0 "$run" 2>/dev/null || break
    sleep 0.1
  done
  if [ -z "$app" ] || ! listening "$port"; then
    kill -TERM "$run" 2>/dev/null; wait "$run"
    check "$what" "the application or the back-end never started"
    return
  fi
  screen="$(sed -n 's/.*écran virtuel :\([0-9]*\).*/\1/p' "$work/log")"
  # Let the window come up before it is closed.
  sleep 2
  # What this run started (other copies of the application on the machine are not ours to count).
  started="$(descendants "$run")"
  if [ "$target" = app ]; then kill "-$signal" "$app"; else kill "-$signal" "$run"; fi
  for _ in $(seq 1 300); do kill -0 "$run" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$run" 2>/dev/null; then
    kill -TERM "$run"; wait "$run"
    check "$what" "the run script did not end"
    return
  fi
  wait "$run" 2>/dev/null
  # A process being torn down still has its /proc entry for a moment, with no command line left.
  for _ in $(seq 1 50); do
    left=""
    for p in $started; do
      if [ -d "/proc/$p" ] && [ -n "$(tr -d '\0' <"/proc/$p/cmdline" 2>/dev/null)" ]; then
        left="$left $(tr '\0' ' ' <"/proc/$p/cmdline" 2>/dev/null)"
      fi
    done
    [ -z "$left" ] && break
    sleep 0.1
  done
  if [ -z "$screen" ]; then
    check "$what" "no word of the virtual screen"
  elif listening "$port" || listening "$gport"; then
    check "$what" "port $port or $gport still answers"
  elif [ -n "$left" ]; then
    check "$what" "left running: $left"
  else
    check "$what" ok
  fi
}

busy_port() {
  local port gport rc lines
  port="$(free_port)" gport="$(free_port)"
  dotnet src/Kestrivalon.LocalBackend/bin/Release/net10.0/Kestrivalon.LocalBackend.dll --port "$port" --gateway-port "$gport" >/dev/null 2>&1 &
  holder=$!
  for _ in $(seq 1 300); do listening "$port" && break; sleep 0.1; done
  rc=0; BACKEND_PORT="$port" GATEWAY_PORT="$(free_port)" bash scripts/run-local.sh >/dev/null 2>"$work/log" || rc=$?
  lines=$(grep -c . "$work/log")
  if [ "$rc" -eq 0 ]; then
    check "busy port" "exit 0"
  elif [ "$lines" -ne 1 ] || ! grep -q "le port $port est déjà pris" "$work/log"; then
    check "busy port" "$lines lines on stderr"
  else
    check "busy port" ok
  fi
  kill -TERM "$holder"; wait "$holder"; holder=""
}

ends_clean app TERM
ends_clean app KILL
# (A job started in the background ignores SIGINT, so Ctrl+C is stood for by SIGTERM.)
ends_clean script TERM
busy_port
echo "run-local: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
