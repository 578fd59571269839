#!/usr/bin/env bash
# What start-up costs in work rather than time, for decisions on a loaded machine: for each build, the CPU (user +
# system, all threads) of a run that ends at its first frame, on the title and the room view, over ROUNDS
# alternating rounds beside the floor and the peer; and, once, the methods the runtime compiled in that run
# (`DOTNET_JitDisasmSummary`: what the ahead-of-time image lacked).
# usage: bench/window/startcpu.sh ROUNDS NAME=path/Quillmarsh[@VAR=VALUE] ...
set -uo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
if [ -z "${QM_BENCH_INNER:-}" ]; then
    # The floor and the peer, published as the game ships (game-build.sh).
    # shellcheck source=game-build.sh
    source "$here/game-build.sh"
    with_floors "$0" "$@"
    exit $?
fi
rounds=$1
shift
export QUILLMARSH_AUDIO=off QUILLMARSH_ASSETS="$root/assets"
font="$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# shellcheck source=game-build.sh
source "$here/game-build.sh"

# once NAME COMMAND...: one run to its first frame; prints NAME cpu_ms=... peak_rss_mb=... (and jitted=N with JIT=1)
once() {
    local name=$1; shift
    rm -rf "$work/data" "$work/jit.txt"
    local jitenv=()
    [ "${JIT:-}" = 1 ] && jitenv=(DOTNET_JitStdOutFile="$work/jit.txt" DOTNET_JitDisasmSummary=1)
    local line
    # wait4's resource use: CPU to the microsecond (time(1) rounds it to 10 ms) and the peak RSS
    line="$name $(env "${jitenv[@]}" python3 -c '
import os, subprocess, sys
p = subprocess.Popen(sys.argv[2:], stdout=open(sys.argv[1], "w"), stderr=subprocess.STDOUT)
_, _, r = os.wait4(p.pid, 0)
print("cpu_ms=%.1f peak_rss_mb=%d" % ((r.ru_utime + r.ru_stime) * 1000, r.ru_maxrss / 1024))' "$work/out" "$@")"
    [ "${JIT:-}" = 1 ] && line="$line jitted=$(grep -c 'Tier' "$work/jit.txt" 2>/dev/null || echo 0)"
    echo "$line"
}

runs() {
    once baseline "$QM_BENCH_BASE" "$font" 0.001
    once peer "$QM_BENCH_PEER" "$font" 0.001
    for v in "$@"; do
        local n=${v%%=*} d=${v#*=} envs=(env)
        if [[ $d == *@* ]]; then envs+=("${d#*@}"); d=${d%%@*}; fi
        game_cmd "$d"
        for k in title main; do
            local start=()
            [ $k = main ] && start=(--start-screen Main)
            once "${k}_$n" "${envs[@]}" "${cmd[@]}" --counter-url http://127.0.0.1:9 "${start[@]}" --lang jpn \
                --data-dir "$work/data" --screenshot "$work/shot.png" --after 0
        done
    done
}
JIT=1 runs "$@" | tee "$work/jit.all"
for r in $(seq 1 "$rounds"); do
    echo "# round $r: $(uptime)"
    runs "$@"
done | tee "$work/all.txt"
echo "medians of $rounds rounds:"
for name in $(grep -v '^#' "$work/all.txt" | awk '{ print $1 }' | awk '!seen[$0]++'); do
    printf '%s ' "$name"
    for f in cpu_ms peak_rss_mb; do
        printf '%s=%s ' "$f" "$(grep "^$name " "$work/all.txt" | grep -o " $f=[0-9.]*" | cut -d= -f2 | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }')"
    done
    echo "jitted=$(grep "^$name " "$work/jit.all" | grep -o 'jitted=[0-9]*' | cut -d= -f2)"
done
