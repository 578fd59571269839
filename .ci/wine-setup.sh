#!/usr/bin/env bash
# Sourced by .ci/run: makes sure the Windows package's test can run Quillmarsh.exe under Wine.
# Quiet when wine is already there; installs it through apt-get otherwise. Debian's 64-bit Wine is enough for an
# x64 program: `wine` is only the launcher (it warns that the 32-bit half is missing, which needs no i386 packages).

if ! command -v wine >/dev/null 2>&1; then
    echo "wine-setup: installing wine64 and wine"
    if [ "$(id -u)" = 0 ]; then wine_setup_sudo=""; else wine_setup_sudo="sudo"; fi
    if ! { $wine_setup_sudo apt-get update -qq >/dev/null 2>&1 \
        && DEBIAN_FRONTEND=noninteractive $wine_setup_sudo apt-get install -y -qq --no-install-recommends \
            wine64 wine >/dev/null 2>&1; }; then
        echo "wine-setup: could not install wine; the Windows package's test will be skipped" >&2
    fi
    unset wine_setup_sudo
fi
