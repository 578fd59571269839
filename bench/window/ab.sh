#!/usr/bin/env bash
# Several builds (or one build under several environments) side by side with the bare window, in one Xvfb
# session: every round runs the bare Raylib-cs window (the floor) and the bare MonoGame one (the peer), both published
# as the game ships, then each KIND for each build in turn, so all see the same load.
# Figures per run as in run.sh: first presented frame, CPU over 8 s of the still window from 3 s after the first
# frame, peak RSS, and the texture cache's peak and uploads that the game logs at exit.
# usage: bench/window/ab.sh ROUNDS "title main" NAME=path/Quillmarsh.dll[@VAR=VALUE] ...
#   (or NAME=path/Quillmarsh, the executable of a self-contained build; a NAME starting with "bare" is the bare
#   window published another way, e.g. bare_sc=path/WindowBaseline, and runs as KIND "bare" only)
#   e.g. bench/window/ab.sh 5 title before=b/Quillmarsh.dll after=a/Quillmarsh.dll lp0=a/Quillmarsh.dll@LP_NUM_THREADS=0
#   QM_BENCH_SETTLE=SECONDS   start the still window later than 3 s after the first frame
# Prints every run, then the medians per name and the medians of the per-round ratios to the baseline.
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
rounds=$1 kinds=$2
shift 2
export QUILLMARSH_AUDIO=off QUILLMARSH_ASSETS="$root/assets"
offline=(--counter-url http://127.0.0.1:9)
base="$QM_BENCH_BASE" peer="$QM_BENCH_PEER"
font="$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
tick=$(getconf CLK_TCK)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
settle=${QM_BENCH_SETTLE:-3} window=8
life=$((settle + window + 4))
# shellcheck source=measure.sh
source "$here/measure.sh"
for r in $(seq 1 "$rounds"); do
    echo "# round $r: $(uptime)"
    measure baseline "$base" "$font" "$life"
    measure peer "$peer" "$font" "$life"
    for k in $kinds; do
        for v in "$@"; do
            n=${v%%=*} d=${v#*=} envs=(env)
            if [[ $d == *@* ]]; then envs+=("${d#*@}"); d=${d%%@*}; fi
            # Builds named bare* are the bare window published another way: they run as the kind "bare" only.
            if [[ $k == bare && $n != bare* || $k != bare && $n == bare* ]]; then continue; fi
            game_cmd "$d"
            case $k in
                bare) measure "${k}_$n" "${envs[@]}" "${cmd[@]}" "$font" "$life" ;;
                title) measure "${k}_$n" "${envs[@]}" "${cmd[@]}" "${offline[@]}" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life" ;;
                main) measure "${k}_$n" "${envs[@]}" "${cmd[@]}" "${offline[@]}" --start-screen Main --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life" ;;
                *) echo "unknown kind $k (title, main, bare)" >&2; exit 2 ;;
            esac
        done
    done
done | tee "$work/all.txt"
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
field() { grep "^$1 " "$work/all.txt" | grep -o " $2=[0-9.]*" | cut -d= -f2; }
ratio() { paste <(field "$1" "$3") <(field "$2" "$3") | awk '{ printf "%.3f\n", ($1 > 0 ? $2 / $1 : 0) }' | median; }
echo "medians of $rounds rounds (per-round ratios to the baseline, then to the peer, in brackets):"
for name in $(grep -v '^#' "$work/all.txt" | awk '{ print $1 }' | awk '!seen[$0]++'); do
    line=$name
    for f in first_frame_ms idle_cpu_pct peak_rss_mb; do
        line="$line $f=$(field "$name" $f | median)"
        case $f in idle_cpu_pct) continue ;; esac
        line="$line [$(ratio baseline "$name" $f)x $(ratio peer "$name" $f)x]"
    done
    echo "$line"
done
