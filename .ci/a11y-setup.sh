#!/usr/bin/env bash
# Sourced by .ci/run: makes sure the screen-reader tests can run the game under a desktop's accessibility bus and
# read it with clients no one here wrote: the bus launcher and registry (at-spi2-core), the client library screen
# readers use (python3-pyatspi, in Debian's own /usr/bin/python3) and Orca itself, inside a session bus of their own
# (dbus-run-session, from dbus; dbus-send sets the bus's status without systemd's busctl).
# Orca needs no sound or speech module here: its debug file records every "SPEECH OUTPUT:" before it hands the text
# to speech-dispatcher, so the one its package pulls in may fail to speak and the test still hears it.
# Quiet when everything is already there; installs what is missing through apt-get otherwise.

a11y_setup_missing=()
[ -x /usr/libexec/at-spi-bus-launcher ] || a11y_setup_missing+=(at-spi2-core)
[ -x /usr/bin/python3 ] && /usr/bin/python3 -c 'import pyatspi' >/dev/null 2>&1 || a11y_setup_missing+=(python3-pyatspi)
command -v orca >/dev/null 2>&1 || a11y_setup_missing+=(orca)
{ command -v dbus-run-session && command -v dbus-send; } >/dev/null 2>&1 || a11y_setup_missing+=(dbus)

if [ ${#a11y_setup_missing[@]} -gt 0 ]; then ci_apt_install a11y-setup "the screen-reader tests" "${a11y_setup_missing[@]}"; fi
unset a11y_setup_missing
