#!/usr/bin/env bash
# The ranking server's memory with its verifier pool warm, on loopback only. Builds the server and the benchmark in
# Release, has the benchmark play sixty-second challenges at human pace at levels 0 to 3 and keep their replays,
# starts the server on a free port with a fresh SQLite database, reads its resident memory once it answers, then
# sends each replay as a new player's best score (played back by a worker before it is stored; a challenge proves
# one record only, so each submission brings its own), enough for every worker to play several, and reads the
# memory again once they are done. Prints resident memory now (VmRSS) and at its peak (VmHWM) at both points.
#
# Settings (environment):
#   BENCH_WORKERS       the server's verifying workers (default 8)
#   BENCH_REPLAYS       verified submissions sent (default: 6 per worker)
#   BENCH_SERVER_ROOT   the source tree whose server is measured (default this one; the replays are always made
#                       here, so another tree of the same game version can be compared with it)
#   BENCH_KEEP          1 keeps the work folder with the server log
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
server_root=$(cd "${BENCH_SERVER_ROOT:-$root}" && pwd)
workers=${BENCH_WORKERS:-8}
replays=${BENCH_REPLAYS:-$((workers * 6))}
. "$here/one-server.sh"
[[ "$workers" =~ ^[0-9]+$ && "$workers" -ge 1 ]] || fail "BENCH_WORKERS must be a positive number"
[[ "$replays" =~ ^[0-9]+$ && "$replays" -ge 1 ]] || fail "BENCH_REPLAYS must be a positive number"
command -v curl >/dev/null || fail "curl is missing: sudo apt-get install curl"

make_work memory
build_server_and_bench

log "Playing $replays challenges for their replays"
dotnet "$root/bench/Kestrano.Bench/bin/Release/net10.0/Kestrano.Bench.dll" verify --replays "$replays" --runs 1 \
  --write-replays "$work/replays" >"$work/verify.log" 2>&1 || { cat "$work/verify.log" >&2; fail "no replays were made"; }

start_server --verify-workers "$workers" --verify-queue "$replays"

memory() { awk '/^VmRSS|^VmHWM/ { printf "%s %d ", $1, $2 / 1024 }' "/proc/$server_pid/status"; }

key=$(head -c 32 /dev/urandom | base64 -w0 | tr '+/' '-_' | tr -d '=')
curl -sS -o /dev/null "$base_url/v1/classes/HiScore_Easy/find" -H 'Content-Type: application/json' -d '{}' \
  -H "Authorization: Bearer $key" || fail "the server does not answer"
sleep 1
idle=$(memory)

log "Sending $replays verified best scores to $workers workers"
classes=(HiScore_Easy HiScore_Normal HiScore_Hard HiScore_Extra)
while read -r file level score; do
  printf '{"Name":"player%s","Score":%s,"Replay":"%s"}\n' "${file%.bin}" "$score" "$(base64 -w0 "$work/replays/$file")" \
    >"$work/replays/$file.json"
  printf '%s %s\n' "$work/replays/$file.json" "${classes[$level]}"
done <"$work/replays/list" >"$work/requests"
export base_url key
# Each answer is written in one piece, so that the parallel answers do not run into each other's lines.
verified=$(xargs -P "$workers" -L 1 sh -c '
  printf "%s\n" "$(curl -sS -w " %{http_code}" -H "Content-Type: application/json" -H "Authorization: Bearer $key" \
    --data-binary "@$0" "$base_url/v1/classes/$1/best")"' <"$work/requests" | tee "$work/answers" | grep -c '"verified":true' || true)
[ "$verified" -eq "$replays" ] || { grep -v '"verified":true' "$work/answers" | head -n 3 >&2; fail "only $verified of $replays replays were verified"; }
sleep 1
warm=$(memory)

cpu=$(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -n1)
printf 'Machine: %s CPUs (nproc), %s; load average %s\n' "$(nproc)" "${cpu:-unknown CPU}" "$(cut -d' ' -f1-3 /proc/loadavg)"
printf 'SQLite store, %s verifying workers, %s verified submissions\n\n' "$workers" "$replays"
printf '| Server | Resident MB (VmRSS) | Peak MB (VmHWM) |\n|---|---:|---:|\n'
set -- $idle; printf '| answering, no replay played yet | %s | %s |\n' "$4" "$2"
set -- $warm; printf '| every worker warm, after %s verified scores | %s | %s |\n' "$replays" "$4" "$2"
