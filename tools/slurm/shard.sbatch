#!/usr/bin/env bash
# One array task of tools/slurm/submit.sh: shard SLURM_ARRAY_TASK_ID of TASKS of the run's seeds.
#   shard.sbatch OUT TASKS [simulate options]
set -euo pipefail
out=$1 tasks=$2
shift 2
: "${SLURM_ARRAY_TASK_ID:?run me as a Slurm array task}"
# shellcheck disable=SC2086 # COIN_PUSHER is a command with its arguments
exec $COIN_PUSHER simulate "$@" --shard "$SLURM_ARRAY_TASK_ID/$tasks" --workers "${SLURM_CPUS_PER_TASK:-1}" \
  --out "$out/shard-$SLURM_ARRAY_TASK_ID" --quiet
