#!/usr/bin/env bash
# Runs every test. Installs what the window tests need when it is missing (as root: Xvfb, Mesa's
# software OpenGL, xdotool, the X damage library they count frames with, the fonts), then runs the whole
# solution's tests.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xwininfo >/dev/null 2>&1 || need+=(x11-utils)
[ -e /usr/lib/x86_64-linux-gnu/libXdamage.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libXdamage.so.1 ] || need+=(libxdamage1)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
[ -d /usr/lib/x86_64-linux-gnu/dri ] || [ -d /usr/lib/aarch64-linux-gnu/dri ] || need+=(libgl1-mesa-dri)
[ -f /usr/share/fonts/truetype/wqy/wqy-microhei.ttc ] || need+=(fonts-wqy-microhei)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)

if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "Installing: ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq -o DPkg::Lock::Timeout=600 >/dev/null
    apt-get install -y -qq --no-install-recommends -o DPkg::Lock::Timeout=600 "${need[@]}" >/dev/null
  else
    echo "Missing for the window tests: ${need[*]} (run this script as root to install them, or install them with apt-get)." >&2
  fi
fi

dotnet test Scooper.slnx --nologo "$@"
