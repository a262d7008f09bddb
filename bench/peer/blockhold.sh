#!/usr/bin/env bash
# Our game in a fresh data folder, an endless world of seed 5 in free building, standing still for 40 s at a
# view distance of RANGE blocks; prints one JSON line of figures (see README.md). Builds Release first unless
# NO_BUILD=1. --classic plays the Classic world instead (no --world-kind / --view-distance).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
[ $# -ge 1 ] || { echo "usage: $0 RANGE [measure.py options]" >&2; exit 2; }
range="$1"; shift
if [ "${NO_BUILD:-0}" != 1 ]; then
  dotnet build "$repo/src/Blockhold.Desktop" -c Release -v q -nologo >&2
fi
exec python3 "$here/measure.py" blockhold "$range" "$@"
