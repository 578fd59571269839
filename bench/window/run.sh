#!/usr/bin/env bash
# Side-by-side figures of the game's window, a bare Raylib-cs program (the floor) and a bare MonoGame one (the peer),
# all three published as the game ships, in one Xvfb session, alternating every round:
# cold start to the first presented frame, CPU while the screen stands still (title, room view, pop-up, item
# view, the display check screen), CPU per drawn frame, peak RSS; then the whole walkthrough played in the window
# in real time (wall time, peak and steady RSS, CPU per frame).
# usage: bench/window/run.sh [ROUNDS]   (needs xvfb-run; source .ci/window-setup.sh to get it)
#   QM_BENCH_GAME=path/Quillmarsh[.dll] measure that build (a self-contained executable or a framework-dependent
#                                       Quillmarsh.dll) instead of publishing this tree as it ships
#   QM_BENCH_BEFORE=path/Quillmarsh[.dll] also measure that build in every round (title and room view), for an A/B
#   QM_BENCH_SETTLE=SECONDS             start the still window later than 3 s after the first frame
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
rounds=${1:-3}

if [ -z "${QM_BENCH_INNER:-}" ]; then
    # The game is measured as it ships, and so are the floor and the peer (see game-build.sh).
    out=$(mktemp -d)
    trap 'rm -rf "$out"' EXIT
    # shellcheck source=game-build.sh
    source "$here/game-build.sh"
    bench_game "$out"
    bench_floors "$out"
    uptime
    QM_BENCH_INNER=1 QM_BENCH_GAME="$game" QM_BENCH_BASE="$base" QM_BENCH_PEER="$peer" xvfb-run -a -s '-screen 0 1024x1024x24' "$0" "$rounds"
    uptime
    exit $?
fi

export QUILLMARSH_AUDIO=off # neither program plays sound; a missing sound card would only add noise
# The counter on a port where nothing listens, whatever else runs on this machine: the title then shows its
# waiting dots for as long as it is open, the usual case offline.
offline=(--counter-url http://127.0.0.1:9)
game="$QM_BENCH_GAME"
before="${QM_BENCH_BEFORE:-}"
export QUILLMARSH_ASSETS="$root/assets"
base="$QM_BENCH_BASE" peer="$QM_BENCH_PEER"
font="$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
tick=$(getconf CLK_TCK)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
settle=${QM_BENCH_SETTLE:-3} # seconds from the first frame to the still window
window=8
life=$((settle + window + 4))

# shellcheck source=measure.sh
source "$here/measure.sh"

game_cmd "$game"; run_game=("${cmd[@]}")
run_before=()
[ -n "$before" ] && { game_cmd "$before"; run_before=("${cmd[@]}"); }
for r in $(seq 1 "$rounds"); do
    echo "# round $r: $(uptime)"
    measure baseline "$base" "$font" "$life"
    measure peer "$peer" "$font" "$life"
    # title: the real start (no counter server runs: its figures show the waiting dots, as offline);
    # main: the room view straight away; demo: the display check screen, which stands perfectly still;
    # popup and item: a pop-up puzzle and an item's large view, reached by a script that then waits.
    measure title "${run_game[@]}" "${offline[@]}" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    measure main "${run_game[@]}" "${offline[@]}" --start-screen Main --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    if [ -n "$before" ]; then
        measure title_before "${run_before[@]}" "${offline[@]}" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
        measure main_before "${run_before[@]}" "${offline[@]}" --start-screen Main --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    fi
    measure demo "${run_game[@]}" "${offline[@]}" --start-screen Demo --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    measure popup "${run_game[@]}" "${offline[@]}" --start-screen Main --lang eng --script "$here/still-popup.txt"
    measure item "${run_game[@]}" "${offline[@]}" --start-screen Main --lang eng --script "$here/still-item.txt"
done | tee "$work/all.txt"

# The whole game played in the window, in real time: the walkthrough script from the title's new game to the
# ending screen.
play play 1 "${run_game[@]}" | tee -a "$work/all.txt"
[ -n "$before" ] && play play_before 1 "${run_before[@]}" | tee -a "$work/all.txt"
for name in play play_before; do
    grep -q "^$name " "$work/all.txt" || continue
    for ref in baseline peer; do
        paste <(grep "^$ref " "$work/all.txt" | grep -o " peak_rss_mb=[0-9.]*" | cut -d= -f2 | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }') \
              <(grep "^$name " "$work/all.txt" | grep -o " peak_rss_mb=[0-9.]*" | cut -d= -f2) \
              <(grep "^$name " "$work/all.txt" | grep -o " steady_rss_mb=[0-9.]*" | cut -d= -f2) |
            awk -v n="$name" -v r="$ref" '{ printf "%s peak_rss_ratio=%.3f steady_rss_ratio=%.3f (to the %s median)\n", n, $2 / $1, $3 / $1, r }'
    done
done

kinds="title main demo popup item"
[ -n "$before" ] && kinds="title title_before main main_before demo popup item"
# The machine's speed drifts between rounds, so each round's game/floor ratio is the fairer comparison.
for ref in baseline peer; do
    echo "median of the per-round ratios to the $ref:"
    for name in $kinds $([ $ref = peer ] && echo baseline); do
        for field in first_frame_ms peak_rss_mb frame_cpu_ms; do
            paste <(grep "^$ref " "$work/all.txt" | grep -o " $field=[0-9.]*" | cut -d= -f2) \
                  <(grep "^$name " "$work/all.txt" | grep -o " $field=[0-9.]*" | cut -d= -f2) |
                awk '{ printf "%.3f\n", ($1 > 0 ? $2 / $1 : 0) }' | sort -n | awk -v n="$name" -v f="$field" \
                '{ v[NR] = $1 } END { printf "%s %s_ratio=%s\n", n, f, v[int((NR + 1) / 2)] }'
        done
    done
done
echo "median of $rounds rounds:"
for name in baseline peer $kinds; do
    for field in first_frame_ms idle_cpu_pct peak_rss_mb frame_cpu_ms; do
        grep "^$name " "$work/all.txt" | grep -o " $field=[0-9.]*" | cut -d= -f2 | sort -n | awk -v n="$name" -v f="$field" \
            '{ v[NR] = $1 } END { printf "%s %s=%s\n", n, f, v[int((NR + 1) / 2)] }'
    done
done
