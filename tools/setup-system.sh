#!/usr/bin/env bash
# Brings from the system's packages what the client needs at run time and a fresh headless machine lacks:
# today the virtual display (an X server, xauth, Mesa's software GL and the X libraries the window layer
# loads). On a machine with a display, or where everything is already there, it installs nothing.
# The client's run and test paths call it when they need a display and find none; CI calls it first.
set -euo pipefail

packages=(xvfb xauth libgl1-mesa-dri libgl1 libxcursor1 libxi6 libxinerama1 libxrandr2 libxrender1)

has_display() { [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; }
missing() { ! command -v Xvfb >/dev/null 2>&1; }

if has_display || ! missing; then
    exit 0
fi

self="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)/$(basename "${BASH_SOURCE[0]}")"
as_root=()
if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
        as_root=(sudo -n -E)
    else
        echo "No display, and the virtual display is not installed. Install it once with: sudo $self" >&2
        exit 2
    fi
fi
if ! command -v apt-get >/dev/null 2>&1; then
    echo "No display, and no apt-get to install the virtual display with. Install Xvfb and Mesa's GL from your system's packages (${packages[*]})." >&2
    exit 2
fi

# Test processes may ask at the same time: one installs, the others wait and then find it there.
exec 9>"${TMPDIR:-/tmp}/client-setup-system.lock"
flock 9
if ! missing; then
    exit 0
fi
echo "Installing the virtual display from the system's packages: ${packages[*]}" >&2
log="$(mktemp "${TMPDIR:-/tmp}/client-setup-system.XXXXXX.log")"
export DEBIAN_FRONTEND=noninteractive
if ! { "${as_root[@]}" apt-get update -q && "${as_root[@]}" apt-get install -y -q --no-install-recommends "${packages[@]}"; } >"$log" 2>&1; then
    tail -n 20 "$log" >&2
    echo "Installing the virtual display failed (the whole log: $log). Try: sudo $self" >&2
    exit 1
fi
rm -f "$log"
echo "Installed the virtual display." >&2
