#!/usr/bin/env bash
# System libraries the application and its tests load (Skia's fonts, X11 for a real window and its
# frames in shared memory), installed with apt-get (through sudo when not root).
set -euo pipefail
need=()
for p in libfontconfig1 libx11-6 libxext6 libice6 libsm6 "$@"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "il manque ${need[*]} et apt-get est introuvable : installez ces bibliothèques avec le gestionnaire de paquets du système, puis relancez" >&2
    exit 1
  fi
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
