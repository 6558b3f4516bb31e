#!/usr/bin/env bash
# Verified submissions under load, on loopback only, beside the plain insert. Builds the server and the benchmark
# in Release, has the benchmark play a sixty-second challenge at human pace and keep its replay, starts the server
# on a free port with a fresh SQLite database, then drives with wrk, for a bounded time and number of connections:
# plain inserts (POST .../objects), best scores without a replay, and best scores with the replay (each played back
# by the server before it is stored). Every request is a new player's first score. Prints requests/s, p50 and p99
# latency of each (median of the rounds) and the refusals, if any.
#
# Settings (environment):
#   BENCH_DURATION      time per request kind and round (default 10s)
#   BENCH_ROUNDS        rounds of all kinds; the table shows medians (default 3)
#   BENCH_WARMUP        unmeasured run of each kind first, for the JIT (default 3s; 0 to skip)
#   BENCH_CONNECTIONS   open connections (default 64)
#   BENCH_THREADS       wrk threads (default 4)
#   BENCH_WORKERS       the server's verifying workers (default: the server's own, half the cores up to 8)
#   BENCH_KEEP          1 keeps the work folder with the server log
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
duration=${BENCH_DURATION:-10s}
rounds=${BENCH_ROUNDS:-3}
warmup=${BENCH_WARMUP:-3s}
connections=${BENCH_CONNECTIONS:-64}
threads=${BENCH_THREADS:-4}
workers=${BENCH_WORKERS:-}
server_root=$root
. "$here/one-server.sh"
[[ "$rounds" =~ ^[0-9]+$ && "$rounds" -ge 1 ]] || fail "BENCH_ROUNDS must be a positive number"
[[ -z "$workers" || "$workers" =~ ^[0-9]+$ ]] || fail "BENCH_WORKERS must be a positive number"
for tool in wrk curl; do
  command -v "$tool" >/dev/null || fail "$tool is missing: sudo apt-get install $tool"
done

make_work verified
build_server_and_bench

log "Playing a challenge for its replay"
dotnet "$root/bench/Kestrano.Bench/bin/Release/net10.0/Kestrano.Bench.dll" verify --replays 1 --runs 1 \
  --write-replay "$work/replay.bin" >"$work/verify.log" 2>&1 || { cat "$work/verify.log" >&2; fail "no replay was made"; }
score=$(cat "$work/replay.bin.score")
base64 -w0 "$work/replay.bin" >"$work/replay.b64"

worker_args=()
[ -n "$workers" ] && worker_args=(--verify-workers "$workers")
start_server "${worker_args[@]}"

key=$(head -c 32 /dev/urandom | base64 -w0 | tr '+/' '-_' | tr -d '=')
# The replay proves its score: one request by hand first, so that a refusal shows before the load does.
answer=$(curl -sS -H 'Content-Type: application/json' -H "Authorization: Bearer $key" \
  -d "{\"Name\":\"check\",\"Score\":$score,\"Replay\":\"$(cat "$work/replay.b64")\"}" "$base_url/v1/classes/HiScore_Easy/best")
case "$answer" in *'"verified":true'*) ;; *) fail "the replay was not verified: $answer" ;; esac

results="$work/results"
: >"$results"
measure() {
  local what=$1 label=$2 time=$3; shift 3
  local out line
  out=$(wrk -t "$threads" -c "$connections" -d "$time" --timeout 10s -s "$here/verified.lua" "$base_url" -- "$@")
  [ "$what" = warm ] && return 0
  line=$(printf '%s\n' "$out" | grep '^RESULT ') || { printf '%s\n' "$out" >&2; fail "wrk gave no result for $label"; }
  printf '%s\n' "$line" | awk -v label="$label" '{
      for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
      printf "%s %.0f %.2f %.2f %d\n", label, v["requests"] / (v["duration_us"] / 1e6), v["p50_us"] / 1000, v["p99_us"] / 1000, v["socket_errors"] + v["bad_status"]
    }' >>"$results"
}

kinds=("insert HiScore_Normal" "best HiScore_Hard" "verified HiScore_Easy")
if [ "$warmup" != 0 ]; then
  for kind in "${kinds[@]}"; do
    set -- $kind
    log "warming up: $1, $warmup"
    measure warm "$1" "$warmup" "$1" "$2" "$key" "$score" "$work/replay.b64"
  done
fi
for ((round = 1; round <= rounds; round++)); do
  for kind in "${kinds[@]}"; do
    set -- $kind
    log "round $round of $rounds, $1: $duration, $connections connections, $threads threads"
    measure keep "$round-$1" "$duration" "$1" "$2" "$key" "$score" "$work/replay.b64"
  done
done

cpu=$(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -n1)
printf 'Machine: %s CPUs (nproc), %s; load average before the run %s\n\n' "$(nproc)" "${cpu:-unknown CPU}" "$(cut -d' ' -f1-3 /proc/loadavg)"
printf 'SQLite store, %s connections, %s per kind and round, median of %s rounds, %s threads of wrk, rate limiter off; verifying workers: %s\n\n' \
  "$connections" "$duration" "$rounds" "$threads" "${workers:-the default}"
printf '| Request | Requests/s | p50 ms | p99 ms | Errors |\n|---|---:|---:|---:|---:|\n'
awk '
  function median(list,    n, a, i, j, t) {
    n = split(list, a, " ")
    for (i = 2; i <= n; i++) { t = a[i] + 0; for (j = i - 1; j >= 1 && a[j] + 0 > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  {
    split($1, parts, "-"); kind = parts[2]
    if (!(kind in seen)) { seen[kind] = 1; order[++kinds] = kind }
    rps[kind] = rps[kind] " " $2; p50[kind] = p50[kind] " " $3; p99[kind] = p99[kind] " " $4; errors[kind] += $5
  }
  END {
    for (k = 1; k <= kinds; k++) {
      kind = order[k]
      label = kind == "insert" ? "plain insert (POST objects)" : kind == "best" ? "best score, no replay" : "best score with its replay, verified"
      printf "| %s | %d | %.2f | %.2f | %d |\n", label, median(rps[kind]), median(p50[kind]), median(p99[kind]), errors[kind]
    }
  }' "$results"
