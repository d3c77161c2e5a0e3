#!/usr/bin/env bash
# Starts a private PulseAudio daemon with a null sink, plays sounds through the game's raylib audio device
# while recording the sink's monitor, prints what was heard, and stops the daemon again.
#   bash bench/Fusemaze.Bench/Render/audio-check.sh
set -euo pipefail
cd "$(dirname "$0")/../../.."
dir=$(mktemp -d /tmp/fusemaze-pa.XXXXXX)
export XDG_RUNTIME_DIR="$dir"
pulseaudio --daemonize=yes --exit-idle-time=-1 -n --use-pid-file=yes \
  --load="module-null-sink sink_name=check_sink" \
  --load="module-native-protocol-unix socket=$dir/pulse/native auth-anonymous=1" 2>/dev/null || true
sleep 1
pid=$(cat "$dir/pulse/pid" 2>/dev/null || true)
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$dir"' EXIT
export PULSE_SERVER="unix:$dir/pulse/native"
dotnet run -c Release --project bench/Fusemaze.Bench -- render audio check_sink.monitor
