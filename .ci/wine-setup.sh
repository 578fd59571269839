#!/usr/bin/env bash
# Sourced by .ci/run: makes sure the Windows package's test can run Quillmarsh.exe under Wine.
# Quiet when wine is already there; installs it through apt-get otherwise. Debian's 64-bit Wine is enough for an
# x64 program: `wine` is only the launcher (it warns that the 32-bit half is missing, which needs no i386 packages).

command -v wine >/dev/null 2>&1 || ci_apt_install wine-setup "the Windows package's test" wine64 wine
