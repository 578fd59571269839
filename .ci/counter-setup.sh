# shellcheck shell=bash
# Sourced by .ci/run: gives the counter server's tests a PostgreSQL database.
#
# Installs PostgreSQL when it is missing, runs a private server on 127.0.0.1
# (port 5432 when free, else the next free one) from a data folder under
# ${TMPDIR:-/tmp}, creates the test database and exports QUILLMARSH_TEST_PG.
# Sourcing it again reuses the running server; quillmarsh_pg_stop stops the
# server when this sourcing started it. It never fails the caller:
# when PostgreSQL cannot be had, it prints one line and leaves
# QUILLMARSH_TEST_PG unset, and the PostgreSQL tests skip.

_qm_pg_setup() {
    local state="${QUILLMARSH_PG_DIR:-${TMPDIR:-/tmp}/quillmarsh-ci-pg}"
    local data="$state/data" db="quillmarsh_test" bin="" port="" password="" v

    _qm_pg_bin() {
        local d
        for d in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
            if [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ]; then
                echo "$d"
                return 0
            fi
        done
        if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
            dirname "$(command -v initdb)"
            return 0
        fi
        return 1
    }

    # Runs a command as the owner of the data folder (postgres refuses to run as root).
    _qm_pg_as() {
        if [ "$(id -u)" -eq 0 ]; then
            (cd "$state" && runuser -u postgres -- "$@")
        else
            (cd "$state" && "$@")
        fi
    }

    _qm_port_busy() {
        (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
    }

    bin="$(_qm_pg_bin)" || bin=""
    if [ -z "$bin" ]; then
        if ! command -v apt-get >/dev/null 2>&1; then
            echo "counter-setup: no PostgreSQL and no apt-get; PostgreSQL tests will be skipped"
            return 0
        fi
        export DEBIAN_FRONTEND=noninteractive
        # The package list may be missing or stale on a fresh machine: update only if the first try fails.
        if ! apt-get install -y -qq postgresql >/dev/null 2>&1; then
            apt-get update -qq >/dev/null 2>&1 || true
            apt-get install -y -qq postgresql >/dev/null 2>&1 || true
        fi
        bin="$(_qm_pg_bin)" || bin=""
        if [ -z "$bin" ]; then
            echo "counter-setup: PostgreSQL could not be installed; PostgreSQL tests will be skipped"
            return 0
        fi
    fi

    if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
        echo "counter-setup: no postgres user to run the server as; PostgreSQL tests will be skipped"
        return 0
    fi

    mkdir -p "$state"
    chmod 700 "$state"
    if [ "$(id -u)" -eq 0 ]; then
        chown postgres: "$state"
    fi

    if [ -f "$state/port" ] && [ -f "$state/password" ] \
        && _qm_pg_as "$bin/pg_ctl" -D "$data" status >/dev/null 2>&1; then
        port="$(cat "$state/port")"
        password="$(cat "$state/password")"
    else
        if [ ! -f "$data/PG_VERSION" ]; then
            rm -rf "$data"
            # A fresh random password for this data folder; it lives only in the folder (mode 600).
            password="$(head -c 24 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')"
            printf '%s\n' "$password" > "$state/password"
            chmod 600 "$state/password"
            [ "$(id -u)" -eq 0 ] && chown postgres: "$state/password"
            if ! _qm_pg_as "$bin/initdb" -D "$data" -U postgres --pwfile="$state/password" \
                --auth-local=scram-sha-256 --auth-host=scram-sha-256 -E UTF8 --no-locale \
                >"$state/initdb.log" 2>&1; then
                echo "counter-setup: initdb failed (see $state/initdb.log); PostgreSQL tests will be skipped"
                return 0
            fi
        fi
        password="$(cat "$state/password")"
        port=5432
        while _qm_port_busy "$port"; do
            port=$((port + 1))
            if [ "$port" -gt 5532 ]; then
                echo "counter-setup: no free port for PostgreSQL; PostgreSQL tests will be skipped"
                return 0
            fi
        done
        if ! _qm_pg_as "$bin/pg_ctl" -D "$data" -l "$state/server.log" -w -t 60 \
            -o "-c listen_addresses=127.0.0.1 -p $port -k $state" start >/dev/null 2>&1; then
            echo "counter-setup: PostgreSQL did not start (see $state/server.log); PostgreSQL tests will be skipped"
            return 0
        fi
        echo "$port" > "$state/port"
        # Started here, so stopped by whoever sourced this (quillmarsh_pg_stop); a server found running is left be.
        _qm_pg_started_bin="$bin"
        _qm_pg_started_state="$state"
    fi

    if ! PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -qtAX \
        -c "SELECT 1 FROM pg_database WHERE datname = '$db'" 2>/dev/null | grep -q 1; then
        if ! PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -qtAX \
            -c "CREATE DATABASE $db" >/dev/null 2>&1; then
            echo "counter-setup: could not create database $db; PostgreSQL tests will be skipped"
            return 0
        fi
    fi

    v="$("$bin/postgres" --version 2>/dev/null | awk '{print $3}')"
    export QUILLMARSH_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=$db"
    echo "counter-setup: PostgreSQL ${v:-?} on 127.0.0.1:$port, database $db (QUILLMARSH_TEST_PG set)"
    return 0
}

# Stops the server this file started, if it started one; .ci/run calls it on its way out, whatever the outcome.
quillmarsh_pg_stop() {
    [ -n "${_qm_pg_started_state:-}" ] || return 0
    local ctl=("$_qm_pg_started_bin/pg_ctl" -D "$_qm_pg_started_state/data" -m fast -w -t 30 stop)
    if [ "$(id -u)" -eq 0 ]; then
        (cd "$_qm_pg_started_state" && runuser -u postgres -- "${ctl[@]}") >/dev/null 2>&1
    else
        (cd "$_qm_pg_started_state" && "${ctl[@]}") >/dev/null 2>&1
    fi
    rm -f "$_qm_pg_started_state/port"
    unset _qm_pg_started_state _qm_pg_started_bin
}

_qm_pg_setup || true
unset -f _qm_pg_setup _qm_pg_bin _qm_pg_as _qm_port_busy
