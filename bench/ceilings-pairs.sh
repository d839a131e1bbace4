#!/usr/bin/env bash
# The crusher at its ceilings for two or more builds of the bench, in turn, round after round, so the machine's
# load falls on all alike: bench/ceilings-pairs.sh ROUNDS SECONDS LABEL=Crusher.Bench.dll...
set -euo pipefail
rounds=$1; seconds=$2; shift 2
for ((r = 1; r <= rounds; r++)); do
  for pair in "$@"; do
    echo "round $r, ${pair%%=*}: $(dotnet "${pair#*=}" ceilings "$seconds" | tail -n 1)"
  done
done
