#!/usr/bin/env bash
# Starts a packed Linux build as a player would get it: unpacked in a temporary folder, with no .NET SDK or
# runtime on the PATH (nor, where the system allows, on disk: the SDK's folder is hidden from the game), on a
# display of its own (Xvfb). It must hold no debug symbols, show its first frame and exit cleanly.
# Usage: packaging/smoke-test.sh dist/kestrano-VERSION-linux-x64.tar.gz
set -euo pipefail

package="$(realpath "$1")"
work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

tar -C "$work" -xzf "$package"
game="$(find "$work" -maxdepth 2 -name kestrano -type f -perm -u+x | head -n1)"
[[ -n "$game" ]] || { echo "smoke-test: no kestrano executable in $package" >&2; exit 1; }
for f in kestrano.desktop kestrano.png install-desktop-entry.sh; do
    [[ -f "$(dirname "$game")/$f" ]] || { echo "smoke-test: the package lacks $f" >&2; exit 1; }
done
# Debug symbols ship beside the package (pack.sh's -symbols archive), never in what a player downloads.
pdbs="$(find "$work" \( -name '*.pdb' -o -name '*.dbg' \) -printf '%f ' | head -c 300)"
[[ -z "$pdbs" ]] || { echo "smoke-test: the package holds debug symbols: $pdbs" >&2; exit 1; }

Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 50); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || { echo "smoke-test: Xvfb did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }

# The game's PATH holds only what it calls itself (fontconfig's tools): no dotnet.
mkdir -p "$work/bin" "$work/home"
for tool in fc-match fc-list; do
    if command -v "$tool" >/dev/null; then ln -s "$(command -v "$tool")" "$work/bin/$tool"; fi
done
run=(env -i "PATH=$work/bin" "HOME=$work/home" "DISPLAY=:$(head -n1 "$work/display")" "$game" --exit-after-first-frame --data-dir "$work/data")
sdk="$(dirname "$(realpath "$(command -v dotnet 2>/dev/null || echo /nonexistent)")" 2>/dev/null || true)"
cd "$work"
if [[ -d "$sdk" ]] && [[ "$(id -u)" == 0 ]] && unshare -m true 2>/dev/null; then
    echo "Starting $(basename "$package") with $sdk hidden and no dotnet on the PATH…"
    unshare -m sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$sdk" "${run[@]}" >"$work/out.log" 2>"$work/err.log" || status=$?
else
    echo "Starting $(basename "$package") with no dotnet on the PATH…"
    "${run[@]}" >"$work/out.log" 2>"$work/err.log" || status=$?
fi
status=${status:-0}
cat "$work/out.log"
grep -v 'no audio device' "$work/err.log" >&2 || true
[[ $status == 0 ]] || { echo "smoke-test: the game exited with $status" >&2; exit 1; }
grep -q 'first frame' "$work/out.log" || { echo "smoke-test: the game showed no first frame" >&2; exit 1; }
echo "smoke-test: the packed game started and showed its first frame."
