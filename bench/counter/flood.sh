#!/usr/bin/env bash
# The counter server while one client floods it with idle connections, on loopback: CONNECTIONS (default 2000)
# connections that send nothing or trickle headers, each reopened as soon as the server closes it, while two
# well-behaved clients ask for a total PER_SECOND (default 4) times a second for DURATION seconds (default 20),
# one on a kept-alive connection, one on a new connection each time. Goal: every request answered within 1 s.
# Usage: bench/counter/flood.sh [REV...]   each REV (a commit, e.g. main) is measured too, built from a clean export
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
duration="${DURATION:-20}"
connections="${CONNECTIONS:-2000}"
per_second="${PER_SECOND:-4}"

source "$here/common.sh" flood-bench

# Both ends hold a socket per connection.
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
need=$((connections + 500))
if [ "$(ulimit -n)" != unlimited ] && [ "$(ulimit -n)" -lt "$need" ]; then
    echo "the open-file limit ($(ulimit -n)) is below the $need this run needs; set CONNECTIONS lower" >&2
    exit 2
fi

echo "building (Release)..." >&2
dotnet build -c Release -v q -nologo "$here/Flood" >/dev/null
flood_dll="$here/Flood/bin/Release/net10.0/Flood.dll"
builds=("working tree=$root")
for rev in "$@"; do
    dir="$work/rev-$rev"
    mkdir -p "$dir"
    git -C "$root" archive "$rev" Directory.Build.props .editorconfig src/Quillmarsh.CounterServer | tar -x -C "$dir"
    builds+=("$rev ($(git -C "$root" rev-parse --short "$rev"))=$dir")
done

echo "date: $(date -u +%Y-%m-%d), $(nproc) CPUs, load $(cut -d' ' -f1-3 /proc/loadavg); $connections flood connections, $per_second requests/s per client for ${duration}s, 5 s client timeout"
for build in "${builds[@]}"; do
    name="${build%%=*}"
    src="${build#*=}"
    dotnet build -c Release -v q -nologo "$src/src/Quillmarsh.CounterServer" >/dev/null
    port="$(free_port)"
    rm -f "$work/counter.db"*
    dotnet "$src/src/Quillmarsh.CounterServer/bin/Release/net10.0/Quillmarsh.CounterServer.dll" \
        --urls "http://127.0.0.1:$port" --Counter:SqlitePath="$work/counter.db" > "$work/server.log" 2>&1 &
    pids=($!)
    wait_for "http://127.0.0.1:$port/quillmarsh/play.txt" "${pids[0]}" || { cat "$work/server.log" >&2; exit 1; }
    echo
    echo "== $name"
    dotnet "$flood_dll" "http://127.0.0.1:$port" "$connections" "$duration" "$per_second"
    kill "${pids[0]}"; wait "${pids[0]}" 2>/dev/null || true
    pids=()
done
