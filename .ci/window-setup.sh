#!/usr/bin/env bash
# Sourced by .ci/run: makes sure the window test can start a virtual X server and send clicks, and the speech
# test can run the voice program.
# Quiet when everything is already there; installs xvfb and xdotool through apt-get otherwise.

window_setup_missing=()
command -v xvfb-run >/dev/null 2>&1 || window_setup_missing+=(xvfb)
command -v xdotool >/dev/null 2>&1 || window_setup_missing+=(xdotool)
# xvfb-run needs xauth to hand the display's cookie to the child.
command -v xauth >/dev/null 2>&1 || window_setup_missing+=(xauth)
# The speech test records the real voices to files (no sound card needed).
command -v espeak-ng >/dev/null 2>&1 || window_setup_missing+=(espeak-ng)
# The installer tests check the menu entry they install.
command -v desktop-file-validate >/dev/null 2>&1 || window_setup_missing+=(desktop-file-utils)

if [ ${#window_setup_missing[@]} -gt 0 ]; then ci_apt_install window-setup "the window test" "${window_setup_missing[@]}"; fi
unset window_setup_missing

# No sound card in CI, and ALSA pointed at nothing spins a core: keep the game silent there.
export QUILLMARSH_AUDIO=off
