#!/usr/bin/env bash
# Frame times of the real window at 540 x 960 under a private Xvfb and Mesa's software renderer (llvmpipe), on the
# heaviest stage of the game; then the same level fullscreen on a 1080 x 1920 display; then the same level headless
# (its simulation at 1/60 s a frame) and the peak memory of a headless 20-level autopilot run from a fresh save.
# First, as a baseline to compare machines by, the same window with nothing in it (the scene "Empty": clearing, the
# frame's copy and the swap). Prints each run's JSON (also kept in --out) and a summary of all of them at the end,
# each run with the machine's load (/proc/loadavg) as it began. It measures, so it is no part of ./test.sh.
#
#   bench/window-frames.sh [--runs N] [--fullscreen-runs N] [--frames N] [--level N] [--levels N] [--quality N|auto]
#                          [--out DIR] [--no-build] [--no-headless] [--screenshot] [--restart]
#
# --quality: the drawing's rung for the window runs (0 to 3, or auto: chosen from the first seconds' frames); the
# stored setting's by default, which is auto on a fresh data folder.
# --level: the level whose stage is played (50: the last bonus level, Bonus/10, the most balls of any stage).
# --frames: the window quits after this many frames, the loading bar's included (it also quits once the level is done).
# --restart: after the window runs, the window once more on the first run's data folder, as a returning player's
# launch: it starts from the rung the first run chose and the room that rung had.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=3 fullruns=1 frames=1800 level=50 levels=20 out=/tmp/scooper-frames build=1 headless=1 shot= quality= restart=0
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift ;;
    --fullscreen-runs) fullruns=$2; shift ;;
    --frames) frames=$2; shift ;;
    --level) level=$2; shift ;;
    --levels) levels=$2; shift ;;
    --out) out=$2; shift ;;
    --quality) quality=$2; shift ;;
    --no-build) build=0 ;;
    --no-headless) headless=0 ;;
    --screenshot) shot=1 ;;
    --restart) restart=1 ;;
    *) echo "window-frames.sh: unknown option $1" >&2; exit 2 ;;
  esac
  shift
done

command -v Xvfb >/dev/null || { echo "window-frames.sh: Xvfb is missing (apt-get install xvfb libgl1-mesa-dri)" >&2; exit 1; }
script=window-frames.sh
. bench/lib.sh
game_dll
mkdir -p "$out"

tmp=$(mktemp -d /tmp/scooper-frames-XXXXXX)
trap 'stop_display; rm -rf "$tmp"' EXIT
start_display 540x960

# The load as a run begins, kept for the summary.
load() { cut -d' ' -f1-3 /proc/loadavg | tee "$out/$1.load"; }

# One line of a frame-stats file: "frame median / p99 (drawing median / p99)" in ms.
summary() {
  python3 - "$1" <<'PY'
import json, os, sys
d = json.load(open(sys.argv[1]))
f, dr, sim = d["frameMs"], d.get("drawMs"), d["simMs"]
line = f"frame {f['median']:.1f} / {f['p99']:.1f} ms"
if dr: line += f" (drawing {dr['median']:.1f} / {dr['p99']:.1f}, simulation {sim['median']:.1f} / {sim['p99']:.1f})"
else: line += f" (simulation max {sim['max']:.1f})"
after = d.get("afterQuality")
if after and dr:
    line += f"; after the rung's choice frame {after['frameMs']['median']:.1f} / {after['frameMs']['p99']:.1f}"
    line += f" (drawing {after['drawMs']['median']:.1f} / {after['drawMs']['p99']:.1f}, {after['frames']} frames)"
home = d.get("marksMs", {}).get("home")
if home is not None: line += f"; home after {home / 1000:.2f} s"
rungs = [k for k in d.get("marksMs", {}) if k.startswith("quality")]
if rungs: line += "; " + ", ".join(rungs)
load = os.path.splitext(sys.argv[1])[0] + ".load"
if os.path.exists(load): line += f"; load {open(load).read().strip()}"
print(line + f"; {d['frames']} frames")
PY
}

echo "cpus: $(nproc); renderer: llvmpipe under Xvfb :$n; window 540 x 960; level $level; at most $frames frames${quality:+; quality $quality}"
rm -rf "$tmp/data"
echo "== empty window, the baseline (load $(load empty))"
dotnet "$dll" --data-dir "$tmp/data" --scene Empty --ads-offline --frames 600 ${quality:+--quality "$quality"} \
  --frame-stats "$out/empty.json" >"$out/empty.out" 2>"$tmp/stderr" || true
grep "^Scooper:" "$tmp/stderr" >&2 || true
cat "$out/empty.json"; echo
for r in $(seq "$runs"); do
  rm -rf "$tmp/data"
  echo "== window run $r of $runs (load $(load window-$r))"
  dotnet "$dll" --data-dir "$tmp/data" --start-level "$level" --autoplay --ads-offline --levels 1 --seed 1 \
    --frames "$frames" ${quality:+--quality "$quality"} ${shot:+--screenshot "$out/window-$r.png"} --frame-stats "$out/window-$r.json" --log "$out/window-$r.log" >"$out/window-$r.out" 2>"$tmp/stderr" || true
  grep "^Scooper:" "$tmp/stderr" >&2 || true
  cat "$out/window-$r.json"; echo
  [ "$r" = 1 ] && cp -r "$tmp/data" "$tmp/data-first"
done

if [ "$restart" = 1 ] && [ -d "$tmp/data-first" ]; then
  chosen=$(grep -rh --include=settings.ini '^quality' "$tmp/data-first" 2>/dev/null | tr '\n' ' ' | sed 's/ $//' || true)
  echo "== window restart on run 1's data folder (${chosen:-nothing stored}; load $(load window-restart))"
  dotnet "$dll" --data-dir "$tmp/data-first" --start-level "$level" --autoplay --ads-offline --levels 1 --seed 1 \
    --frames "$frames" ${quality:+--quality "$quality"} ${shot:+--screenshot "$out/window-restart.png"} --frame-stats "$out/window-restart.json" --log "$out/window-restart.log" >"$out/window-restart.out" 2>"$tmp/stderr" || true
  grep "^Scooper:" "$tmp/stderr" >&2 || true
  cat "$out/window-restart.json"; echo
fi

# Fullscreen on a portrait display of 1080 x 1920: the window opens as usual, then goes fullscreen as the stored
# setting says, so it draws four times the pixels.
if [ "$fullruns" -gt 0 ]; then
  start_display 1080x1920
  for r in $(seq "$fullruns"); do
    rm -rf "$tmp/data"; mkdir -p "$tmp/data"
    printf 'fullscreen=1\n' >"$tmp/data/settings.ini"
    echo "== fullscreen 1080 x 1920 run $r of $fullruns (load $(load fullscreen-$r))"
    dotnet "$dll" --data-dir "$tmp/data" --start-level "$level" --autoplay --ads-offline --levels 1 --seed 1 \
      --frames "$frames" ${quality:+--quality "$quality"} ${shot:+--screenshot "$out/fullscreen-$r.png"} --frame-stats "$out/fullscreen-$r.json" --log "$out/fullscreen-$r.log" >"$out/fullscreen-$r.out" 2>"$tmp/stderr" || true
    grep "^Scooper:" "$tmp/stderr" >&2 || true
    cat "$out/fullscreen-$r.json"; echo
  done
  stop_display
fi

if [ "$headless" = 1 ]; then
  # The same level without a window, at exactly 1/60 s a frame: a slow window runs up to five physics steps in a
  # frame to catch up, so its simulation figures grow with its drawing; these do not.
  rm -rf "$tmp/data"
  echo "== headless level $level (load $(load headless-level))"
  dotnet "$dll" --headless --data-dir "$tmp/data" --start-level "$level" --autoplay --ads-offline --levels 1 --seed 1 \
    --frame-stats "$out/headless-level.json" >/dev/null || true
  cat "$out/headless-level.json"; echo

  rm -rf "$tmp/data"
  echo "== headless $levels-level autopilot run (load $(load headless))"
  dotnet "$dll" --headless --data-dir "$tmp/data" --autoplay --ads-offline --levels "$levels" --seed 1 \
    --frame-stats "$out/headless.json" --report "$out/headless-report.json" >/dev/null || true
  cat "$out/headless.json"; echo
fi

echo "== summary (ms: median / 99th percentile)"
echo "empty window:    $(summary "$out/empty.json")"
for r in $(seq "$runs"); do echo "window run $r:    $(summary "$out/window-$r.json")"; done
[ "$restart" = 1 ] && [ -f "$out/window-restart.json" ] && echo "window restart:  $(summary "$out/window-restart.json")"
for r in $(seq "$fullruns"); do echo "fullscreen $r:    $(summary "$out/fullscreen-$r.json")"; done
if [ "$headless" = 1 ]; then
  echo "headless level:  $(summary "$out/headless-level.json")"
  echo "headless run:    $(summary "$out/headless.json")"
fi
