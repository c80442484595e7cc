#!/usr/bin/env bash
# Two players on one platform, so that a person sees them meet, chat and talk:
#
#   tools/two-players.sh [port]
#
# starts the stand-in platform on its own (port 5200 by default, its data under a folder of this run) and two
# clients pointed at it, each with its own storage folder (so each signs in as its own player: alice and bob,
# password NAME-dev-password). The clients learn the platform's voice signing key from its key file. Extra
# environment for one client goes in PLAYER1_ENV / PLAYER2_ENV as NAME=VALUE words, for example the sound
# devices each one uses: PLAYER1_ENV="CLIENT_AUDIO_CAPTURE_DEVICE=..." (the devices' names are OpenAL's).
# Ctrl-C stops all three.
set -euo pipefail
cd "$(dirname "$0")/.."

port="${1:-5200}"
run="${TWO_PLAYERS_DIR:-${TMPDIR:-/tmp}/client-two-players}"
mkdir -p "$run/platform" "$run/player1" "$run/player2"

dotnet build src/App >/dev/null
dotnet build src/DevPlatform >/dev/null

pids=()
stop() { kill "${pids[@]}" 2>/dev/null || true; wait 2>/dev/null || true; }
trap stop EXIT INT TERM

dotnet run --no-build --project src/DevPlatform -- "$port" "$run/platform" >"$run/platform.log" 2>&1 &
pids+=($!)
key_file="$run/platform/voice-key.txt"
for _ in $(seq 1 120); do
    grep -q "Platform listening" "$run/platform.log" 2>/dev/null && [ -s "$key_file" ] && break
    sleep 0.5
done
if ! grep -q "Platform listening" "$run/platform.log"; then
    echo "The platform did not start; its output:" >&2
    cat "$run/platform.log" >&2
    exit 1
fi
echo "Platform on http://127.0.0.1:$port/ (its log: $run/platform.log)"

start_player() {
    local number="$1" extra="$2"
    # shellcheck disable=SC2086
    env XDG_DATA_HOME="$run/player$number" CLIENT_PLATFORM="http://127.0.0.1:$port/" \
        CLIENT_VOICE_KEY="$(cat "$key_file")" $extra \
        dotnet run --no-build --project src/App >"$run/player$number.log" 2>&1 &
    pids+=($!)
    echo "Player $number started (its log: $run/player$number.log)"
}
start_player 1 "${PLAYER1_ENV:-}"
start_player 2 "${PLAYER2_ENV:-}"
wait -n "${pids[@]}"
