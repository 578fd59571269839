#!/usr/bin/env bash
# Runs COMMAND... inside a session bus of its own on which the accessibility bus is there but says it is off
# (org.a11y.Status: IsEnabled and ScreenReaderEnabled false), as on a desktop where no one uses assistive
# technology: what a player without a screen reader has. The benches themselves run with whatever session bus
# their caller has (`env -u DBUS_SESSION_BUS_ADDRESS` for none).
# usage: bench/window/a11y-off.sh bench/window/startcpu.sh 5 NAME=path/Quillmarsh ...
set -uo pipefail
launcher=/usr/libexec/at-spi-bus-launcher
if [ -z "${QM_A11Y_INNER:-}" ]; then
    [ -x "$launcher" ] || { echo "a11y-off.sh: $launcher not found (package at-spi2-core)" >&2; exit 2; }
    QM_A11Y_INNER=1 exec dbus-run-session -- "$0" "$@"
fi
status() {
    local method=$1
    shift
    dbus-send --session --print-reply --dest=org.a11y.Bus /org/a11y/bus "org.freedesktop.DBus.Properties.$method" "$@"
}
# The first request starts the accessibility bus (the session bus activates its launcher, as a desktop's does).
status Get string:org.a11y.Status string:IsEnabled >/dev/null || exit 2
for p in IsEnabled ScreenReaderEnabled; do
    status Set string:org.a11y.Status string:$p variant:boolean:false >/dev/null || exit 2
done
echo "# accessibility bus off: $(status GetAll string:org.a11y.Status | grep -c 'boolean false') of 2 properties false"
"$@"
