#!/usr/bin/env bash
# Brings from the system's packages what the client needs at run time and a fresh headless machine lacks:
#   display  the virtual display (an X server, xauth, Mesa's software GL and the X libraries the window
#            layer loads), needed only where there is no display;
#   browser  the browser engine the in-window web views run on;
#   pointer  a tool that presses keys and buttons in the X display, for the drawn input tests;
#   audio    the system's OpenAL library, through which voice chat reaches the microphone and speakers, and
#            the Opus codec library the build ships beside the engine for voice;
#   soundserver  a sound server and its control tool, for the tests that play and record through a
#            private one (tools/sound-server.sh starts it).
# With no argument it brings the display. What is already there is not installed again; on a machine
# with a display nothing is installed for it. The client's run and test paths call it for what they
# find missing; CI calls it first for both.
set -euo pipefail
# The client keeps what it makes to its owner (umask 077); what is installed for every user stays readable by all.
umask 022

display_packages=(xvfb xauth libgl1-mesa-dri libgl1 libxcursor1 libxi6 libxinerama1 libxrandr2 libxrender1)
browser_packages=(chromium)
pointer_packages=(xdotool)
audio_packages=(libopenal1 libopus0)
soundserver_packages=(pulseaudio pulseaudio-utils)

has_display() { [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; }
display_missing() { ! has_display && ! command -v Xvfb >/dev/null 2>&1; }
browser_missing() { ! command -v chromium >/dev/null 2>&1 && ! command -v chromium-browser >/dev/null 2>&1; }
pointer_missing() { ! command -v xdotool >/dev/null 2>&1; }
audio_missing() { ! /sbin/ldconfig -p 2>/dev/null | grep -q 'libopenal\.so\.1 ' || [ ! -e /usr/lib/x86_64-linux-gnu/libopus.so.0 ]; }
soundserver_missing() { ! command -v pulseaudio >/dev/null 2>&1 || ! command -v pactl >/dev/null 2>&1; }

needs=("$@")
[ ${#needs[@]} -eq 0 ] && needs=(display)

# What of the asked-for is missing, and the packages that bring it.
missing_packages() {
    local need
    for need in "${needs[@]}"; do
        case "$need" in
            display) if display_missing; then echo "${display_packages[@]}"; fi ;;
            browser) if browser_missing; then echo "${browser_packages[@]}"; fi ;;
            pointer) if pointer_missing; then echo "${pointer_packages[@]}"; fi ;;
            audio) if audio_missing; then echo "${audio_packages[@]}"; fi ;;
            soundserver) if soundserver_missing; then echo "${soundserver_packages[@]}"; fi ;;
            *) echo "Unknown need '$need' (known: display, browser, pointer, audio, soundserver)." >&2; exit 64 ;;
        esac
    done
}

packages=($(missing_packages))
if [ ${#packages[@]} -eq 0 ]; then
    exit 0
fi

self="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)/$(basename "${BASH_SOURCE[0]}")"
as_root=()
if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
        as_root=(sudo -n -E)
    else
        echo "Missing system packages (${packages[*]}). Install them once with: sudo $self ${needs[*]}" >&2
        exit 2
    fi
fi
if ! command -v apt-get >/dev/null 2>&1; then
    echo "Missing system packages, and no apt-get to install them with: install ${packages[*]} from your system's packages." >&2
    exit 2
fi

# Test processes may ask at the same time: one installs, the others wait and then find it there.
exec 9>"${TMPDIR:-/tmp}/client-setup-system.lock"
flock 9
packages=($(missing_packages))
if [ ${#packages[@]} -eq 0 ]; then
    exit 0
fi
echo "Installing from the system's packages: ${packages[*]}" >&2
log="$(mktemp "${TMPDIR:-/tmp}/client-setup-system.XXXXXX.log")"
export DEBIAN_FRONTEND=noninteractive
if ! { "${as_root[@]}" apt-get update -q && "${as_root[@]}" apt-get install -y -q --no-install-recommends "${packages[@]}"; } >"$log" 2>&1; then
    tail -n 20 "$log" >&2
    echo "Installing ${packages[*]} failed (the whole log: $log). Try: sudo $self ${needs[*]}" >&2
    exit 1
fi
rm -f "$log"
echo "Installed ${packages[*]}." >&2
