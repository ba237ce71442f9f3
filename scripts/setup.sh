#!/usr/bin/env bash
# System libraries the application and its tests load (Skia's fonts, X11 for a real window).
set -euo pipefail
need=()
for p in libfontconfig1 libx11-6 libice6 libsm6 "$@"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
