#!/usr/bin/env bash
# The slowest simulated frames headless, where no drawing hides them: a 20-level autopilot run from a fresh save and
# the heaviest level (50: Bonus/10 with a doubled picker), each at exactly 1/60 s a frame. Prints the maximum, the
# 99th percentile and the median of each run's simulation (the pilot's and the soak run's own work left out and shown
# apart as the tools' time), its slowest frames and the machine's load, which the figures depend on. It measures, so
# it is no part of ./test.sh.
#
#   bench/sim-hitch.sh [--runs N] [--levels N] [--level N] [--seed N] [--out DIR] [--no-build]
set -euo pipefail
cd "$(dirname "$0")/.."

runs=1 levels=20 level=50 seed=1 out=/tmp/scooper-hitch build=1
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift ;;
    --levels) levels=$2; shift ;;
    --level) level=$2; shift ;;
    --seed) seed=$2; shift ;;
    --out) out=$2; shift ;;
    --no-build) build=0 ;;
    *) echo "sim-hitch.sh: unknown option $1" >&2; exit 2 ;;
  esac
  shift
done

script=sim-hitch.sh
. bench/lib.sh
game_dll
mkdir -p "$out"
tmp=$(mktemp -d /tmp/scooper-hitch-XXXXXX)
trap 'rm -rf "$tmp"' EXIT

# One run's line: "max / p99 / median" of the simulation, the tools' largest frame and the slowest frames.
summary() {
  python3 - "$1" "$2" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
sim, tool = d["simMs"], d.get("toolMs")
line = f"simulation max {sim['max']:.1f} / p99 {sim['p99']:.2f} / median {sim['median']:.2f} ms over {d['frames']} frames"
both, paced = d.get("simAndCollectMs"), d.get("collectMs")
if both: line += f"; with the paced collections max {both['max']:.1f} / p99 {both['p99']:.2f} (each up to {paced['max']:.1f})"
gc = d["gcDuringFrames"]
line += f"; collections {gc['gen0']}/{gc['gen1']}/{gc['gen2']} (gen 0/1/2)"
if tool: line += f"; tools up to {tool['max']:.1f} ms"
slow = d["slowestSimFrames"][:4]
def why(f):
    if "gcGen" not in f: return ""
    return f" (paced collection {f['collect']:.1f})" if "collect" in f else f" (gen {f['gcGen']} collection {f['gcMs']:.1f})"
line += "; slowest: " + ", ".join(f"frame {f['frame']} {f['sim'] + f.get('collect', 0):.1f}{why(f)}" for f in slow)
print(f"{sys.argv[2]}: {line}")
PY
}

load() { cut -d' ' -f1-3 /proc/loadavg; }

echo "cpus: $(nproc); seed $seed; $runs run(s) of each"
lines=()
for r in $(seq "$runs"); do
  rm -rf "$tmp/data"
  before=$(load)
  dotnet "$dll" --headless --data-dir "$tmp/data" --autoplay --ads-offline --levels "$levels" --seed "$seed" \
    --frame-stats "$out/run-$r.json" --report "$out/run-$r-report.json" >/dev/null || true
  lines+=("$(summary "$out/run-$r.json" "$levels levels, run $r (load $before -> $(load))")")

  rm -rf "$tmp/data"
  before=$(load)
  dotnet "$dll" --headless --data-dir "$tmp/data" --start-level "$level" --autoplay --ads-offline --levels 1 --seed "$seed" \
    --frame-stats "$out/level-$r.json" >/dev/null || true
  lines+=("$(summary "$out/level-$r.json" "level $level, run $r (load $before -> $(load))")")
done
printf '%s\n' "${lines[@]}"
