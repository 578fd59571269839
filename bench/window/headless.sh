#!/usr/bin/env bash
# The whole walkthrough on the headless host (virtual time), as fast as the game runs: game time over wall time,
# for the whole process and for the game itself (the same run less one of a script that only starts the game).
# usage: bench/window/headless.sh [RUNS]   (QM_BENCH_GAME=path/Quillmarsh[.dll] to measure that build)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
runs=${1:-15}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
# shellcheck source=game-build.sh
source "$here/game-build.sh"
bench_game "$out"
game_cmd "$game"
export QUILLMARSH_AUDIO=off QUILLMARSH_ASSETS="$root/assets"
script="${QM_BENCH_SCRIPT:-$root/scripts/walkthrough.txt}"
echo "expect-screen Title" >"$out/start.txt"
# Game time: every wait, and one frame (1/60 s) for each half of a tap, two taps for "open", one frame for "back".
game_s=$(awk '$1 == "wait" { s += $2 } $1 == "tap" || $1 == "select" || $1 == "choose" { f += 2 } $1 == "open" { f += 4 } $1 == "back" { f += 1 }
    END { printf "%.1f", s + f / 60 }' "$script")
wall() { # seconds, to the millisecond
    local t0 t1; t0=$(date +%s%N); "${cmd[@]}" --headless --lang eng --script "$1" >/dev/null; t1=$(date +%s%N)
    awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.3f", (b - a) / 1e9 }'
}
: >"$out/pairs"
for _ in $(seq 1 "$runs"); do echo "$(wall "$script") $(wall "$out/start.txt")" >>"$out/pairs"; done
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
all=$(awk '{ print $1 }' "$out/pairs" | median)
start=$(awk '{ print $2 }' "$out/pairs" | median)
itself=$(awk '{ print $1 - $2 }' "$out/pairs" | median)
echo "game time ${game_s} s; whole process ${all} s (start alone ${start} s); the game itself ${itself} s; median of $runs"
awk -v g="$game_s" -v a="$all" -v i="$itself" 'BEGIN { printf "speed: %.0fx with the process start, %.0fx for the game itself\n", g / a, (i > 0 ? g / i : 0) }'
