#!/usr/bin/env bash
# The balance report: the autopilot plays all sixty levels headless, three minutes of game time
# each, once per seed, four at a time; then prints the table of docs/balance.md.
#   tools/balance.sh [OUT_DIR] [SEED...]        (defaults: artifacts/balance, seeds 1 2 3)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts/balance}; shift || true
seeds=("$@"); ((${#seeds[@]})) || seeds=(1 2 3)
dotnet build -c Release src/Crashfield.Desktop -v quiet -nologo >/dev/null
dll=$PWD/src/Crashfield.Desktop/bin/Release/net10.0/Crashfield.dll
rm -rf "$out" && mkdir -p "$out"
for s in "${seeds[@]}"; do for a in 0 1 2; do for l in $(seq 0 19); do echo "$a $l $s"; done; done; done |
  xargs -P 4 -n 3 sh -c 'd=$(mktemp -d); dotnet "$0" --headless --level "$2:$3" --autopilot --seed "$4" --frames 10800 \
    --data-dir "$d" --clear-data --no-reminders --report "$1/r-$2-$3-$4.json" >/dev/null 2>&1; rm -rf "$d"' "$dll" "$out"
python3 tools/balance_table.py "$out" --md
