#!/usr/bin/env python3
"""Prints the balance table from the reports tools/balance.sh wrote: wins out of runs and the median game seconds to win."""
import json, glob, sys, statistics, collections
out = sys.argv[1]
runs = collections.defaultdict(list)
for f in glob.glob(out + "/r-*.json"):
    _, a, l, s = f.rsplit("/",1)[1][:-5].split("-")
    try: d = json.load(open(f))
    except Exception: d = {"outcome": "crash"}
    runs[(int(a), int(l))].append(d)
md = "--md" in sys.argv
if md:
    print("| level | " + " | ".join(f"arena {a + 1}: wins, median s to win" for a in range(3)) + " |")
    print("|---|---|---|---|")
for l in range(20):
    cells = []
    for a in range(3):
        r = runs.get((a, l), [])
        wins = [x["gameSeconds"] for x in r if x.get("outcome") == "won"]
        med = f"{statistics.median(wins):.0f}" if wins else "-"
        if md: cells.append(f"{len(wins)}/{len(r)}, {med}")
        else: cells.append(f"{len(wins)}/{len(r)} {med:>4} " + "".join(x.get("outcome","?")[0] for x in r) + f" k={','.join(str(x.get('kills','?')) for x in r)}/{r[0].get('target','?') if r else '?'}")
    print((f"| {l + 1} | " + " | ".join(cells) + " |") if md else f"L{l:02d}  " + "   ".join(f"{c:<28}" for c in cells))
