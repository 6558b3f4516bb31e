# Sourced by the window benchmarks (startup.sh, first-frame.sh): a work folder and an Xvfb display of their own,
# both gone at the exit. Gives $work; after start_display, $DISPLAY.

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT
command -v Xvfb >/dev/null || { echo "$(basename "$0"): Xvfb is missing (sudo apt-get install xvfb)" >&2; exit 2; }

# A display on the first free number (Xvfb writes it to the given descriptor once it listens).
start_display() {
    Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
    xvfb_pid=$!
    for _ in $(seq 50); do [[ -s "$work/display" ]] && break; sleep 0.1; done
    [[ -s "$work/display" ]] || { echo "$(basename "$0"): Xvfb did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }
    export DISPLAY=":$(head -n1 "$work/display")"
}
