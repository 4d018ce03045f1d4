#!/usr/bin/env bash
# Submits a simulation split over a Slurm cluster: one array task per shard of the seeds, then a merge
# job that starts only when every task has ended well.
#
#   tools/slurm/submit.sh TASKS OUT [simulate options: --games, --minutes, --seed, --strategy ...]
#
# OUT must be on a file system every node sees. Each task writes OUT/shard-K (K from 0), the merge
# OUT/merged. Environment: COIN_PUSHER, the command that runs the program (default: the Release
# build of this checkout), CPUS_PER_TASK (games played at once by a task, default 4), SBATCH_ARGS
# (more sbatch options, for example "--partition=long --time=12:00:00").
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
if [ $# -lt 2 ]; then
  echo "usage: tools/slurm/submit.sh TASKS OUT [simulate options]" >&2
  exit 2
fi
tasks=$1 out=$2
shift 2
case $tasks in ''|*[!0-9]*) echo "submit.sh: TASKS must be a whole number, not '$tasks'" >&2; exit 2 ;; esac
if [ "$tasks" -lt 1 ]; then echo "submit.sh: TASKS must be at least 1" >&2; exit 2; fi
for a in "$@"; do
  case $a in --shard|--shard=*|--out|--out=*|--seeds|--seeds=*) echo "submit.sh: $a is set per task; give --games and --seed for the whole run" >&2; exit 2 ;; esac
done
mkdir -p "$out/logs"
out=$(cd "$out" && pwd)
if [ -z "${COIN_PUSHER:-}" ]; then
  dll=$repo/src/Desktop/bin/Release/net10.0/CoinPusher.Desktop.dll
  if [ ! -f "$dll" ]; then echo "submit.sh: no $dll: run 'dotnet build -c Release src/Desktop' first, or set COIN_PUSHER" >&2; exit 2; fi
  COIN_PUSHER="dotnet $dll"
fi
export COIN_PUSHER
cpus=${CPUS_PER_TASK:-4}
# shellcheck disable=SC2086 # SBATCH_ARGS is a list of options
array=$(sbatch --parsable ${SBATCH_ARGS:-} --job-name=coin-pusher-sim --array="0-$((tasks - 1))" --cpus-per-task="$cpus" \
  --output="$out/logs/shard-%a.out" --export=ALL "$here/shard.sbatch" "$out" "$tasks" "$@")
array=${array%%;*}
# shellcheck disable=SC2086
merge=$(sbatch --parsable ${SBATCH_ARGS:-} --job-name=coin-pusher-merge --dependency="afterok:$array" --kill-on-invalid-dep=yes \
  --cpus-per-task=1 --output="$out/logs/merge.out" --export=ALL "$here/merge.sbatch" "$out" "$tasks")
merge=${merge%%;*}
echo "array job $array ($tasks tasks), merge job $merge; results in $out/merged"
