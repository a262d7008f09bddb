#!/usr/bin/env bash
# The peer and Blockhold taking turns (peer, ours, peer, ours, ...) at each view range, each run a fresh process
# in a fresh home / data folder; then results.md from the medians. One run takes about 45 s, so the default
# (4 ranges x 3 runs x 2 games) takes about 20 minutes. Run it on a machine that is otherwise as quiet as it
# can be; the load at the start of each run is recorded with its figures.
#   RANGES="60 120 192 300"  RUNS=3  CLASSIC=1 (ours in the Classic world)  OUT=bench/peer/results
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
ranges="${RANGES:-60 120 192 300}"
runs="${RUNS:-3}"
out="${OUT:-$here/results}"
ours_opts=()
[ "${CLASSIC:-0}" = 1 ] && ours_opts+=(--classic)
dotnet build "$repo/src/Blockhold.Desktop" -c Release -v q -nologo >&2
: > "$out.jsonl"
build="$(git -C "$repo" rev-parse --short HEAD)$(git -C "$repo" diff --quiet HEAD -- src || echo +changes)"
note() {  # adds when the run started, the machine's load then and the build measured to a result line
  python3 -c 'import json,sys; r=json.loads(sys.argv[1]); r["started"]=sys.argv[2]; r["load1"]=float(sys.argv[3]); r["build"]=sys.argv[4]; print(json.dumps(r))' "$@" "$build"
}
for range in $ranges; do
  for i in $(seq 1 "$runs"); do
    for game in peer blockhold; do
      started="$(date -u +%H:%M:%S)"; load="$(cut -d' ' -f1 /proc/loadavg)"
      echo "$started range $range run $i $game (load $load)" >&2
      if [ "$game" = peer ]; then line="$("$here/peer.sh" "$range")"
      else line="$(NO_BUILD=1 "$here/blockhold.sh" "$range" "${ours_opts[@]}")"; fi
      note "$line" "$started" "$load" >> "$out.jsonl"
    done
  done
done
python3 "$here/summarise.py" "$out.jsonl" > "$out.md"
cat "$out.md"
