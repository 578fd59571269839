# Sourced by the counter benches (argument: a name for the scratch folder): the scratch folder "$work" and the
# processes in "pids" go on exit; free_port picks a loopback port; wait_for waits for a URL to answer.
work="$(mktemp -d "${TMPDIR:-/tmp}/quillmarsh-$1.XXXXXX")"
pids=()
cleanup() {
    local pid
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
    rm -rf "$work"
}
trap cleanup EXIT

free_port() {
    local port
    while :; do
        port=$((20000 + RANDOM % 20000))
        (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return; }
    done
}

# wait_for URL [PID]: gives up at once when PID has exited.
wait_for() {
    local url="$1" pid="${2:-}" i
    for i in $(seq 1 100); do
        curl -sf -o /dev/null "$url" && return 0
        if [ -n "$pid" ] && ! kill -0 "$pid" 2>/dev/null; then break; fi
        sleep 0.1
    done
    echo "not answering: $url" >&2
    return 1
}
