#!/usr/bin/env bash
# The player's build against a bare Raylib-cs window (bench/BareWindow), both published the way packaging/pack.sh
# publishes the game (self-contained, trimmed, ReadyToRun), under one Xvfb display, runs interleaved so that the
# machine's load falls on both alike:
#  1. launch to first frame shown, RUNS runs each (default 15, after one unmeasured run each): medians and ratio;
#  2. the longest frame in the game's first 3 s after its first frame (the start-up work left after that frame);
#  3. peak resident memory (VmHWM): a one-minute challenge played by a script against the bare window drawing
#     shapes for a minute.
# BENCH_BASELINE=DIR adds the game of another tree (a git worktree of an older commit) to 1 and 3, published
# with DIR's own profile. Usage: bench/first-frame.sh [RUNS]. Needs Xvfb.
set -euo pipefail

runs="${1:-15}"
root="$(cd "$(dirname "$0")/.." && pwd)"
. "$root/bench/display.sh"

publish() { # TREE OUT
    dotnet publish "$1/src/Kestrano.Desktop" -p:PublishProfile=linux-x64 -o "$2" -nologo -v quiet >"$work/publish.log" 2>&1 \
        || { cat "$work/publish.log" >&2; exit 1; }
}
echo "Publishing the game, the bare window${BENCH_BASELINE:+ and the baseline ($BENCH_BASELINE)}…"
publish "$root" "$work/game"
dotnet publish "$root/bench/BareWindow" -c Release -r linux-x64 --self-contained -p:PublishTrimmed=true -p:PublishReadyToRun=true \
    -o "$work/bare" -nologo -v quiet >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
names=(bare game)
declare -A cmd=([bare]="$work/bare/bare-window" [game]="$work/game/kestrano")
if [[ -n "${BENCH_BASELINE:-}" ]]; then
    publish "$BENCH_BASELINE" "$work/baseline"
    names+=(baseline)
    cmd[baseline]="$work/baseline/kestrano"
fi

start_display
mkdir -p "$work/data"

echo
echo "Machine: $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ *//'), $(free -h | awk '/^Mem:/{print $2}') memory; load $(cut -d' ' -f1-3 /proc/loadavg)"
for n in "${names[@]}"; do "${cmd[$n]}" --exit-after-first-frame --data-dir "$work/data" >/dev/null 2>&1 || true; : >"$work/$n.txt"; done
for _ in $(seq "$runs"); do
    for n in "${names[@]}"; do
        line="$(KESTRANO_LAUNCHED_AT_MS="$(date +%s%3N)" "${cmd[$n]}" --exit-after-first-frame --data-dir "$work/data" 2>/dev/null | grep 'first frame' || true)"
        [[ -n "$line" ]] || { echo "first-frame.sh: $n printed no start-up time" >&2; exit 1; }
        sed -E 's/.*first frame ([0-9]+) ms.*/\1/' <<<"$line" >>"$work/$n.txt"
    done
done
median() { sort -n "$1" | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
bare_ms="$(median "$work/bare.txt")"
echo
echo "Launch to first frame, median of $runs interleaved runs (load $(cut -d' ' -f1-3 /proc/loadavg) at the end):"
for n in "${names[@]}"; do
    ms="$(median "$work/$n.txt")"
    awk -v n="$n" -v ms="$ms" -v bare="$bare_ms" -v lo="$(sort -n "$work/$n.txt" | head -n1)" -v hi="$(sort -n "$work/$n.txt" | tail -n1)" \
        'BEGIN { printf "  %-9s %4d ms (%d–%d), %.2f× the bare window\n", n, ms, lo, hi, ms / bare }'
done

echo
echo "Longest frame in the game's first 3 s after its first frame, 5 runs:"
for _ in 1 2 3 4 5; do "${cmd[game]}" --exit-after-seconds 3 --data-dir "$work/data" 2>/dev/null | grep 'longest frame' | sed 's/^kestrano: /  /'; done

# Peak resident memory: the game's one-minute challenge (as bench/startup.sh plays it), the bare window a minute.
script="$work/challenge.ks"
{
    printf 'tap StartButton\nwait 0.5\ntap ChallengeButton\nwait 0.6\ntap NormalButton\nuntil state == Playing\nwait 6\n'
    for _ in $(seq 30); do printf 'answer\nwait 1\n'; done
    printf 'until state == End 90\nwait 14\nexpect state == End\n'
} >"$script"
peak() { # NAME ARGS...: prints the peak resident memory in MB of the command while it runs
    "$@" >"$work/peak.log" 2>&1 &
    local pid=$! max=0 kb
    while kill -0 "$pid" 2>/dev/null; do
        kb="$(awk '/^VmHWM:/{print $2}' "/proc/$pid/status" 2>/dev/null || true)"
        [[ -n "$kb" && "$kb" -gt "$max" ]] && max="$kb"
        sleep 0.2
    done
    wait "$pid" || { echo "first-frame.sh: $* failed:" >&2; cat "$work/peak.log" >&2; exit 1; }
    echo $((max / 1024))
}
echo
echo "Peak resident memory:"
bare_mb="$(peak "${cmd[bare]}" --seconds 60)"
echo "  bare window, a minute of shapes: $bare_mb MB"
for n in "${names[@]:1}"; do
    rm -rf "$work/data-$n"
    mb="$(peak "${cmd[$n]}" --script "$script" --data-dir "$work/data-$n" --seed 7)"
    awk -v n="$n" -v mb="$mb" -v bare="$bare_mb" 'BEGIN { printf "  %s, a one-minute challenge: %d MB, %.2f× the bare window\n", n, mb, mb / bare }'
done
