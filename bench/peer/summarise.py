#!/usr/bin/env python3
"""Turns the JSON lines of side-by-side.sh into results.md: medians per game and range, the ratios, and the
growth per doubling of the range.

    summarise.py RESULTS.jsonl > results.md
"""
import json
import math
import statistics
import sys


def median(values):
    values = [v for v in values if v is not None]
    return statistics.median(values) if values else None


def growth_per_doubling(points):
    """exp of the least-squares slope of ln(value) over log2(range): the factor per doubling of the range."""
    pts = [(math.log2(r), math.log(v)) for r, v in points if v]
    if len(pts) < 2:
        return None
    mx = sum(p[0] for p in pts) / len(pts)
    my = sum(p[1] for p in pts) / len(pts)
    sxx = sum((p[0] - mx) ** 2 for p in pts)
    sxy = sum((p[0] - mx) * (p[1] - my) for p in pts)
    return math.exp(sxy / sxx) if sxx else None


def fmt(v, digits=1):
    return "—" if v is None else f"{v:.{digits}f}"


def times(v):
    return "—" if v is None else f"{v:.2f} ×"


def ratio(a, b, digits=2):
    return "—" if a is None or not b else f"{a / b:.{digits}f}"


def main():
    rows = [json.loads(line) for line in open(sys.argv[1]) if line.strip()]
    games = ("peer", "blockhold")
    ranges = sorted({r["range"] for r in rows})
    med = {}
    for g in games:
        for rng in ranges:
            runs = [r for r in rows if r["game"] == g and r["range"] == rng]
            med[g, rng] = {
                "n": len(runs),
                "frame": median(r.get("frameMsMean") for r in runs),
                "peak": median(r.get("peakMB") for r in runs),
                "final": median(r.get("finalMB") for r in runs),
                "playable": median(r.get("playableSeconds") for r in runs),
                "ownPlayable": median((r.get("report") or {}).get("secondsToPlayable") for r in runs),
                "stepRender": median(r.get("stepPlusRenderMs") for r in runs),
                "updateFrame": median((r.get("steady") or {}).get("updateFrameMs") for r in runs),
                "frames": [r.get("frameMsMean") for r in runs],
                "frameMax": median((r.get("report") or {}).get("frameMsMax") for r in runs),
                "filled": median((r.get("report") or {}).get("secondsToViewFilled") for r in runs),
                "gen2": [((r.get("report") or {}).get("gcCollections") or {}).get("gen2") for r in runs],
            }
    loads = [r["load1"] for r in rows if "load1" in r]
    out = []
    w = out.append
    w("# The peer and Blockhold side by side\n")
    w("Made by `bench/peer/side-by-side.sh` (how each figure is taken: `bench/peer/README.md`). Each run is a fresh")
    w("process in a fresh home or data folder, in a 1280 × 720 window under Xvfb with software GL (llvmpipe), no")
    w("frame cap, no vertical sync, the player standing still looking ahead; the two games took turns, range by")
    w("range. Figures are medians over the runs (n per cell in the last table).\n")
    if rows:
        builds = sorted({r.get("build", "?") for r in rows})
        w(f"Runs from {rows[0].get('started', '?')} to {rows[-1].get('started', '?')} (UTC), Blockhold built from "
          f"{', '.join(builds)}.")
    if loads:
        w(f"Machine load (1-minute load average at the start of each run, {len(loads)} runs, on a shared "
          f"15-core machine): min {min(loads):.1f}, median {statistics.median(loads):.1f}, max {max(loads):.1f}.\n")
    w("| range (blocks) | peer frame (ms) | our frame (ms) | peer ÷ ours | peer peak (MB) | our peak (MB) | peer ÷ ours "
      "| peer → playable (s) | our → playable (s) | peer ÷ ours |")
    w("|---|---|---|---|---|---|---|---|---|---|")
    for rng in ranges:
        p, b = med["peer", rng], med["blockhold", rng]
        w(f"| {rng} | {fmt(p['frame'])} | {fmt(b['frame'])} | {ratio(p['frame'], b['frame'])} "
          f"| {fmt(p['peak'], 0)} | {fmt(b['peak'], 0)} | {ratio(p['peak'], b['peak'])} "
          f"| {fmt(p['playable'], 2)} | {fmt(b['playable'], 2)} | {ratio(p['playable'], b['playable'])} |")
    w("")
    w("Growth per doubling of the range (least-squares fit of log value over log2 range, all ranges):\n")
    w("| | frame | peak memory | final memory |")
    w("|---|---|---|---|")
    for g, name in (("peer", "peer"), ("blockhold", "Blockhold")):
        fr = growth_per_doubling([(rng, med[g, rng]["frame"]) for rng in ranges])
        pk = growth_per_doubling([(rng, med[g, rng]["peak"]) for rng in ranges])
        fi = growth_per_doubling([(rng, med[g, rng]["final"]) for rng in ranges])
        w(f"| {name} | {times(fr)} | {times(pk)} | {times(fi)} |")
    w("")
    w("More figures (medians): final memory is VmRSS at the end of the run; the peer's update-frame is its own")
    w("profiler's mean of the drawing-and-update section; our step + render is the report's frameStepMsMean +")
    w("renderMsMean; our own playable is the report's secondsToPlayable (from the world's start, not the command);")
    w("view filled is its secondsToViewFilled, frame max its frameMsMax (step plus drawing, the slowest frame).\n")
    w("| range | game | runs | frame (ms) each run | final (MB) | update-frame / step + render (ms) | own playable (s) "
      "| view filled (s) | gen 2 collections | frame max (ms) |")
    w("|---|---|---|---|---|---|---|---|---|---|")
    for rng in ranges:
        for g in games:
            m = med[g, rng]
            inner = m["updateFrame"] if g == "peer" else m["stepRender"]
            each = ", ".join(fmt(v) for v in m["frames"])
            w(f"| {rng} | {g} | {m['n']} | {each} | {fmt(m['final'], 0)} | {fmt(inner)} "
              f"| {fmt(m['ownPlayable'], 3) if g == 'blockhold' else '—'} "
              f"| {fmt(m['filled'], 2) if g == 'blockhold' else '—'} "
              f"| {', '.join(str(v) for v in m['gen2']) if g == 'blockhold' else '—'} "
              f"| {fmt(m['frameMax']) if g == 'blockhold' else '—'} |")
    w("")
    kinds = {json.dumps((r.get("report") or {}).get("worldKind")) for r in rows if r["game"] == "blockhold"}
    w(f"Our world kind in these runs (report's worldKind): {', '.join(sorted(kinds))}.")
    print("\n".join(out))


if __name__ == "__main__":
    main()
