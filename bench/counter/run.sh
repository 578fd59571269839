#!/usr/bin/env bash
# Counter server throughput beside its floors, 64 connections, on loopback:
#   GET  /quillmarsh/play.txt   vs nginx serving a static file of the same size
#   POST /quillmarsh/counter.php (durable, group-committed) vs a single-threaded
#        loop of durable single-row SQLite updates on the same file system.
# Usage: bench/counter/run.sh   (DURATION=seconds per run, default 5; THREADS=wrk threads, default 4)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
duration="${DURATION:-5}"
threads="${THREADS:-4}"
connections=64

need=()
command -v wrk >/dev/null 2>&1 || need+=(wrk)
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx-light)
if [ "${#need[@]}" -gt 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 \
        || { apt-get update -qq >/dev/null && apt-get install -y -qq "${need[@]}" >/dev/null; }
fi
nginx_bin="$(command -v nginx || echo /usr/sbin/nginx)"

source "$here/common.sh" counter-bench

# Requests/sec from wrk's report, and the count of non-2xx replies.
rps() { awk '/^Requests\/sec:/ {printf "%.0f", $2}' "$1"; }
non2xx() { awk '/Non-2xx/ {print $NF; found=1} END {if (!found) print 0}' "$1"; }
total() { awk '/requests in/ {print $1}' "$1"; }

echo "building (Release)..." >&2
dotnet build -c Release -v q -nologo "$root/src/Quillmarsh.CounterServer" >/dev/null
dotnet build -c Release -v q -nologo "$here/SqliteFloor" >/dev/null
server_dll="$root/src/Quillmarsh.CounterServer/bin/Release/net10.0/Quillmarsh.CounterServer.dll"
floor_dll="$here/SqliteFloor/bin/Release/net10.0/SqliteFloor.dll"

# nginx workers drop to an unprivileged user: the files must be world-readable.
chmod 755 "$work"
mkdir -p "$work/www/quillmarsh"
printf '1234567' > "$work/www/quillmarsh/play.txt"
chmod -R a+rX "$work/www"
nginx_port="$(free_port)"
cat > "$work/nginx.conf" <<CONF
worker_processes auto;
pid $work/nginx.pid;
error_log $work/nginx-error.log warn;
daemon off;
events { worker_connections 4096; }
http {
    access_log off;
    keepalive_requests 1000000;
    server {
        listen 127.0.0.1:$nginx_port;
        root $work/www;
        default_type text/plain;
    }
}
CONF
"$nginx_bin" -e "$work/nginx-error.log" -p "$work" -c "$work/nginx.conf" &
pids+=($!)

server_port="$(free_port)"
dotnet "$server_dll" --urls "http://127.0.0.1:$server_port" --Counter:SqlitePath="$work/counter.db" \
    > "$work/server.log" 2>&1 &
pids+=($!)

nginx_url="http://127.0.0.1:$nginx_port/quillmarsh/play.txt"
server_url="http://127.0.0.1:$server_port"
wait_for "$nginx_url"
wait_for "$server_url/quillmarsh/play.txt"

run_wrk() { # name, seconds, wrk arguments...
    local name="$1" secs="$2"; shift 2
    wrk -t"$threads" -c"$connections" -d"${secs}s" "$@" > "$work/$name.txt"
}

echo "warming up..." >&2
run_wrk warm-nginx 1 "$nginx_url"
run_wrk warm-get 1 "$server_url/quillmarsh/play.txt"
run_wrk warm-post 1 -s "$here/post.lua" "$server_url/quillmarsh/counter.php"

echo "measuring ${duration}s per run..." >&2
run_wrk nginx "$duration" "$nginx_url"
run_wrk get "$duration" "$server_url/quillmarsh/play.txt"
before_post="$(curl -sf "$server_url/quillmarsh/play.txt")"
run_wrk post "$duration" -s "$here/post.lua" "$server_url/quillmarsh/counter.php"
after_post="$(curl -sf "$server_url/quillmarsh/play.txt")"
floor_line="$(dotnet "$floor_dll" "$work/floor.db" "$duration")"
floor_rps="${floor_line##*per_second=}"

nginx_rps="$(rps "$work/nginx.txt")"
get_rps="$(rps "$work/get.txt")"
post_rps="$(rps "$work/post.txt")"
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }

echo
echo "date: $(date -u +%Y-%m-%d), $(nproc) CPUs, wrk -t$threads -c$connections -d${duration}s"
printf '| %-38s | %12s | %10s | %8s |\n' "run" "requests/s" "floor" "x floor"
printf '|%s|%s|%s|%s|\n' "$(printf -- '-%.0s' {1..40})" "$(printf -- '-%.0s' {1..14})" "$(printf -- '-%.0s' {1..12})" "$(printf -- '-%.0s' {1..10})"
printf '| %-38s | %12s | %10s | %8s |\n' "GET play.txt, nginx static file" "$nginx_rps" "" ""
printf '| %-38s | %12s | %10s | %8s |\n' "GET play.txt, counter server" "$get_rps" "$nginx_rps" "$(ratio "$get_rps" "$nginx_rps")"
printf '| %-38s | %12s | %10s | %8s |\n' "durable UPDATE loop, 1 thread (SQLite)" "$floor_rps" "" ""
printf '| %-38s | %12s | %10s | %8s |\n' "POST counter.php, counter server" "$post_rps" "$floor_rps" "$(ratio "$post_rps" "$floor_rps")"
echo
echo "non-2xx replies: nginx $(non2xx "$work/nginx.txt"), GET $(non2xx "$work/get.txt"), POST $(non2xx "$work/post.txt")"
echo "POST run: wrk completed $(total "$work/post.txt") requests; play total went $before_post -> $after_post (+$((after_post - before_post)))"
