#!/usr/bin/env bash
# The whole walkthrough played in the window in real time, for several builds (or one build under several
# environments) in turn, ROUNDS times: exit code, wall time, peak and steady RSS (the median of VmRSS sampled every
# 0.5 s over the second half), CPU per presented frame, and the texture cache's peak and uploads.
# usage: bench/window/play.sh ROUNDS NAME=path/Quillmarsh.dll[@VAR=VALUE] ...
#   QM_BENCH_SMAPS=DIR   keep DIR/NAME.ROUND.smaps, /proc/PID/smaps when the RSS was highest (see smaps.py)
set -uo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
if [ -z "${QM_BENCH_INNER:-}" ]; then
    QM_BENCH_INNER=1 exec xvfb-run -a -s '-screen 0 1024x1024x24' "$0" "$@"
fi
rounds=$1
shift
export QUILLMARSH_AUDIO=off QUILLMARSH_ASSETS="$root/assets"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
play() { # name, round, env..., dll
    local name=$1 round=$2; shift 2
    local out="$work/$name.out" tm="$work/$name.time" samples="$work/$name.rss" max=0 snap=""
    [ -n "${QM_BENCH_SMAPS:-}" ] && snap="$QM_BENCH_SMAPS/$name.$round.smaps"
    /usr/bin/time -f '%M %U %S %e %x' -o "$tm" "$@" --counter-url http://127.0.0.1:9 --lang eng --script "${QM_BENCH_SCRIPT:-$root/scripts/walkthrough.txt}" >"$out" 2>&1 &
    local timer=$! pid=""
    for _ in $(seq 1 100); do pid=$(pgrep -P "$timer" || true); [ -n "$pid" ] && break; sleep 0.05; done
    : >"$samples"
    while kill -0 "$pid" 2>/dev/null; do
        local r; r=$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
        if [ -n "$r" ]; then
            echo "$r" >>"$samples"
            if [ -n "$snap" ] && [ "$r" -gt "$max" ]; then max=$r; cp "/proc/$pid/smaps" "$snap.tmp" 2>/dev/null && mv "$snap.tmp" "$snap"; fi
        fi
        sleep 0.5
    done
    wait "$timer" || true
    read -r peak user sys wall code < <(tail -1 "$tm")
    local frames; frames=$(grep -o '[0-9]* frames presented' "$out" | grep -o '^[0-9]*' || echo 0)
    local steady; steady=$(tail -n +$(( $(wc -l <"$samples") / 2 + 1 )) "$samples" | sort -n | awk '{ v[NR] = $1 } END { printf "%.1f", v[int((NR + 1) / 2)] / 1024 }')
    echo "$name exit=$code wall_s=$wall peak_rss_mb=$((peak / 1024)) steady_rss_mb=$steady cpu_s=$(awk -v u="$user" -v s="$sys" 'BEGIN { print u + s }') frames=$frames frame_cpu_ms=$(awk -v u="$user" -v s="$sys" -v n="$frames" 'BEGIN { printf "%.2f", (n > 0 ? (u + s) * 1000 / n : 0) }') $(grep -o 'textures at most.*' "$out" || true)"
}
for r in $(seq 1 "$rounds"); do
    echo "# round $r: $(uptime)"
    for v in "$@"; do
        n=${v%%=*} d=${v#*=} envs=(env)
        if [[ $d == *@* ]]; then envs+=("${d#*@}"); d=${d%%@*}; fi
        play "$n" "$r" "${envs[@]}" dotnet "$d"
    done
done
