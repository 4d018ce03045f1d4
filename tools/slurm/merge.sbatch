#!/usr/bin/env bash
# The merge job of tools/slurm/submit.sh: one summary and its charts from every shard's records.
#   merge.sbatch OUT TASKS
set -euo pipefail
out=$1 tasks=$2
dirs=()
for ((k = 0; k < tasks; k++)); do dirs+=("$out/shard-$k"); done
# shellcheck disable=SC2086
exec $COIN_PUSHER simulate merge "${dirs[@]}" --out "$out/merged"
