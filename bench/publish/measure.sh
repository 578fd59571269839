#!/usr/bin/env bash
# Inside one Xvfb session: each round starts every published variant and the baseline once, in turn.
# usage: measure.sh WORK ROUNDS FONT   (run.sh calls it)
set -eu
work=$1 rounds=$2 font=$3
life=4

measure() { # name, command...
    local name=$1; shift
    /usr/bin/time -f "%M" -o "$work/$name.time" "$@" >"$work/$name.out" 2>&1 || true
    local first; first=$(grep -o 'presented [0-9]*' "$work/$name.out" | grep -o '[0-9]*' || true)
    if [ -z "$first" ]; then
        echo "$name failed to draw: $(tail -3 "$work/$name.out" | tr '\n' ' ' | cut -c1-300)" >&2
        return 0
    fi
    echo "$name first_frame_ms=$first peak_rss_mb=$(( $(tail -1 "$work/$name.time") / 1024 ))"
}

names=()
for d in $(cd "$work" && ls -d */ | tr -d /); do
    n=$d
    d="$work/$d"
    [ -x "$d/Quillmarsh" ] && names+=("$n")
done
for r in $(seq 1 "$rounds"); do
    measure baseline "$work/baseline/WindowBaseline" "$font" "$life"
    measure baseline_trimmed "$work/baseline-trimmed/WindowBaseline" "$font" "$life"
    for n in "${names[@]}"; do
        measure "$n" "$work/$n/Quillmarsh" --lang jpn --data-dir "$work/data" --screenshot "$work/shot.png" --after "$life"
    done
done | tee "$work/all.txt"

echo "median of $rounds rounds (and of the per-round ratios to the baseline):"
for n in baseline baseline_trimmed "${names[@]}"; do
    line="$n"
    for field in first_frame_ms peak_rss_mb; do
        grep -q "^$n " "$work/all.txt" || { line="$line (never drew a frame)"; break; }
        med=$(grep "^$n " "$work/all.txt" | grep -o "$field=[0-9]*" | cut -d= -f2 | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }')
        ratio=$(paste <(grep "^baseline " "$work/all.txt" | grep -o "$field=[0-9]*" | cut -d= -f2) \
                      <(grep "^$n " "$work/all.txt" | grep -o "$field=[0-9]*" | cut -d= -f2) |
                awk '{ printf "%.3f\n", $2 / $1 }' | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }')
        line="$line $field=$med (${ratio}x)"
    done
    echo "$line"
done
