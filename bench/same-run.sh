#!/usr/bin/env bash
# Same seed, same run: plays the headless autopilot run twice, in two processes at once, each from a fresh save,
# and compares their reports less what varies with the process (memory, the object counts sampled on the way).
# Exits 0 when they agree, 1 with the difference when they do not. It plays for a while, so it is no part of ./test.sh.
#
#   bench/same-run.sh [--levels N] [--seed N] [--pilot best|idle|sloppy] [--out DIR] [--no-build]
set -euo pipefail
cd "$(dirname "$0")/.."

levels=20 seed=1 pilot=best out=/tmp/scooper-same-run build=1
while [ $# -gt 0 ]; do
  case "$1" in
    --levels) levels=$2; shift ;;
    --seed) seed=$2; shift ;;
    --pilot) pilot=$2; shift ;;
    --out) out=$2; shift ;;
    --no-build) build=0 ;;
    *) echo "same-run.sh: unknown option $1" >&2; exit 2 ;;
  esac
  shift
done

script=same-run.sh
. bench/lib.sh
game_dll
mkdir -p "$out"

echo "== $levels levels, seed $seed, pilot $pilot, two processes ($(uptime | sed 's/.*load/load/'))"
pids=()
for run in a b; do
  rm -rf "${out:?}/$run"
  mkdir -p "$out/$run"
  dotnet "$dll" --headless --autoplay --pilot "$pilot" --levels "$levels" --seed "$seed" --ads-offline \
    --data-dir "$out/$run/data" --report "$out/$run/report.json" >"$out/$run/out.txt" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=$?; done
# A run that gives up or fails its judgement still writes its report: the comparison is the point here.
[ "$status" -le 3 ] || { echo "same-run.sh: a run failed (exit $status); see $out/*/out.txt" >&2; exit 1; }

for run in a b; do
  python3 - "$out/$run/report.json" "$out/$run/play.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
d.pop("memory", None)
d.pop("samples", None)
json.dump(d, open(sys.argv[2], "w"), indent=1, sort_keys=True)
PY
done

if diff -u "$out/a/play.json" "$out/b/play.json" >"$out/diff.txt"; then
  echo "the two runs agree: $(python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(d["levelsDone"], "levels,", d["gatesPassed"], "of", d["gatesPlayed"], "gates passed")' "$out/a/play.json")"
else
  echo "the two runs differ ($out/diff.txt):"
  head -40 "$out/diff.txt"
  exit 1
fi
