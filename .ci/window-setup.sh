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

if [ ${#window_setup_missing[@]} -gt 0 ]; then
    echo "window-setup: installing ${window_setup_missing[*]}"
    if [ "$(id -u)" = 0 ]; then window_setup_sudo=""; else window_setup_sudo="sudo"; fi
    if ! { $window_setup_sudo apt-get update -qq >/dev/null 2>&1 \
        && DEBIAN_FRONTEND=noninteractive $window_setup_sudo apt-get install -y -qq --no-install-recommends \
            "${window_setup_missing[@]}" >/dev/null 2>&1; }; then
        echo "window-setup: could not install ${window_setup_missing[*]}; the window test will be skipped" >&2
    fi
    unset window_setup_sudo
fi
unset window_setup_missing

# No sound card in CI, and ALSA pointed at nothing spins a core: keep the game silent there.
export QUILLMARSH_AUDIO=off
