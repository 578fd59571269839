#!/usr/bin/env bash
# Side-by-side timings of the game's window and a bare Raylib-cs program, in one Xvfb session:
# cold start to the first presented frame, CPU while the screen stands still, peak RSS.
# usage: bench/window/run.sh [ROUNDS]   (needs xvfb-run; source .ci/window-setup.sh to get it)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
rounds=${1:-3}

if [ -z "${QM_BENCH_INNER:-}" ]; then
    # The game is measured as it ships: published with ahead-of-time compiled code (ReadyToRun), so that
    # start-up is not spent compiling. The baseline is a plain Release build: it has almost no code to compile.
    out=$(mktemp -d)
    trap 'rm -rf "$out"' EXIT
    dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
        "$root/src/Quillmarsh/Quillmarsh.csproj" -o "$out/game" -v q -nologo >/dev/null
    dotnet build -c Release "$here/baseline/Baseline.csproj" -v q -nologo >/dev/null
    QM_BENCH_INNER=1 QM_BENCH_GAME="$out/game/Quillmarsh.dll" xvfb-run -a -s '-screen 0 1024x1024x24' "$0" "$rounds"
    exit $?
fi

export QUILLMARSH_AUDIO=off # neither program plays sound; a missing sound card would only add noise
game="$QM_BENCH_GAME"
export QUILLMARSH_ASSETS="$root/assets"
base="$here/baseline/bin/Release/net10.0/WindowBaseline.dll"
font="$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
tick=$(getconf CLK_TCK)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
settle=3
window=8
life=$((settle + window + 4))

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

measure() { # name, command...
    local name=$1; shift
    local out="$work/$name.out" tm="$work/$name.time"
    /usr/bin/time -f '%M' -o "$tm" "$@" >"$out" 2>&1 &
    local timer=$!
    local pid=""
    for _ in $(seq 1 100); do pid=$(pgrep -P "$timer" || true); [ -n "$pid" ] && break; sleep 0.05; done
    for _ in $(seq 1 200); do grep -q "first frame" "$out" && break; sleep 0.05; done
    sleep "$settle"
    local t0; t0=$(cpu_ticks "$pid")
    sleep "$window"
    local t1; t1=$(cpu_ticks "$pid")
    wait "$timer"
    local first; first=$(grep -o 'presented [0-9]*' "$out" | grep -o '[0-9]*')
    local rss; rss=$(tail -1 "$tm")
    local idle; idle=$(awk -v a="$t0" -v b="$t1" -v t="$tick" -v w="$window" 'BEGIN { printf "%.1f", (b - a) / t / w * 100 }')
    echo "$name first_frame_ms=$first idle_cpu_pct=$idle peak_rss_mb=$((rss / 1024))"
}

for r in $(seq 1 "$rounds"); do
    measure baseline dotnet "$base" "$font" "$life"
    # game: the real start, on the title screen (no counter server: its figures show the waiting dots);
    # demo: the display check screen, which stands perfectly still, for the idle figure.
    measure game dotnet "$game" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    measure demo dotnet "$game" --start-screen Demo --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
done | tee "$work/all.txt"

# The machine's speed drifts between rounds, so each round's game/baseline ratio is the fairer comparison.
echo "median of the per-round ratios to the baseline:"
for name in game demo; do
    for field in first_frame_ms peak_rss_mb; do
        paste <(grep "^baseline " "$work/all.txt" | grep -o "$field=[0-9.]*" | cut -d= -f2) \
              <(grep "^$name " "$work/all.txt" | grep -o "$field=[0-9.]*" | cut -d= -f2) |
            awk '{ printf "%.3f\n", $2 / $1 }' | sort -n | awk -v n="$name" -v f="$field" \
            '{ v[NR] = $1 } END { printf "%s %s_ratio=%s\n", n, f, v[int((NR + 1) / 2)] }'
    done
done
echo "median of $rounds rounds:"
for name in baseline game demo; do
    for field in first_frame_ms idle_cpu_pct peak_rss_mb; do
        grep "^$name " "$work/all.txt" | grep -o "$field=[0-9.]*" | cut -d= -f2 | sort -n | awk -v n="$name" -v f="$field" \
            '{ v[NR] = $1 } END { printf "%s %s=%s\n", n, f, v[int((NR + 1) / 2)] }'
    done
done
