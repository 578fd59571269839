#!/usr/bin/env bash
# Several builds (or one build under several environments) side by side with the bare window, in one Xvfb
# session: every round runs the baseline, then each KIND for each build in turn, so all see the same load.
# Figures per run as in run.sh: first presented frame, CPU over 8 s of the still window from 3 s after the first
# frame, peak RSS, and the texture cache's peak and uploads that the game logs at exit.
# usage: bench/window/ab.sh ROUNDS "title main" NAME=path/Quillmarsh.dll[@VAR=VALUE] ...
#   e.g. bench/window/ab.sh 5 title before=b/Quillmarsh.dll after=a/Quillmarsh.dll lp0=a/Quillmarsh.dll@LP_NUM_THREADS=0
#   QM_BENCH_SETTLE=SECONDS   start the still window later than 3 s after the first frame
# Prints every run, then the medians per name and the medians of the per-round ratios to the baseline.
set -uo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
if [ -z "${QM_BENCH_INNER:-}" ]; then
    dotnet build -c Release "$here/baseline/Baseline.csproj" -v q -nologo >/dev/null
    QM_BENCH_INNER=1 exec xvfb-run -a -s '-screen 0 1024x1024x24' "$0" "$@"
fi
rounds=$1 kinds=$2
shift 2
export QUILLMARSH_AUDIO=off QUILLMARSH_ASSETS="$root/assets"
offline=(--counter-url http://127.0.0.1:9)
base="$here/baseline/bin/Release/net10.0/WindowBaseline.dll"
font="$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
tick=$(getconf CLK_TCK)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
settle=${QM_BENCH_SETTLE:-3} window=8
life=$((settle + window + 4))
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
measure() { # name, command...
    local name=$1; shift
    local out="$work/$name.out" tm="$work/$name.time"
    rm -rf "$work/data"
    /usr/bin/time -f '%M %U %S' -o "$tm" "$@" >"$out" 2>&1 &
    local timer=$! pid=""
    for _ in $(seq 1 100); do pid=$(pgrep -P "$timer" || true); [ -n "$pid" ] && break; sleep 0.05; done
    for _ in $(seq 1 200); do grep -q "first frame" "$out" && break; sleep 0.05; done
    sleep "$settle"
    local t0; t0=$(cpu_ticks "$pid")
    sleep "$window"
    local t1; t1=$(cpu_ticks "$pid")
    wait "$timer" || true
    local first; first=$(grep -o 'presented [0-9]*' "$out" | grep -o '[0-9]*' || echo 0)
    local rss; rss=$(tail -1 "$tm" | cut -d' ' -f1)
    local idle; idle=$(awk -v a="$t0" -v b="$t1" -v t="$tick" -v w="$window" 'BEGIN { printf "%.2f", (b - a) / t / w * 100 }')
    echo "$name first_frame_ms=$first idle_cpu_pct=$idle peak_rss_mb=$((rss / 1024)) $(grep -o 'textures at most.*' "$out" || true)"
}
for r in $(seq 1 "$rounds"); do
    echo "# round $r: $(uptime)"
    measure baseline dotnet "$base" "$font" "$life"
    for k in $kinds; do
        for v in "$@"; do
            n=${v%%=*} d=${v#*=} envs=(env)
            if [[ $d == *@* ]]; then envs+=("${d#*@}"); d=${d%%@*}; fi
            case $k in
                title) measure "${k}_$n" "${envs[@]}" dotnet "$d" "${offline[@]}" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life" ;;
                main) measure "${k}_$n" "${envs[@]}" dotnet "$d" "${offline[@]}" --start-screen Main --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life" ;;
                *) echo "unknown kind $k (title, main)" >&2; exit 2 ;;
            esac
        done
    done
done | tee "$work/all.txt"
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
field() { grep "^$1 " "$work/all.txt" | grep -o " $2=[0-9.]*" | cut -d= -f2; }
echo "medians of $rounds rounds (per-round ratios to the baseline in brackets):"
for name in $(grep -v '^#' "$work/all.txt" | awk '{ print $1 }' | awk '!seen[$0]++'); do
    line=$name
    for f in first_frame_ms idle_cpu_pct peak_rss_mb; do
        line="$line $f=$(field "$name" $f | median)"
        case $f in idle_cpu_pct) continue ;; esac
        line="$line [$(paste <(field baseline $f) <(field "$name" $f) | awk '{ printf "%.3f\n", ($1 > 0 ? $2 / $1 : 0) }' | median)x]"
    done
    echo "$line"
done
