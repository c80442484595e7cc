#!/usr/bin/env bash
# Two players on one platform, so that a person sees them meet, chat, talk and invite each other:
#
#   tools/two-players.sh [port]
#
# starts the stand-in platform on its own (port 5200 by default, its data under a folder of this run, its test
# controls on) and two clients pointed at it, each with its own storage folder, signed in as alice and bob
# (password NAME-dev-password, the seed's development accounts). The clients learn the platform's voice signing
# key from its key file. Extra environment for one client goes in PLAYER1_ENV / PLAYER2_ENV as NAME=VALUE words,
# for example the sound devices each one uses: PLAYER1_ENV="CLIENT_AUDIO_CAPTURE_DEVICE=..." (the devices' names
# are OpenAL's).
#
# An invitation travels from alice to bob: alice's own Invite button on a game of the hub page sends one, and so
# that it shows without anyone pressing it, the script also pushes one from alice to bob into Block Race
# INVITE_AFTER seconds after the start (60 by default; 0 pushes none) and again every INVITE_EVERY seconds (30 by
# default), since a banner nobody answers rejects itself after 10 seconds. Bob's window shows the banner
# "Alice invite you to play Block Race"; accepting it brings bob into alice's team and its game.
#
# RUN_SECONDS bounds the run (unset or 0: until Ctrl-C or until a client is closed). Either way the script stops
# the platform and both clients it started, and only those.
set -euo pipefail
cd "$(dirname "$0")/.."

port="${1:-5200}"
run="${TWO_PLAYERS_DIR:-${TMPDIR:-/tmp}/client-two-players}"
run_seconds="${RUN_SECONDS:-0}"
invite_after="${INVITE_AFTER:-60}"
invite_every="${INVITE_EVERY:-30}"
platform_url="http://127.0.0.1:$port/"
mkdir -p "$run/platform" "$run/player1" "$run/player2"

dotnet build src/App >/dev/null
dotnet build src/DevPlatform >/dev/null

# Each program runs in a session of its own, so stopping it stops whatever it started too.
pids=()
stop() {
    trap - EXIT INT TERM
    for pid in "${pids[@]}"; do kill -TERM -- "-$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
}
trap stop EXIT INT TERM

setsid dotnet run --no-build --project src/DevPlatform -- "$port" "$run/platform" --test-controls >"$run/platform.log" 2>&1 &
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
echo "Platform on $platform_url (its log: $run/platform.log)"

start_player() {
    local number="$1" account="$2" extra="$3"
    # shellcheck disable=SC2086
    setsid env XDG_DATA_HOME="$run/player$number" CLIENT_PLATFORM="$platform_url" \
        CLIENT_VOICE_KEY="$(cat "$key_file")" $extra \
        dotnet run --no-build --project src/App -- -user "$account" -password "$account-dev-password" \
        >"$run/player$number.log" 2>&1 &
    pids+=($!)
    echo "Player $number ($account) started (its log: $run/player$number.log)"
}
start_player 1 alice "${PLAYER1_ENV:-}"
start_player 2 bob "${PLAYER2_ENV:-}"
clients=("${pids[@]:1}")

# Alice (u:1001) invites bob (u:1002) into Block Race, as her page's invite does; bob's poll brings it to his window.
push_invitations() {
    sleep "$invite_after"
    while true; do
        if curl -fsS -X POST -H "Content-Type: application/json" \
            -d '{"inviterID":"u:1001","inviteeID":"u:1002","gameID":"standin-game"}' \
            "${platform_url}test/invitation" >/dev/null; then
            echo "Pushed an invitation from alice to bob into Block Race."
        else
            echo "The platform refused the invitation push." >&2
        fi
        sleep "$invite_every"
    done
}
if [ "$invite_after" -gt 0 ]; then
    setsid bash -c "$(declare -f push_invitations); invite_after=$invite_after invite_every=$invite_every platform_url=$platform_url push_invitations" &
    pids+=($!)
fi

if [ "$run_seconds" -gt 0 ]; then
    echo "Running for $run_seconds seconds."
    # In the background: bash runs a trap only after the foreground command ends, and `wait` returns at a signal.
    timeout "$run_seconds" bash -c 'while kill -0 "$@" 2>/dev/null; do sleep 1; done' _ "${clients[@]}" &
    wait $! || true
else
    wait -n "${clients[@]}"
fi
