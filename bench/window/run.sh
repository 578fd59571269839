#!/usr/bin/env bash
# Side-by-side figures of the game's window and a bare Raylib-cs program, in one Xvfb session:
# cold start to the first presented frame, CPU while the screen stands still (title, room view, pop-up, item
# view, the display check screen), CPU per drawn frame, peak RSS; then the whole walkthrough played in the window
# in real time (wall time, peak and steady RSS, CPU per frame).
# usage: bench/window/run.sh [ROUNDS]   (needs xvfb-run; source .ci/window-setup.sh to get it)
#   QM_BENCH_GAME=path/Quillmarsh.dll   measure that build instead of publishing this tree
#   QM_BENCH_BEFORE=path/Quillmarsh.dll also measure that build in every round (title and room view), for an A/B
#   QM_BENCH_SETTLE=SECONDS             start the still window later than 3 s after the first frame
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
rounds=${1:-3}

if [ -z "${QM_BENCH_INNER:-}" ]; then
    # The game is measured as it ships: published with ahead-of-time compiled code (ReadyToRun), so that
    # start-up is not spent compiling. The baseline is a plain Release build: it has almost no code to compile.
    out=$(mktemp -d)
    trap 'rm -rf "$out"' EXIT
    # shellcheck source=game-build.sh
    source "$here/game-build.sh"
    bench_game "$out"
    dotnet build -c Release "$here/baseline/Baseline.csproj" -v q -nologo >/dev/null
    uptime
    QM_BENCH_INNER=1 QM_BENCH_GAME="$game" xvfb-run -a -s '-screen 0 1024x1024x24' "$0" "$rounds"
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
base="$here/baseline/bin/Release/net10.0/WindowBaseline.dll"
font="$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
tick=$(getconf CLK_TCK)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
settle=${QM_BENCH_SETTLE:-3} # seconds from the first frame to the still window
window=8
life=$((settle + window + 4))

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

measure() { # name, command...
    local name=$1; shift
    local out="$work/$name.out" tm="$work/$name.time"
    rm -rf "$work/data"
    /usr/bin/time -f '%M %U %S' -o "$tm" "$@" >"$out" 2>&1 &
    local timer=$!
    local pid=""
    for _ in $(seq 1 100); do pid=$(pgrep -P "$timer" || true); [ -n "$pid" ] && break; sleep 0.05; done
    for _ in $(seq 1 200); do grep -q "first frame" "$out" && break; sleep 0.05; done
    sleep "$settle"
    local t0; t0=$(cpu_ticks "$pid")
    sleep "$window"
    local t1; t1=$(cpu_ticks "$pid")
    wait "$timer" || true
    local first; first=$(grep -o 'presented [0-9]*' "$out" | grep -o '[0-9]*' || echo 0)
    local frames; frames=$(grep -o '[0-9]* frames presented' "$out" | grep -o '^[0-9]*' || echo 0)
    local rss; rss=$(tail -1 "$tm" | cut -d' ' -f1)
    local idle; idle=$(awk -v a="$t0" -v b="$t1" -v t="$tick" -v w="$window" 'BEGIN { printf "%.2f", (b - a) / t / w * 100 }')
    # The still window's CPU over its frames, for screens whose frame rate is known: the baseline draws 60 a
    # second; the title only its waiting dots, 4 a second. (The frame count over the whole run checks the rate.)
    local fps=0
    case "$name" in baseline) fps=60 ;; title*) fps=4 ;; esac
    local per; per=$(awk -v c="$idle" -v fps="$fps" 'BEGIN { printf "%.2f", (fps > 0 ? c * 10 / fps : 0) }')
    echo "$name first_frame_ms=$first idle_cpu_pct=$idle peak_rss_mb=$((rss / 1024)) frames=$frames frame_cpu_ms=$per"
}

for r in $(seq 1 "$rounds"); do
    measure baseline dotnet "$base" "$font" "$life"
    # title: the real start (no counter server runs: its figures show the waiting dots, as offline);
    # main: the room view straight away; demo: the display check screen, which stands perfectly still;
    # popup and item: a pop-up puzzle and an item's large view, reached by a script that then waits.
    measure title dotnet "$game" "${offline[@]}" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    measure main dotnet "$game" "${offline[@]}" --start-screen Main --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    if [ -n "$before" ]; then
        measure title_before dotnet "$before" "${offline[@]}" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
        measure main_before dotnet "$before" "${offline[@]}" --start-screen Main --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    fi
    measure demo dotnet "$game" "${offline[@]}" --start-screen Demo --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    measure popup dotnet "$game" "${offline[@]}" --start-screen Main --lang eng --script "$here/still-popup.txt"
    measure item dotnet "$game" "${offline[@]}" --start-screen Main --lang eng --script "$here/still-item.txt"
done | tee "$work/all.txt"

# The whole game played in the window, in real time: the walkthrough script from the title's new game to the
# ending screen. RSS is sampled every half second; "steady" is the median of the samples of its second half.
play() { # name, dll
    local name=$1 dll=$2
    local out="$work/$name.out" tm="$work/$name.time" samples="$work/$name.rss"
    /usr/bin/time -f '%M %U %S %e %x' -o "$tm" dotnet "$dll" "${offline[@]}" --lang eng --script "${QM_BENCH_SCRIPT:-$root/scripts/walkthrough.txt}" >"$out" 2>&1 &
    local timer=$!
    local pid=""
    for _ in $(seq 1 100); do pid=$(pgrep -P "$timer" || true); [ -n "$pid" ] && break; sleep 0.05; done
    : >"$samples"
    while kill -0 "$pid" 2>/dev/null; do
        awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null >>"$samples" || true
        sleep 0.5
    done
    wait "$timer" || true
    read -r peak user sys wall code < <(tail -1 "$tm")
    local frames; frames=$(grep -o '[0-9]* frames presented' "$out" | grep -o '^[0-9]*' || echo 0)
    local steady; steady=$(tail -n +$(( $(wc -l <"$samples") / 2 + 1 )) "$samples" | sort -n | awk '{ v[NR] = $1 } END { printf "%.1f", v[int((NR + 1) / 2)] / 1024 }')
    echo "$name exit=$code wall_s=$wall peak_rss_mb=$((peak / 1024)) steady_rss_mb=$steady cpu_s=$(awk -v u="$user" -v s="$sys" 'BEGIN { print u + s }') frames=$frames frame_cpu_ms=$(awk -v u="$user" -v s="$sys" -v n="$frames" 'BEGIN { printf "%.2f", (n > 0 ? (u + s) * 1000 / n : 0) }')"
}
play play "$game" | tee -a "$work/all.txt"
[ -n "$before" ] && play play_before "$before" | tee -a "$work/all.txt"
for name in play play_before; do
    grep -q "^$name " "$work/all.txt" || continue
    paste <(grep "^baseline " "$work/all.txt" | grep -o " peak_rss_mb=[0-9.]*" | cut -d= -f2 | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }') \
          <(grep "^$name " "$work/all.txt" | grep -o " peak_rss_mb=[0-9.]*" | cut -d= -f2) \
          <(grep "^$name " "$work/all.txt" | grep -o " steady_rss_mb=[0-9.]*" | cut -d= -f2) |
        awk -v n="$name" '{ printf "%s peak_rss_ratio=%.3f steady_rss_ratio=%.3f (to the baseline median)\n", n, $2 / $1, $3 / $1 }'
done

kinds="title main demo popup item"
[ -n "$before" ] && kinds="title title_before main main_before demo popup item"
# The machine's speed drifts between rounds, so each round's game/baseline ratio is the fairer comparison.
echo "median of the per-round ratios to the baseline:"
for name in $kinds; do
    for field in first_frame_ms peak_rss_mb frame_cpu_ms; do
        paste <(grep "^baseline " "$work/all.txt" | grep -o " $field=[0-9.]*" | cut -d= -f2) \
              <(grep "^$name " "$work/all.txt" | grep -o " $field=[0-9.]*" | cut -d= -f2) |
            awk '{ printf "%.3f\n", ($1 > 0 ? $2 / $1 : 0) }' | sort -n | awk -v n="$name" -v f="$field" \
            '{ v[NR] = $1 } END { printf "%s %s_ratio=%s\n", n, f, v[int((NR + 1) / 2)] }'
    done
done
echo "median of $rounds rounds:"
for name in baseline $kinds; do
    for field in first_frame_ms idle_cpu_pct peak_rss_mb frame_cpu_ms; do
        grep "^$name " "$work/all.txt" | grep -o " $field=[0-9.]*" | cut -d= -f2 | sort -n | awk -v n="$name" -v f="$field" \
            '{ v[NR] = $1 } END { printf "%s %s=%s\n", n, f, v[int((NR + 1) / 2)] }'
    done
done
