# Sourced by the server benchmarks that measure one server built with the benchmark beside it (memory.sh,
# verified.sh): their work folder, build and start-up, written once. Needs $root (this tree) and $server_root
# (the tree whose server is built); gives log, fail, $work, and after start_server $server_pid and $base_url.

log() { printf '%s\n' "$*" >&2; }
fail() { log "$(basename "$0"): $*"; exit 1; }

server_pid=""
base_url=""

# A fresh work folder, removed at the exit with the server stopped (BENCH_KEEP=1 keeps it, with the server log).
make_work() {
  work=$(mktemp -d "${TMPDIR:-/tmp}/kestrano-$1.XXXXXX")
  trap cleanup EXIT
  trap 'exit 130' INT TERM
}

cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
  if [ "${BENCH_KEEP:-0}" = 1 ]; then log "Kept $work"; else rm -rf "$work"; fi
}

build_server_and_bench() {
  log "Building the server and the benchmark in Release"
  dotnet publish "$server_root/src/Kestrano.RankingServer/Kestrano.RankingServer.csproj" -c Release -o "$work/server" \
    --nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; fail "the server's build failed"; }
  dotnet build "$root/bench/Kestrano.Bench/Kestrano.Bench.csproj" -c Release --nologo -v quiet >>"$work/build.log" 2>&1 \
    || { cat "$work/build.log" >&2; fail "the benchmark's build failed"; }
}

# Starts the server on port 0 (the system picks a free one) with a fresh SQLite database, request lines silenced,
# and reads its address from the start-up log; the arguments go to the server.
start_server() {
  dotnet "$work/server/Kestrano.RankingServer.dll" --urls "http://127.0.0.1:0" --rate-limit-enabled false \
    --Logging:LogLevel:Kestrano.RankingServer.Requests=Warning --sqlite-path "$work/ranking.db" "$@" >"$work/server.log" 2>&1 &
  server_pid=$!
  for _ in $(seq 1 600); do
    base_url=$(sed -n 's|.*Now listening on: \(http://127\.0\.0\.1:[0-9]*\).*|\1|p' "$work/server.log" | head -n1)
    [ -n "$base_url" ] && return 0
    kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log" >&2; fail "the server exited"; }
    sleep 0.1
  done
  fail "the server did not start within 60 s"
}
