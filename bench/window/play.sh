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
# shellcheck source=measure.sh
source "$here/measure.sh"
for r in $(seq 1 "$rounds"); do
    echo "# round $r: $(uptime)"
    for v in "$@"; do
        n=${v%%=*} d=${v#*=} envs=(env)
        if [[ $d == *@* ]]; then envs+=("${d#*@}"); d=${d%%@*}; fi
        game_cmd "$d"; play "$n" "$r" "${envs[@]}" "${cmd[@]}"
    done
done
