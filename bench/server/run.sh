#!/usr/bin/env bash
# The ranking server under load, on loopback only. Builds the server in Release, starts it on a free port with a
# fresh SQLite database (and, when KESTRANO_BENCH_POSTGRES holds a connection string, a second time on a fresh
# PostgreSQL database), fills one class with 10,000 records through the API, then drives /healthz, count,
# find-all and save with wrk for a bounded time and number of connections, and prints requests/s, p50 and p99
# latency of each and its ratio to /healthz of the same run, with the load average of the machine as it began.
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
#   BENCH_STORES        stores to run, e.g. "postgres" (default: sqlite, and postgres when it is set below)
#   BENCH_BASELINE      a source tree of the server to compare with (e.g. from `git worktree add`): it is built
#                       and run beside this one, on a database of its own, and each kind is measured on it and
#                       then on this tree within the same round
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
baseline=${BENCH_BASELINE:-}
stores=${BENCH_STORES:-sqlite,postgres}
board_class=HiScore_Hard
insert_class=HiScore_Easy
update_class=HiScore_Normal
spread_class=HiScore_Extra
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
[ -z "$baseline" ] || [ -f "$baseline/src/Kestrano.RankingServer/Kestrano.RankingServer.csproj" ] \
  || fail "BENCH_BASELINE must be a source tree holding src/Kestrano.RankingServer"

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
# The servers measured: "new" is this tree; "old" the baseline, when there is one, measured first in each round.
versions=(new)
[ -z "$baseline" ] || versions=(old new)
declare -A server_pid=() base_url=()
pg_admin=()
pg_dbs=()

stop_servers() {
  local version
  for version in "${!server_pid[@]}"; do
    kill "${server_pid[$version]}" 2>/dev/null || true
    wait "${server_pid[$version]}" 2>/dev/null || true
  done
  server_pid=()
}

cleanup() {
  stop_servers
  local db
  for db in "${pg_dbs[@]}"; do
    "${pg_admin[@]}" -c "DROP DATABASE IF EXISTS $db WITH (FORCE)" >/dev/null 2>&1 || true
  done
  if [ "${BENCH_KEEP:-0}" = 1 ]; then log "Kept $work (server logs, seed files)"; else rm -rf "$work"; fi
}
trap cleanup EXIT
trap 'exit 130' INT TERM

build() {
  local version=$1 tree=$2
  log "Building the $version server in Release ($tree)"
  dotnet publish "$tree/src/Kestrano.RankingServer/Kestrano.RankingServer.csproj" -c Release -o "$work/server-$version" \
    --nologo -v quiet >"$work/build-$version.log" 2>&1 || { cat "$work/build-$version.log" >&2; fail "the $version build failed"; }
}
build new "$root"
[ -z "$baseline" ] || build old "$baseline"

# Starts a server on port 0 (the system picks a free one) and reads the address from its start-up log. The
# score cap is raised so that the rising scores of the update runs keep raising (see ranking.lua).
start_server() {
  local version=$1 label=$2; shift 2
  local log_file="$work/server-$version-$label.log" url=""
  : >"$log_file"
  dotnet "$work/server-$version/Kestrano.RankingServer.dll" --urls "http://127.0.0.1:0" "${limit_args[@]}" \
    --score-cap 2000000000 --Logging:LogLevel:Kestrano.RankingServer.Requests=Warning "$@" >"$log_file" 2>&1 &
  server_pid[$version]=$!
  for _ in $(seq 1 600); do
    url=$(sed -n 's|.*Now listening on: \(http://127\.0\.0\.1:[0-9]*\).*|\1|p' "$log_file" | head -n1)
    [ -n "$url" ] && break
    kill -0 "${server_pid[$version]}" 2>/dev/null || { cat "$log_file" >&2; fail "the $version server exited"; }
    sleep 0.1
  done
  [ -n "$url" ] || { cat "$log_file" >&2; fail "the $version server did not start within 60 s"; }
  curl -fsS "$url/healthz" >/dev/null || fail "the $version server does not answer /healthz"
  base_url[$version]=$url
}

# An installation key as the game sends it: 32 random bytes, unpadded base64url.
new_key() { head -c 32 /dev/urandom | base64 -w0 | tr '+/' '-_' | tr -d '='; }

keys=()
for _ in $(seq 1 "$seed_keys"); do keys+=("$(new_key)"); done
# One installation per connection for the spread kinds.
players=()
for _ in $(seq 1 "$connections"); do players+=("$(new_key)"); done

# Fills the board class of one server through the API, as players would: $records inserts spread over a few
# installation keys, by 16 curl processes of 100 requests each on one connection; scores run 0 to 1000 over
# and over, so many scores tie. Then makes the records the update kinds rewrite.
seed() {
  local url=${base_url[$1]} files="$work/$1"
  mkdir -p "$files/seed"
  local i
  for ((i = 0; i < records; i++)); do
    printf 'url = "%s/v1/classes/%s/objects"\nheader = "Content-Type: application/json"\nheader = "Authorization: Bearer %s"\ndata = "{\\"Name\\":\\"h%05d\\",\\"Score\\":%d}"\noutput = "/dev/null"\nwrite-out = "%%{http_code}\\n"\nnext\n' \
      "$url" "$board_class" "${keys[i % seed_keys]}" "$i" "$((i % 1001))" >>"$files/seed/part-$((i / 100))"
  done
  find "$files/seed" -name 'part-*' -print0 \
    | xargs -0 -P 16 -n 1 sh -c 'curl -sS -K "$1" >"$1.codes" 2>>"$1.errors" || true' seed
  local created
  created=$(cat "$files"/seed/*.codes | grep -c '^201$' || true)
  [ "$created" = "$records" ] || fail "seeding stored $created of $records records: $(cat "$files"/seed/*.codes | sort | uniq -c | tr '\n' ' ')"
  local count
  count=$(curl -fsS -H 'Content-Type: application/json' -d '{}' "$url/v1/classes/$board_class/count")
  [ "$count" = "{\"count\":$records}" ] || fail "the board class holds $count after seeding"

  # The records the update run rewrites, all of one installation.
  : >"$files/update.ids"
  for ((i = 0; i < update_records; i++)); do
    curl -fsS -H 'Content-Type: application/json' -H "Authorization: Bearer ${keys[0]}" \
      -d "{\"Name\":\"u$i\",\"Score\":1}" "$url/v1/classes/$update_class/objects" \
      | grep -o '"id":"[0-9a-f]\{32\}"' | cut -d'"' -f4 >>"$files/update.ids"
  done
  [ "$(grep -c . "$files/update.ids")" = "$update_records" ] || { cat "$files/update.ids" >&2; fail "could not create the records to update"; }

  # The players of the spread kinds, one per connection: "key id" of each one's own record.
  : >"$files/players"
  for ((i = 0; i < connections; i++)); do
    local id
    id=$(curl -fsS -H 'Content-Type: application/json' -H "Authorization: Bearer ${players[i]}" \
      -d "{\"Name\":\"s$i\",\"Score\":1}" "$url/v1/classes/$update_class/objects" \
      | grep -o '"id":"[0-9a-f]\{32\}"' | cut -d'"' -f4)
    [ -n "$id" ] || fail "could not create the record of player $i"
    printf '%s %s\n' "${players[i]}" "$id" >>"$files/players"
  done
}

# Runs wrk once; "keep" appends "label requests/s p50_ms p99_ms errors load" to the results file (load: the
# one-minute load average as the run began), "warm" only warms up.
measure() {
  local what=$1 label=$2 kind=$3 time=$4 url=$5; shift 5
  local out load
  load=$(cut -d' ' -f1 /proc/loadavg)
  out=$(wrk -t "$threads" -c "$connections" -d "$time" --timeout 5s -s "$here/ranking.lua" "$url" -- "$@")
  [ "$what" = warm ] && return 0
  local line
  line=$(printf '%s\n' "$out" | grep '^RESULT ') || { printf '%s\n' "$out" >&2; fail "wrk gave no result for $label"; }
  printf '%s\n' "$line" | awk -v label="$label" -v load="$load" '{
      for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
      printf "%s %.0f %.2f %.2f %d %s\n", label, v["requests"] / (v["duration_us"] / 1e6), v["p50_us"] / 1000, v["p99_us"] / 1000, v["socket_errors"] + v["bad_status"], load
    }' >>"$results"
}

# The kinds of one server: "kind|url|wrk arguments".
kinds_of() {
  local version=$1 url=${base_url[$1]} files="$work/$1"
  local all=(
    "healthz|$url/healthz|healthz"
    "count|$url|count $board_class"
    "find|$url|find $board_class $records"
    "insert|$url|insert $insert_class ${keys[1]}"
    "update|$url|update $update_class ${keys[0]} $files/update.ids"
    "insert-spread|$url|insert-spread $insert_class $files/players $threads"
    "update-spread|$url|update-spread $update_class $files/players $threads"
    "best-spread|$url|best-spread $spread_class $files/players $threads"
  )
  local entry kind
  for entry in "${all[@]}"; do
    kind=${entry%%|*}
    if [[ -z "$only" || "$kind" = healthz || ",$only," = *",$kind,"* ]]; then printf '%s\n' "$entry"; fi
  done
}

run_suite() {
  local store=$1 version
  results="$work/results-$store"
  : >"$results"
  for version in "${versions[@]}"; do
    log "[$store/$version] filling $board_class with $records records through the API ($seed_keys installation keys)"
    local started=$SECONDS
    seed "$version"
    log "[$store/$version] seeded in $((SECONDS - started)) s"
  done

  local entry kind url args round
  if [ "$warmup" != "0" ]; then
    for version in "${versions[@]}"; do
      log "[$store/$version] warming up, $warmup per kind"
      while IFS='|' read -r kind url args; do
        # shellcheck disable=SC2086
        measure warm "$kind" "$kind" "$warmup" "$url" $args
      done < <(kinds_of "$version")
    done
  fi
  # Each round measures every kind once, /healthz first, so that each ratio compares figures taken within
  # a minute of each other; with a baseline, each kind runs on the old server and at once on the new one.
  # The table shows the median of the rounds.
  local count
  count=$(kinds_of new | wc -l)
  for ((round = 1; round <= rounds; round++)); do
    local k
    for ((k = 1; k <= count; k++)); do
      for version in "${versions[@]}"; do
        IFS='|' read -r kind url args < <(kinds_of "$version" | sed -n "${k}p")
        log "[$store/$version] round $round of $rounds, $kind: $duration, $connections connections"
        # shellcheck disable=SC2086
        measure keep "$round $version $kind" "$kind" "$duration" "$url" $args
      done
    done
  done
  local final
  for version in "${versions[@]}"; do
    final=$(curl -fsS -H 'Content-Type: application/json' -d '{}' "${base_url[$version]}/v1/classes/$board_class/count")
    [ "$final" = "{\"count\":$records}" ] || fail "the board class of the $version server changed during the run: $final"
  done

  for version in "${versions[@]}"; do
    report "$store" "$version" "$results"
  done
}

# Prints the results of one store as a Markdown table, with each target checked against the medians.
report() {
  local store=$1 version=$2 file=$3 which="this tree"
  [ "$version" = new ] || which="the baseline ($baseline)"
  printf '\n%s store, %s server: %s; %s connections, %s per kind and round, median of %s rounds, %s threads of wrk; %s\n\n' \
    "$store" "$version" "$which" "$connections" "$duration" "$rounds" "$threads" "$limit_note"
  printf '| Request | Requests/s | p50 ms | p99 ms | Of /healthz | Errors | Load | Target | Met |\n|---|---:|---:|---:|---:|---:|---:|---|---|\n'
  awk -v version="$version" '
    function median(list,    n, a, i, j, t) {
      n = split(list, a, " ")
      for (i = 2; i <= n; i++) { t = a[i] + 0; for (j = i - 1; j >= 1 && a[j] + 0 > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
      return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
    }
    $2 != version { next }
    NR == FNR { if ($3 == "healthz") base[$1] = $4; next }
    {
      kind = $3
      if (!(kind in seen)) { seen[kind] = 1; order[++kinds] = kind }
      rps[kind] = rps[kind] " " $4; p50[kind] = p50[kind] " " $5; p99[kind] = p99[kind] " " $6
      ratio[kind] = ratio[kind] " " (base[$1] > 0 ? 100 * $4 / base[$1] : 0); errors[kind] += $7; load[kind] = load[kind] " " $8
    }
    END {
      for (k = 1; k <= kinds; k++) {
        kind = order[k]
        r = median(rps[kind]); q50 = median(p50[kind]); q99 = median(p99[kind]); share = median(ratio[kind]); busy = median(load[kind])
        label = kind == "healthz" ? "GET /healthz" : kind == "count" ? "count" : kind == "find" ? "find all" \
          : kind == "insert" ? "save (insert)" : kind == "update" ? "save (update, 64 records)" \
          : kind == "insert-spread" ? "save (insert, spread)" : kind == "update-spread" ? "save (update, spread)" : "best score (spread)"
        if (kind == "count")        { target = ">= 50 %, p99 <= 10 ms"; met = share >= 50 && q99 <= 10 }
        else if (kind == "find")    { target = "p99 <= 30 ms"; met = q99 <= 30 }
        else if (kind == "healthz") { target = "-"; met = -1 }
        else                        { target = ">= 25 %, p99 <= 10 ms"; met = share >= 25 && q99 <= 10 }
        if (errors[kind] > 0) met = 0
        printf "| %s | %d | %.2f | %.2f | %.1f %% | %d | %.1f | %s | %s |\n", label, r, q50, q99, share, errors[kind], busy, target, met < 0 ? "-" : met ? "yes" : "NO"
      }
    }' "$file" "$file"
  printf '\nEvery round (requests/s, p50 ms, p99 ms, errors, load average):\n\n'
  awk -v version="$version" '$2 == version { printf "    round %s %-14s %8d %8.2f %8.2f %d %s\n", $1, $3, $4, $5, $6, $7, $8 }' "$file"
}

machine() {
  local cpu memory
  cpu=$(sed -n 's/^model name[[:space:]]*: //p' /proc/cpuinfo | head -n1)
  memory=$(awk '/^MemTotal:/ { printf "%.1f GiB", $2 / 1048576 }' /proc/meminfo)
  printf 'Machine: %s CPUs (nproc), %s, %s memory; %s; wrk %s\n' "$(nproc)" "${cpu:-unknown CPU}" "$memory" \
    "$(dotnet --version | sed 's/^/.NET SDK /')" "$(wrk -v 2>&1 | head -n1 | awk '{print $2}')"
}

if [[ ",$stores," = *,sqlite,* ]]; then
  for version in "${versions[@]}"; do start_server "$version" sqlite --sqlite-path "$work/ranking-$version.db"; done
  run_suite SQLite
  stop_servers
fi

if [[ -n "${KESTRANO_BENCH_POSTGRES:-}" && ",$stores," = *,postgres,* ]]; then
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
  for version in "${versions[@]}"; do
    pg_db="kestrano_bench_$$_$version"
    "${pg_admin[@]}" -c "CREATE DATABASE $pg_db" >/dev/null || fail "could not create a database for the run"
    pg_dbs+=("$pg_db")
    # The connection string goes through the environment so that its password stays out of the process list.
    export Ranking__Database="$KESTRANO_BENCH_POSTGRES;Database=$pg_db"
    start_server "$version" postgres
    unset Ranking__Database
  done
  run_suite PostgreSQL
  stop_servers
fi

printf '\n'
machine
