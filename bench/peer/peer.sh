#!/usr/bin/env bash
# The peer in a fresh home and world, standing still for 40 s at a view range of RANGE blocks; prints one JSON
# line of figures (see README.md). Needs the peer installed: apt-get install -y minetest (it brings its data
# package and default game). Extra options go to measure.py (e.g. --keep DIR, --shot FILE.png --shot-at 20).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
[ $# -ge 1 ] || { echo "usage: $0 RANGE [measure.py options]" >&2; exit 2; }
[ -x /usr/games/minetest ] || { echo "the peer is not installed: apt-get install -y minetest" >&2; exit 2; }
range="$1"; shift
exec python3 "$here/measure.py" peer "$range" "$@"
