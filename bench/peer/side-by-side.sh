#!/usr/bin/env bash
# The peer and Blockhold taking turns (peer, ours, peer, ours, ...) at each view range, each run a fresh process
# in a fresh home / data folder; then results.md from the medians. One run takes about 45 s, so the default
# (4 ranges x 3 runs x 2 games) takes about 20 minutes. Run it on a machine that is otherwise as quiet as it
# can be; the load at the start of each run is recorded with its figures.
#   RANGES="60 120 192 300"  RUNS=3  CLASSIC=1 (ours in the Classic world)  OUT=bench/peer/results
#   WARM=0 (no compiled shaders kept between runs)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
ranges="${RANGES:-60 120 192 300}"
runs="${RUNS:-3}"
out="${OUT:-$here/results}"
ours_opts=()
[ "${CLASSIC:-0}" = 1 ] && ours_opts+=(--classic)
dotnet build "$repo/src/Blockhold.Desktop" -c Release -v q -nologo >&2
# WARM=1 (the default): each game keeps its compiled shaders from one run to the next, as on a player's machine
# after the first start, warmed by one short run each first; WARM=0: every run starts with none, as the first ever
cache_opts() { :; }
if [ "${WARM:-1}" = 1 ]; then
  shaders="$(mktemp -d /tmp/bench-shaders-XXXXXX)"
  trap 'rm -rf "$shaders"' EXIT
  cache_opts() { echo --shader-cache "$shaders/$1"; }
  "$here/peer.sh" 60 --seconds 8 $(cache_opts peer) > /dev/null
  NO_BUILD=1 "$here/blockhold.sh" 60 --seconds 8 $(cache_opts blockhold) "${ours_opts[@]}" > /dev/null
fi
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
      if [ "$game" = peer ]; then line="$("$here/peer.sh" "$range" $(cache_opts peer))"
      else line="$(NO_BUILD=1 "$here/blockhold.sh" "$range" $(cache_opts blockhold) "${ours_opts[@]}")"; fi
      note "$line" "$started" "$load" >> "$out.jsonl"
    done
  done
done
python3 "$here/summarise.py" "$out.jsonl" > "$out.md"
cat "$out.md"
