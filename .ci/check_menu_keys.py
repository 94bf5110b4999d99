#!/usr/bin/env python3
"""Checks the keys a new player's first session (tests/scripts/new-player.txt) leaves in the store."""
import json
import sys

values = json.load(open(sys.argv[1]))["values"]


def get(key):
    return values.get(key, {}).get("value")


expected = {
    "key": 0,                      # the help card was shown once
    "VehiclePurchaseIndex1": 1,    # truck 2 bought
    "CurrentVehicle": 1,           # and driven
    "UnlockLevelWRTEnv0": 2,       # level 1 won: level 2 open
    "LevelsCompleted": 1,
    "SelectedEnvironment": 0,
    "SelectedLevelWRTEnv0": 1,     # NEXT moved on to level 2
}
problems = [f"{k} = {get(k)!r}, expected {v!r}" for k, v in expected.items() if get(k) != v]
coins = get("Coins")
# 100000 seeded, a truck bought, 2000 won (the exact sum is checked headless by PlayerJourneyTests).
if not isinstance(coins, int) or not 2000 <= coins < 102000:
    problems.append(f"Coins = {coins!r}, expected the seed less a truck plus 2000")
problems += [f"unexpected settings key {k}" for k in values if k.startswith("Settings.")]
if problems:
    sys.exit("store after the first session: " + "; ".join(problems))
print("store after the first session: as expected")
