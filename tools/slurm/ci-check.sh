#!/usr/bin/env bash
# CI: a one-node Slurm cluster on this machine runs a small simulation as a 4-task array and its
# dependent merge (tools/slurm/submit.sh); the merged summary must equal the same run played in one
# piece, all but the wall-clock figures. Installs Debian's slurm-wlm and munge if they are missing,
# starts the daemons from here (no systemd, nothing in /etc) and stops exactly the ones it started.
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)
say() { echo "slurm check: $*"; }

if ! command -v slurmctld >/dev/null 2>&1 || ! command -v munged >/dev/null 2>&1; then
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    say "needs slurm-wlm and munge installed (or root with apt-get to install them)"
    exit 1
  fi
  export DEBIAN_FRONTEND=noninteractive
  apt-get install -y -qq slurm-wlm munge >/dev/null 2>&1 || { apt-get update -qq && apt-get install -y -qq slurm-wlm munge >/dev/null; }
fi
if [ "$(id -u)" != 0 ]; then
  say "the one-node cluster runs its daemons as root; run as root"
  exit 1
fi
for port in 6817 6818; do
  if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
    say "port $port is taken (another Slurm on this machine?); not starting a second one"
    exit 1
  fi
done

state=$(mktemp -d /tmp/coin-pusher-slurm.XXXXXX)
chmod 755 "$state"
mkdir -p "$state/key" "$state/sock" "$state/ctld" "$state/d" "$state/run"
chmod 700 "$state/key"
chmod 755 "$state/sock"
pids=()
stop_daemons() {
  local p
  for p in "${pids[@]}"; do
    # Only a process that is still the daemon we started.
    if [ -r "/proc/$p/cmdline" ] && tr '\0' ' ' <"/proc/$p/cmdline" | grep -qE '(slurmctld|slurmd|munged)'; then kill "$p" 2>/dev/null || true; fi
  done
  for _ in $(seq 50); do
    local alive=0
    for p in "${pids[@]}"; do [ -d "/proc/$p" ] && alive=1; done
    [ $alive = 0 ] && break
    sleep 0.1
  done
  rm -rf "$state"
}
trap stop_daemons EXIT

host=$(hostname)
dd if=/dev/urandom of="$state/key/munge.key" bs=1024 count=1 status=none
chmod 400 "$state/key/munge.key"
munged --force --key-file="$state/key/munge.key" --socket="$state/sock/munge.socket" \
  --pid-file="$state/munged.pid" --log-file="$state/munged.log" --seed-file="$state/munged.seed"
for _ in $(seq 50); do [ -s "$state/munged.pid" ] && break; sleep 0.1; done
pids+=("$(cat "$state/munged.pid")")

cpus=$(nproc)
cat >"$state/slurm.conf" <<CONF
ClusterName=coinpusher-ci
SlurmctldHost=$host(127.0.0.1)
SlurmUser=root
SlurmdUser=root
AuthType=auth/munge
AuthInfo=socket=$state/sock/munge.socket
StateSaveLocation=$state/ctld
SlurmdSpoolDir=$state/d
SlurmctldPidFile=$state/run/slurmctld.pid
SlurmdPidFile=$state/run/slurmd.pid
SlurmctldLogFile=$state/slurmctld.log
SlurmdLogFile=$state/slurmd.log
ProctrackType=proctrack/linuxproc
TaskPlugin=task/none
JobAcctGatherType=jobacct_gather/none
SelectType=select/cons_tres
SelectTypeParameters=CR_Core
MpiDefault=none
ReturnToService=2
MinJobAge=5
SlurmctldPort=6817
SlurmdPort=6818
NodeName=$host NodeAddr=127.0.0.1 CPUs=$cpus State=UNKNOWN
PartitionName=ci Nodes=ALL Default=YES MaxTime=INFINITE State=UP
CONF
export SLURM_CONF=$state/slurm.conf
slurmctld
for _ in $(seq 50); do [ -s "$state/run/slurmctld.pid" ] && break; sleep 0.1; done
pids+=("$(cat "$state/run/slurmctld.pid")")
slurmd
for _ in $(seq 50); do [ -s "$state/run/slurmd.pid" ] && break; sleep 0.1; done
pids+=("$(cat "$state/run/slurmd.pid")")
for _ in $(seq 100); do [ "$(sinfo -h -o %T 2>/dev/null | head -1)" = idle ] && break; sleep 0.2; done
if [ "$(sinfo -h -o %T 2>/dev/null | head -1)" != idle ]; then
  say "the node did not come up idle"; tail -n 20 "$state/slurmctld.log" "$state/slurmd.log" || true
  exit 1
fi

dotnet build -c Release src/Desktop -nologo -v q >/dev/null
export COIN_PUSHER="dotnet $repo/src/Desktop/bin/Release/net10.0/CoinPusher.Desktop.dll"
run=(--games 8 --minutes 0.25 --seed 7 --strategy mixed)
out=$state/out
CPUS_PER_TASK=2 tools/slurm/submit.sh 4 "$out" "${run[@]}" >"$state/submit.txt"
merge_job=$(sed -n 's/.*merge job \([0-9]*\).*/\1/p' "$state/submit.txt")
say "$(cat "$state/submit.txt")"
# The one-piece run plays while the array does.
$COIN_PUSHER simulate "${run[@]}" --workers 2 --out "$state/one" --quiet
deadline=$((SECONDS + 300))
while [ -n "$(squeue -h -j "$merge_job" 2>/dev/null)" ]; do
  if [ $SECONDS -gt $deadline ]; then say "the array and its merge did not end within 300 s"; squeue; exit 1; fi
  sleep 1
done
if [ ! -s "$out/merged/summary.json" ]; then
  say "no merged summary: a task or the merge failed"
  tail -n 5 "$out"/logs/*.out || true
  exit 1
fi
/usr/bin/env python3 - "$state/one/summary.json" "$out/merged/summary.json" <<'PY'
import json, sys
def load(p):
    d = json.load(open(p))
    # Every wall-clock figure is in "run"; the three top-level copies are kept for old scripts.
    for k in ("run", "workers", "wallSeconds", "gamesPerSecond"):
        d.pop(k, None)
    return d
a, b = load(sys.argv[1]), load(sys.argv[2])
if a != b:
    bad = [k for k in sorted(set(a) | set(b)) if a.get(k) != b.get(k)]
    print("slurm check: the merged summary differs from the one-piece run in: " + ", ".join(bad))
    sys.exit(1)
print(f"slurm check: 4-task array + merge == one-piece run ({a['games']} games, machine return {a['machineReturn']['value']})")
PY
