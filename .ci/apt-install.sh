#!/usr/bin/env bash
# Sourced by the .ci/*-setup.sh scripts: ci_apt_install SETUP WHAT-IS-SKIPPED PACKAGE... installs the Debian
# packages with apt-get (through sudo unless root), quietly; when it cannot, it says which tests will be skipped
# and CI goes on (each test skips with its reason).
ci_apt_install() {
    local setup=$1 skipped=$2 sudo=""
    shift 2
    echo "$setup: installing $*"
    [ "$(id -u)" = 0 ] || sudo="sudo"
    if ! { $sudo apt-get update -qq >/dev/null 2>&1 \
        && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "$@" >/dev/null 2>&1; }; then
        echo "$setup: could not install $*; $skipped will be skipped" >&2
    fi
}
