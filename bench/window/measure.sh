#!/usr/bin/env bash
# The two measurements the window benches share, sourced by run.sh, ab.sh and play.sh. The caller sets $work (a
# scratch folder), $tick (getconf CLK_TCK), $settle and $window (seconds), and $root (the checkout).

# shellcheck source=game-build.sh
source "$(dirname "${BASH_SOURCE[0]}")/game-build.sh"

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat" 2>/dev/null || echo 0; }

# measure NAME COMMAND...: the first presented frame, CPU over $window seconds of the still window from $settle
# seconds after the first frame, peak RSS, the frames presented and, for screens whose frame rate is known, the
# still CPU per frame: the bare windows (baseline, peer) draw 60 a second; the title only its waiting dots, 4 a second (the frame
# count over the whole run checks the rate). Then the texture cache's peak and uploads that the game logs at exit.
measure() {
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
    if ! kill -0 "$pid" 2>/dev/null; then
        # One program that ended early (a script that failed, a crash) is reported, not the end of the whole bench.
        wait "$timer" || true
        echo "$name ended before its still window was over: $(tail -2 "$out" | tr '\n' ' ')"
        return
    fi
    local t1; t1=$(cpu_ticks "$pid")
    wait "$timer" || true
    local first; first=$(grep -o 'presented [0-9]*' "$out" | grep -o '[0-9]*' || echo 0)
    local frames; frames=$(grep -o '[0-9]* frames presented' "$out" | grep -o '^[0-9]*' || echo 0)
    local rss; rss=$(tail -1 "$tm" | cut -d' ' -f1)
    local idle; idle=$(awk -v a="$t0" -v b="$t1" -v t="$tick" -v w="$window" 'BEGIN { printf "%.2f", (b - a) / t / w * 100 }')
    local fps=0
    case "$name" in baseline | peer | bare*) fps=60 ;; title*) fps=4 ;; esac
    local per; per=$(awk -v c="$idle" -v fps="$fps" 'BEGIN { printf "%.2f", (fps > 0 ? c * 10 / fps : 0) }')
    echo "$name first_frame_ms=$first idle_cpu_pct=$idle peak_rss_mb=$((rss / 1024)) frames=$frames frame_cpu_ms=$per $(grep -o 'textures at most.*' "$out" || true)"
}

# play NAME ROUND COMMAND...: the whole walkthrough (or $QM_BENCH_SCRIPT) played in the window in real time, the
# counter unanswered: exit code, wall time, peak RSS, steady RSS (the median of VmRSS sampled every 0.5 s over the
# second half of the run), CPU per presented frame, the texture cache's figures. With QM_BENCH_SMAPS=DIR,
# DIR/NAME.ROUND.smaps keeps /proc/PID/smaps from when the RSS was highest (see smaps.py).
play() {
    local name=$1 round=$2; shift 2
    local out="$work/$name.out" tm="$work/$name.time" samples="$work/$name.rss" max=0 snap=""
    [ -n "${QM_BENCH_SMAPS:-}" ] && snap="$QM_BENCH_SMAPS/$name.$round.smaps"
    /usr/bin/time -f '%M %U %S %e %x' -o "$tm" "$@" --counter-url http://127.0.0.1:9 --lang eng \
        --script "${QM_BENCH_SCRIPT:-$root/scripts/walkthrough.txt}" >"$out" 2>&1 &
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
    local peak user sys wall code
    read -r peak user sys wall code < <(tail -1 "$tm")
    local frames; frames=$(grep -o '[0-9]* frames presented' "$out" | grep -o '^[0-9]*' || echo 0)
    local steady; steady=$(tail -n +$(( $(wc -l <"$samples") / 2 + 1 )) "$samples" | sort -n | awk '{ v[NR] = $1 } END { printf "%.1f", v[int((NR + 1) / 2)] / 1024 }')
    echo "$name exit=$code wall_s=$wall peak_rss_mb=$((peak / 1024)) steady_rss_mb=$steady cpu_s=$(awk -v u="$user" -v s="$sys" 'BEGIN { print u + s }') frames=$frames frame_cpu_ms=$(awk -v u="$user" -v s="$sys" -v n="$frames" 'BEGIN { printf "%.2f", (n > 0 ? (u + s) * 1000 / n : 0) }') $(grep -o 'textures at most.*' "$out" || true)"
}
