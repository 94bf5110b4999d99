#!/usr/bin/env python3
"""Checks the keys a new player's first two sessions (tests/scripts/new-player.txt, returning-player.txt) leave in the store."""
import json
import sys

values = json.load(open(sys.argv[1]))["values"]


def get(key):
    return values.get(key, {}).get("value")


expected = {
    "key": 0,                      # the help card was shown once
    "VehiclePurchaseIndex1": 1,    # truck 2 bought
    "CurrentVehicle": 1,           # and chosen again in the second session
    "UnlockLevelWRTEnv0": 3,       # levels 1 and 2 won: level 3 open, and arena 2
    "LevelsCompleted": 2,
    "SelectedLevelWRTEnv0": 1,     # NEXT moved on to level 2
    "SelectedEnvironment": 1,      # arena 2 chosen in the second session
}
problems = [f"{k} = {get(k)!r}, expected {v!r}" for k, v in expected.items() if get(k) != v]
coins = get("Coins")
# 100000 seeded, a truck bought, twice 2000 won (the exact sum is checked headless by PlayerJourneyTests).
if not isinstance(coins, int) or not 4000 <= coins < 104000:
    problems.append(f"Coins = {coins!r}, expected the seed less a truck plus 4000")
problems += [f"unexpected settings key {k}" for k in values if k.startswith("Settings.")]
if problems:
    sys.exit("store after the first two sessions: " + "; ".join(problems))
print("store after the first two sessions: as expected")
