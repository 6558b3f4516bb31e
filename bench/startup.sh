#!/usr/bin/env bash
# Start-up and memory of the game in its window, under Xvfb:
#  1. time from launch to the first frame shown (kestrano --exit-after-first-frame), several runs, and the whole
#     run from exec to exit with hyperfine when it is installed (sudo apt-get install hyperfine);
#  2. peak resident memory (VmHWM) of a one-minute challenge played by a script in the window.
# Usage: bench/startup.sh [RUNS]   (default 10). Needs Xvfb (sudo apt-get install xvfb).
set -euo pipefail

runs="${1:-10}"
root="$(cd "$(dirname "$0")/.." && pwd)"
. "$root/bench/display.sh"

echo "Building the game (Release)…"
dotnet build "$root/src/Kestrano.Desktop" -c Release -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
game="$root/src/Kestrano.Desktop/bin/Release/net10.0/kestrano"

start_display
mkdir -p "$work/data"

echo
echo "Machine: $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ *//'), $(free -h | awk '/^Mem:/{print $2}') memory; load $(cut -d' ' -f1-3 /proc/loadavg)"
echo

# 1. Launch to first frame. The first run warms the disk cache and is not counted.
"$game" --exit-after-first-frame --data-dir "$work/data" >/dev/null 2>&1 || true
: >"$work/launch.txt"
for _ in $(seq "$runs"); do
    line="$(KESTRANO_LAUNCHED_AT_MS="$(date +%s%3N)" "$game" --exit-after-first-frame --data-dir "$work/data" 2>/dev/null | grep 'first frame' || true)"
    [[ -n "$line" ]] || { echo "startup.sh: the game printed no start-up time" >&2; exit 1; }
    sed -E 's/.*first frame ([0-9]+) ms.*/\1/' <<<"$line" >>"$work/launch.txt"
done
sort -n "$work/launch.txt" | awk -v runs="$runs" '
    { v[NR] = $1; sum += $1 }
    END {
        median = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
        printf "Launch to first frame (%d runs): median %d ms, min %d ms, max %d ms, mean %.0f ms (target 800 ms)\n", NR, median, v[1], v[NR], sum / NR
    }'

if command -v hyperfine >/dev/null; then
    echo
    echo "Whole run, exec to exit (hyperfine):"
    hyperfine --style basic --warmup 1 --runs "$runs" \
        "$game --exit-after-first-frame --data-dir $work/data" 2>/dev/null | sed -n '/Time (mean/,/Range/p'
else
    echo "(hyperfine is not installed: sudo apt-get install hyperfine for the exec-to-exit figure)"
fi

# 2. Peak resident memory over a one-minute challenge played in the window: thirty answers a second apart, then
#    the clock runs out on the open question; the result screen counts up before the script ends.
script="$work/challenge.ks"
{
    echo "tap StartButton"
    echo "wait 0.5"
    echo "tap ChallengeButton"
    echo "wait 0.6"
    echo "tap NormalButton"
    echo "until state == Playing"
    echo "wait 6"
    for _ in $(seq 30); do echo "answer"; echo "wait 1"; done
    echo "until state == End 90"
    echo "wait 14"
    echo "expect state == End"
} >"$script"
echo
echo "Playing a one-minute challenge in the window…"
# The game's own high-water mark (VmHWM) is read while it runs; /proc keeps it until the process is gone.
start=$(date +%s)
"$game" --script "$script" --data-dir "$work/data" --seed 7 >"$work/play.log" 2>&1 &
pid=$!
# The split of the largest resident set seen (anonymous, file-backed, shared) says where the peak lies.
max_kb=0
top_rss=0
split=""
while kill -0 "$pid" 2>/dev/null; do
    status_now="$(cat "/proc/$pid/status" 2>/dev/null || true)"
    kb="$(awk '/^VmHWM:/{print $2}' <<<"$status_now")"
    [[ -n "$kb" && "$kb" -gt "$max_kb" ]] && max_kb="$kb"
    rss="$(awk '/^VmRSS:/{print $2}' <<<"$status_now")"
    if [[ -n "$rss" && "$rss" -gt "$top_rss" ]]; then
        top_rss="$rss"
        split="$(awk '/^RssAnon:/{a=$2} /^RssFile:/{f=$2} /^RssShmem:/{s=$2} END {printf "anonymous %.0f MB, file-backed %.0f MB, shared %.0f MB", a/1024, f/1024, s/1024}' <<<"$status_now")"
    fi
    sleep 0.2
done
status=0
wait "$pid" || status=$?
seconds=$(( $(date +%s) - start ))
if [[ $status -ne 0 ]]; then
    echo "startup.sh: the scripted challenge failed (status $status):" >&2
    cat "$work/play.log" >&2
    exit 1
fi
awk -v kb="$max_kb" -v s="$seconds" 'BEGIN { printf "Peak resident memory during the challenge: %.0f MB (target 150 MB), %.0f s played\n", kb / 1024, s }'
echo "Largest resident set seen: $((top_rss / 1024)) MB: $split"
