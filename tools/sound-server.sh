#!/usr/bin/env bash
# A private sound server for the audio tests, apart from any desktop one the user runs:
#
#   tools/sound-server.sh start   starts it (or finds it already running) and prints, one per line,
#                                 NAME=VALUE pairs the test reads:
#       PULSE_SERVER      the server's socket; set it in the environment of what should use this server
#       SPEAKER_DEVICE    the playback device name OpenAL knows (CLIENT_AUDIO_PLAYBACK_DEVICE), a null sink
#       SPEAKER_MONITOR   the source that records what is played to it (parec --device=...)
#       MICROPHONE_DEVICE the capture device name OpenAL knows (CLIENT_AUDIO_CAPTURE_DEVICE), a virtual source
#       MICROPHONE_FEED   the sink whose sound that source hears (pacat --playback --device=...)
#   tools/sound-server.sh stop    stops the one it started.
#
# Both devices run at 48 kHz mono 16-bit, and they are also the server's defaults. The server runs for the
# current user (never in system mode), keeps running while idle and lives in its own folder
# (CLIENT_SOUND_SERVER_DIR, else one per user in TMPDIR), so it never touches a desktop sound server.
# The sound server itself comes from the system's packages: tools/setup-system.sh soundserver.
set -euo pipefail

dir="${CLIENT_SOUND_SERVER_DIR:-${TMPDIR:-/tmp}/client-sound-server-$(id -u)}"
socket="$dir/native"
export PULSE_RUNTIME_PATH="$dir/runtime" PULSE_STATE_PATH="$dir/state"
export PULSE_SERVER="unix:$socket"

speaker=client_speaker
speaker_description=ClientTestSpeaker
feed=client_microphone_feed
microphone=client_microphone
microphone_description=ClientTestMicrophone
format="rate=48000 channels=1 format=s16le"

running() { timeout 5 pactl info >/dev/null 2>&1; }

print_devices() {
    echo "PULSE_SERVER=$PULSE_SERVER"
    echo "SPEAKER_DEVICE=$speaker_description"
    echo "SPEAKER_MONITOR=$speaker.monitor"
    echo "MICROPHONE_DEVICE=$microphone_description"
    echo "MICROPHONE_FEED=$feed"
}

start() {
    for tool in pulseaudio pactl; do
        if ! command -v "$tool" >/dev/null 2>&1; then
            echo "No $tool: bring it with tools/setup-system.sh soundserver" >&2
            exit 2
        fi
    done
    mkdir -p "$PULSE_RUNTIME_PATH" "$PULSE_STATE_PATH"
    chmod 700 "$dir"
    # Tests in several processes may start it at once: one starts it, the others find it running.
    exec 9>"$dir/start.lock"
    flock 9
    if ! running; then
        # -n: none of the default modules (no hardware, no session bus); every device is made here.
        if ! timeout 30 pulseaudio --daemonize=yes --exit-idle-time=-1 -n --use-pid-file=yes \
            --realtime=no --high-priority=no --log-target="file:$dir/server.log" \
            --load="module-native-protocol-unix socket=$socket auth-anonymous=1" \
            --load="module-null-sink sink_name=$speaker $format sink_properties=device.description=$speaker_description" \
            --load="module-null-sink sink_name=$feed $format sink_properties=device.description=ClientTestMicrophoneFeed" \
            --load="module-remap-source source_name=$microphone master=$feed.monitor $format source_properties=device.description=$microphone_description" \
            2>>"$dir/server.log"; then
            tail -n 20 "$dir/server.log" >&2
            echo "The sound server did not start (its log: $dir/server.log)." >&2
            exit 1
        fi
        if ! running; then
            tail -n 20 "$dir/server.log" >&2
            echo "The sound server started but does not answer on $socket (its log: $dir/server.log)." >&2
            exit 1
        fi
        pactl set-default-sink "$speaker"
        pactl set-default-source "$microphone"
    fi
    print_devices
}

stop() {
    local pid_file="$PULSE_RUNTIME_PATH/pid"
    [ -f "$pid_file" ] || return 0
    local pid
    pid="$(tr -d '[:space:]' <"$pid_file")"
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
        kill "$pid"
        for _ in $(seq 50); do
            kill -0 "$pid" 2>/dev/null || break
            sleep 0.1
        done
    fi
    rm -f "$pid_file"
}

case "${1:-}" in
    start) start ;;
    stop) stop ;;
    *) echo "Usage: $0 start|stop" >&2; exit 64 ;;
esac
