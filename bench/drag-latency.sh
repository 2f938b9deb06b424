#!/usr/bin/env bash
# How long a drag takes to show on the screen, in frames and in milliseconds, in the real window under a private Xvfb
# and Mesa's software renderer (llvmpipe): 540 x 960 windowed, then fullscreen on a 1080 x 1920 display (by F11, as a
# player would: the developers' scenes leave the stored placement alone), each at the uncapped rate and at 20 frames a
# second. Each run plays the developers' ball field (the picker drives by itself); the probe (Scooper.Bench
# --drag-latency) holds the button, moves the pointer sideways through XTest and reads the window after each frame,
# counting frames by the X server's damage reports, until the picker has moved. Frame 1 is the first frame shown after
# the server took the move: it may have read the pointer before it, so a drag shown by frame 2 is on time. Prints each
# drag, then a summary of every run with the machine's load (/proc/loadavg) as it began. It measures, so it is no part
# of ./test.sh.
#
#   bench/drag-latency.sh [--drags N] [--quality N|auto] [--fps LIST] [--out DIR] [--no-build] [--no-fullscreen]
#
# --fps: the frame rates to run at, comma-separated, 0 for uncapped (0,20 by default).
# --quality: the drawing's rung (0 to 3, or auto); 2 by default, where the window settles at this size. The automatic
# choice spends the ball field's first seconds trying rungs.
set -euo pipefail
cd "$(dirname "$0")/.."

drags=10 quality=2 rates=0,20 out=/tmp/scooper-drag build=1 full=1
while [ $# -gt 0 ]; do
  case "$1" in
    --drags) drags=$2; shift ;;
    --quality) quality=$2; shift ;;
    --fps) rates=$2; shift ;;
    --out) out=$2; shift ;;
    --no-build) build=0 ;;
    --no-fullscreen) full=0 ;;
    *) echo "drag-latency.sh: unknown option $1" >&2; exit 2 ;;
  esac
  shift
done
case "$drags" in '' | *[!0-9]*) echo "drag-latency.sh: --drags needs a whole number" >&2; exit 2 ;; esac
case "$quality" in 0 | 1 | 2 | 3 | auto) ;; *) echo "drag-latency.sh: --quality needs 0 to 3 or auto" >&2; exit 2 ;; esac
case ",$rates," in *[!0-9,]* | *,,*) echo "drag-latency.sh: --fps needs whole numbers, comma-separated" >&2; exit 2 ;; esac

for tool in Xvfb xdotool; do
  command -v "$tool" >/dev/null || { echo "drag-latency.sh: $tool is missing (apt-get install xvfb xdotool libgl1-mesa-dri)" >&2; exit 1; }
done
if [ "$build" = 1 ]; then
  dotnet build src/Scooper.Desktop -c Release --nologo -v q >/dev/null
  dotnet build bench/Scooper.Bench -c Release --nologo -v q >/dev/null
fi
script=drag-latency.sh
. bench/lib.sh
dll=src/Scooper.Desktop/bin/Release/net10.0/Scooper.dll
bench=bench/Scooper.Bench/bin/Release/net10.0/Scooper.Bench.dll
for f in "$dll" "$bench"; do [ -f "$f" ] || { echo "drag-latency.sh: $f is missing (build it, or drop --no-build)" >&2; exit 1; }; done
mkdir -p "$out"

tmp=$(mktemp -d /tmp/scooper-drag-XXXXXX)
trap 'stop_display; rm -rf "$tmp"' EXIT

# One run: NAME FPS [fullscreen]. The probe starts the ball field itself, again each time its picker has passed the
# arms pad, until it has measured the drags.
run() {
  local name=$1 fps=$2 fullscreen=${3:-}
  names+=("$name")
  rm -rf "$tmp/data"; mkdir -p "$tmp/data"
  local cap=()
  [ "$fps" -gt 0 ] && cap=(--fps-cap "$fps")
  rm -f "$out/$name"-*.log
  echo "== $name (load $(cut -d' ' -f1-3 /proc/loadavg | tee "$out/$name.load"))"
  dotnet "$bench" --drag-latency --display "$DISPLAY" --game "$dll" --data "$tmp/data" --logs "$out/$name" --drags "$drags" ${fullscreen:+--fullscreen} \
    -- --quality "$quality" "${cap[@]}" | tee "$out/$name.txt" || true
}

names=()
label() { [ "$1" = 0 ] && echo uncapped || echo "${1}fps"; }

echo "cpus: $(nproc); renderer: llvmpipe under Xvfb; the ball field; quality $quality; $drags drags a run"
start_display 540x960
for fps in ${rates//,/ }; do run "window-$(label "$fps")" "$fps" || true; done
if [ "$full" = 1 ]; then
  start_display 1080x1920
  for fps in ${rates//,/ }; do run "fullscreen-$(label "$fps")" "$fps" fullscreen || true; done
fi
stop_display

echo "== summary (frame 1 is the first shown after the move; the game's own count from the frame that read a move to the one that steered)"
for name in "${names[@]}"; do
  line=$(grep -h '^summary:' "$out/$name.txt" 2>/dev/null | sed 's/^summary: //') || true
  printf '%-20s %s; load %s\n' "$name:" "${line:-no summary}" "$(cat "$out/$name.load")"
done
