#!/usr/bin/env bash
# The ranking server under load, on loopback only. Builds the server in Release, starts it on a free port with a
# fresh SQLite database (and, when KESTRANO_BENCH_POSTGRES holds a connection string, a second time on a fresh
# PostgreSQL database), fills one class with 10,000 records through the API, then drives /healthz, count,
# find-all and save with wrk for a bounded time and number of connections, and prints requests/s, p50 and p99
# latency of each and its ratio to /healthz of the same run.
#
# Settings (environment):
#   BENCH_DURATION      time per request kind and round (default 10s)
#   BENCH_ROUNDS        rounds of all kinds; the table shows medians (default 3)
#   BENCH_ONLY          kinds to run besides healthz, e.g. "count,update" (default: all)
#   BENCH_WARMUP        unmeasured run of each kind first, for the JIT (default 3s; 0 to skip)
#   BENCH_CONNECTIONS   open connections (default 64)
#   BENCH_THREADS       wrk threads (default 4)
#   BENCH_RECORDS       records in the board class (default 10000)
#   BENCH_RATE_LIMIT    off (default): the server's rate limiter is switched off for the run;
#                       raised: it stays on with a bucket too large to refuse, to see what it costs
#   BENCH_KEEP          1 keeps the work folder with the server logs
#   KESTRANO_BENCH_POSTGRES  an Npgsql connection string of a role that may create databases; a database of
#                       its own is made for the run and dropped afterwards
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
duration=${BENCH_DURATION:-10s}
rounds=${BENCH_ROUNDS:-3}
only=${BENCH_ONLY:-}
warmup=${BENCH_WARMUP:-3s}
connections=${BENCH_CONNECTIONS:-64}
threads=${BENCH_THREADS:-4}
records=${BENCH_RECORDS:-10000}
rate_limit=${BENCH_RATE_LIMIT:-off}
board_class=HiScore_Hard
insert_class=HiScore_Easy
update_class=HiScore_Normal
update_records=64
seed_keys=8

log() { printf '%s\n' "$*" >&2; }
fail() { log "run.sh: $*"; exit 1; }

case "$rate_limit" in
  off) limit_args=(--rate-limit-enabled false); limit_note="rate limiter switched off for the run (--rate-limit-enabled false)" ;;
  raised) limit_args=(--rate-limit-tokens 1000000000 --rate-limit-refill 1000000000 --rate-limit-period 1)
          limit_note="rate limiter on, bucket raised to 10^9 requests" ;;
  *) fail "BENCH_RATE_LIMIT must be off or raised" ;;
esac
[[ "$records" =~ ^[0-9]+$ && "$records" -ge 1 ]] || fail "BENCH_RECORDS must be a positive number"
[[ "$rounds" =~ ^[0-9]+$ && "$rounds" -ge 1 ]] || fail "BENCH_ROUNDS must be a positive number"

for tool in wrk curl; do
  if ! command -v "$tool" >/dev/null; then
    if [ "$(id -u)" = 0 ]; then
      log "Installing $tool with apt-get"
      apt-get install -y -q "$tool" >/dev/null || { apt-get update -q >/dev/null && apt-get install -y -q "$tool" >/dev/null; }
    else
      fail "$tool is missing: sudo apt-get install $tool"
    fi
  fi
done
command -v dotnet >/dev/null || fail "the .NET 10 SDK (dotnet) is missing"

work=$(mktemp -d "${TMPDIR:-/tmp}/kestrano-bench.XXXXXX")
server_pid=""
pg_admin=()
pg_db=""

stop_server() {
  if [ -n "$server_pid" ]; then
    kill "$server_pid" 2>/dev/null || true
    wait "$server_pid" 2>/dev/null || true
    server_pid=""
  fi
}

cleanup() {
  stop_server
  if [ -n "$pg_db" ]; then
    "${pg_admin[@]}" -c "DROP DATABASE IF EXISTS $pg_db WITH (FORCE)" >/dev/null 2>&1 || true
  fi
  if [ "${BENCH_KEEP:-0}" = 1 ]; then log "Kept $work (server logs, seed files)"; else rm -rf "$work"; fi
}
trap cleanup EXIT
trap 'exit 130' INT TERM

log "Building the server in Release"
dotnet publish "$root/src/Kestrano.RankingServer/Kestrano.RankingServer.csproj" -c Release -o "$work/server" \
  --nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; fail "the build failed"; }

# Starts the server on port 0 (the system picks a free one) and reads the address from its start-up log.
start_server() {
  local label=$1; shift
  : >"$work/server-$label.log"
  dotnet "$work/server/Kestrano.RankingServer.dll" --urls "http://127.0.0.1:0" "${limit_args[@]}" "$@" \
    >"$work/server-$label.log" 2>&1 &
  server_pid=$!
  base_url=""
  for _ in $(seq 1 600); do
    base_url=$(sed -n 's|.*Now listening on: \(http://127\.0\.0\.1:[0-9]*\).*|\1|p' "$work/server-$label.log" | head -n1)
    [ -n "$base_url" ] && break
    kill -0 "$server_pid" 2>/dev/null || { cat "$work/server-$label.log" >&2; fail "the server exited"; }
    sleep 0.1
  done
  [ -n "$base_url" ] || { cat "$work/server-$label.log" >&2; fail "the server did not start within 60 s"; }
  curl -fsS "$base_url/healthz" >/dev/null || fail "the server does not answer /healthz"
}

# An installation key as the game sends it: 32 random bytes, unpadded base64url.
new_key() { head -c 32 /dev/urandom | base64 -w0 | tr '+/' '-_' | tr -d '='; }

keys=()
for _ in $(seq 1 "$seed_keys"); do keys+=("$(new_key)"); done

# Fills the board class through the API, as players would: $records inserts spread over a few installation
# keys, by 16 curl processes of 100 requests each on one connection; scores run 0 to 1000 over and over, so
# many scores tie.
seed() {
  mkdir -p "$work/seed"
  local i
  for ((i = 0; i < records; i++)); do
    printf 'url = "%s/v1/classes/%s/objects"\nheader = "Content-Type: application/json"\nheader = "Authorization: Bearer %s"\ndata = "{\\"Name\\":\\"h%05d\\",\\"Score\\":%d}"\noutput = "/dev/null"\nwrite-out = "%%{http_code}\\n"\nnext\n' \
      "$base_url" "$board_class" "${keys[i % seed_keys]}" "$i" "$((i % 1001))" >>"$work/seed/part-$((i / 100))"
  done
  find "$work/seed" -name 'part-*' -print0 \
    | xargs -0 -P 16 -n 1 sh -c 'curl -sS -K "$1" >"$1.codes" 2>>"$1.errors" || true' seed
  local created
  created=$(cat "$work"/seed/*.codes | grep -c '^201$' || true)
  [ "$created" = "$records" ] || fail "seeding stored $created of $records records: $(cat "$work"/seed/*.codes | sort | uniq -c | tr '\n' ' ')"
  local count
  count=$(curl -fsS -H 'Content-Type: application/json' -d '{}' "$base_url/v1/classes/$board_class/count")
  [ "$count" = "{\"count\":$records}" ] || fail "the board class holds $count after seeding"

  # The records the update run rewrites, all of one installation.
  : >"$work/update.ids"
  for ((i = 0; i < update_records; i++)); do
    curl -fsS -H 'Content-Type: application/json' -H "Authorization: Bearer ${keys[0]}" \
      -d "{\"Name\":\"u$i\",\"Score\":1}" "$base_url/v1/classes/$update_class/objects" \
      | grep -o '"id":"[0-9a-f]\{32\}"' | cut -d'"' -f4 >>"$work/update.ids"
  done
  [ "$(grep -c . "$work/update.ids")" = "$update_records" ] || { cat "$work/update.ids" >&2; fail "could not create the records to update"; }
}

# Runs wrk once; "keep" appends "kind requests/s p50_ms p99_ms errors" to the results file, "warm" only warms up.
measure() {
  local what=$1 label=$2 time=$3 url=$4; shift 4
  local out
  out=$(wrk -t "$threads" -c "$connections" -d "$time" --timeout 5s -s "$here/ranking.lua" "$url" -- "$@")
  [ "$what" = warm ] && return 0
  local line
  line=$(printf '%s\n' "$out" | grep '^RESULT ') || { printf '%s\n' "$out" >&2; fail "wrk gave no result for $label"; }
  printf '%s\n' "$line" | awk -v label="$label" '{
      for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
      printf "%s %.0f %.2f %.2f %d\n", label, v["requests"] / (v["duration_us"] / 1e6), v["p50_us"] / 1000, v["p99_us"] / 1000, v["socket_errors"] + v["bad_status"]
    }' >>"$results"
}

run_suite() {
  local store=$1
  results="$work/results-$store"
  : >"$results"
  log "[$store] filling $board_class with $records records through the API ($seed_keys installation keys)"
  local started=$SECONDS
  seed
  log "[$store] seeded in $((SECONDS - started)) s"

  local kinds=(
    "healthz|GET /healthz|$base_url/healthz|healthz"
    "count|count|$base_url|count $board_class"
    "find|find all ($records)|$base_url|find $board_class $records"
    "insert|save: insert|$base_url|insert $insert_class ${keys[1]}"
    "update|save: update|$base_url|update $update_class ${keys[0]} $work/update.ids"
  )
  local entry kind label url args round
  if [ -n "$only" ]; then
    local chosen=()
    for entry in "${kinds[@]}"; do
      kind=${entry%%|*}
      [[ "$kind" = healthz || ",$only," = *",$kind,"* ]] && chosen+=("$entry")
    done
    kinds=("${chosen[@]}")
  fi
  if [ "$warmup" != "0" ]; then
    log "[$store] warming up, $warmup per kind"
    for entry in "${kinds[@]}"; do
      IFS='|' read -r kind label url args <<<"$entry"
      # shellcheck disable=SC2086
      measure warm "$kind" "$warmup" "$url" $args
    done
  fi
  # Each round measures every kind once, /healthz first, so that each ratio compares figures taken within
  # a minute of each other; the table shows the median of the rounds.
  for ((round = 1; round <= rounds; round++)); do
    for entry in "${kinds[@]}"; do
      IFS='|' read -r kind label url args <<<"$entry"
      log "[$store] round $round of $rounds, $label: $duration, $connections connections, $threads threads"
      # shellcheck disable=SC2086
      measure keep "$round $kind" "$duration" "$url" $args
    done
  done
  local final
  final=$(curl -fsS -H 'Content-Type: application/json' -d '{}' "$base_url/v1/classes/$board_class/count")
  [ "$final" = "{\"count\":$records}" ] || fail "the board class changed during the run: $final"

  report "$store" "$results"
}

# Prints the results of one store as a Markdown table, with each target checked against the medians.
report() {
  local store=$1 file=$2
  printf '\n%s store, %s connections, %s per kind and round, median of %s rounds, %s threads of wrk; %s\n\n' \
    "$store" "$connections" "$duration" "$rounds" "$threads" "$limit_note"
  printf '| Request | Requests/s | p50 ms | p99 ms | Of /healthz | Errors | Target | Met |\n|---|---:|---:|---:|---:|---:|---|---|\n'
  awk '
    function median(list,    n, a, i, j, t) {
      n = split(list, a, " ")
      for (i = 2; i <= n; i++) { t = a[i] + 0; for (j = i - 1; j >= 1 && a[j] + 0 > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
      return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
    }
    NR == FNR { if ($2 == "healthz") base[$1] = $3; next }
    {
      kind = $2
      if (!(kind in seen)) { seen[kind] = 1; order[++kinds] = kind }
      rps[kind] = rps[kind] " " $3; p50[kind] = p50[kind] " " $4; p99[kind] = p99[kind] " " $5
      ratio[kind] = ratio[kind] " " (base[$1] > 0 ? 100 * $3 / base[$1] : 0); errors[kind] += $6
    }
    END {
      for (k = 1; k <= kinds; k++) {
        kind = order[k]
        r = median(rps[kind]); q50 = median(p50[kind]); q99 = median(p99[kind]); share = median(ratio[kind])
        label = kind == "healthz" ? "GET /healthz" : kind == "count" ? "count" : kind == "find" ? "find all" : kind == "insert" ? "save (insert)" : "save (update)"
        if (kind == "count")        { target = ">= 50 %, p99 <= 10 ms"; met = share >= 50 && q99 <= 10 }
        else if (kind == "find")    { target = "p99 <= 30 ms"; met = q99 <= 30 }
        else if (kind == "healthz") { target = "-"; met = -1 }
        else                        { target = ">= 25 %, p99 <= 10 ms"; met = share >= 25 && q99 <= 10 }
        if (errors[kind] > 0) met = 0
        printf "| %s | %d | %.2f | %.2f | %.1f %% | %d | %s | %s |\n", label, r, q50, q99, share, errors[kind], target, met < 0 ? "-" : met ? "yes" : "NO"
      }
    }' "$file" "$file"
  printf '\nEvery round (requests/s, p50 ms, p99 ms, errors):\n\n'
  awk '{ printf "    round %s %-8s %8d %8.2f %8.2f %d\n", $1, $2, $3, $4, $5, $6 }' "$file"
}

machine() {
  local cpu memory
  cpu=$(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -n1)
  memory=$(awk '/^MemTotal:/ { printf "%.1f GiB", $2 / 1048576 }' /proc/meminfo)
  printf 'Machine: %s CPUs (nproc), %s, %s memory; %s; wrk %s\n' "$(nproc)" "${cpu:-unknown CPU}" "$memory" \
    "$(dotnet --version | sed 's/^/.NET SDK /')" "$(wrk -v 2>&1 | head -n1 | awk '{print $2}')"
}

start_server sqlite --sqlite-path "$work/ranking.db"
run_suite SQLite
stop_server

if [ -n "${KESTRANO_BENCH_POSTGRES:-}" ]; then
  command -v psql >/dev/null || fail "KESTRANO_BENCH_POSTGRES is set but psql is missing (apt-get install postgresql-client)"
  declare -A pg=()
  IFS=';' read -ra parts <<<"$KESTRANO_BENCH_POSTGRES"
  for part in "${parts[@]}"; do
    [[ "$part" == *=* ]] || continue
    k=$(printf '%s' "${part%%=*}" | tr -d ' ' | tr '[:upper:]' '[:lower:]')
    pg[$k]=${part#*=}
  done
  pg_host=${pg[host]:-${pg[server]:-127.0.0.1}}
  pg_user=${pg[username]:-${pg[userid]:-${pg[user]:-postgres}}}
  pg_admin=(env "PGPASSWORD=${pg[password]:-}" psql -X -q -v ON_ERROR_STOP=1 -h "$pg_host" -p "${pg[port]:-5432}" -U "$pg_user" -d "${pg[database]:-postgres}")
  pg_db="kestrano_bench_$$"
  "${pg_admin[@]}" -c "CREATE DATABASE $pg_db" >/dev/null || { pg_db=""; fail "could not create a database for the run"; }
  # The connection string goes through the environment so that its password stays out of the process list.
  export Ranking__Database="$KESTRANO_BENCH_POSTGRES;Database=$pg_db"
  start_server postgres
  unset Ranking__Database
  run_suite PostgreSQL
  stop_server
fi

printf '\n'
machine
