#!/usr/bin/env bash
# Records what the game plays, through a PulseAudio null sink, while the windowed host runs under a virtual screen.
# Usage: scripts/record-sound.sh OUT.wav SECONDS [host arguments...]
#   WHEELWING_DLL   the host to run (default: the release build of src/Wheelwing.Desktop)
# Starts its own sound server in its own runtime folder, and stops it afterwards.
set -euo pipefail
out=$(realpath -m "${1:?usage: record-sound.sh OUT.wav SECONDS [host arguments...]}")
seconds=${2:?seconds}
shift 2
dll=${WHEELWING_DLL:-src/Wheelwing.Desktop/bin/Release/net10.0/Wheelwing.dll}
for tool in pulseaudio pactl parec xvfb-run; do
  command -v "$tool" >/dev/null || { echo "record-sound.sh: $tool is missing (apt-get install pulseaudio pulseaudio-utils xvfb)" >&2; exit 2; }
done

# A server of its own in a folder of its own (as root PulseAudio would otherwise want --system), with a null sink
# whose monitor is recorded; a desktop's own sound server is left alone.
unset PULSE_SERVER
own=$(mktemp -d)
export XDG_RUNTIME_DIR=$own
pulseaudio -D -n --exit-idle-time=-1 --disallow-exit --use-pid-file=yes \
  --load="module-null-sink sink_name=rec rate=44100 channels=2" --load=module-native-protocol-unix >/dev/null 2>&1
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
cleanup() {
  [ -n "${rec_pid:-}" ] && kill "$rec_pid" 2>/dev/null || true
  pulseaudio --kill >/dev/null 2>&1 || true
  rm -rf "$own"
}
trap cleanup EXIT
pactl set-default-sink rec

data=$(mktemp -d)
parec -d rec.monitor --rate=44100 --channels=2 --format=s16le --file-format=wav "$out" &
rec_pid=$!
sleep 0.3
# The host runs in its own process group, so stopping it also stops its virtual screen.
setsid timeout $((seconds + 30)) xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --width 1280 --height 720 --data-dir "$data" "$@" >"$data/host.out" 2>&1 &
host=$!
sleep "$seconds"
kill "$rec_pid" 2>/dev/null || true
wait "$rec_pid" 2>/dev/null || true
rec_pid=""
kill -TERM -- "-$host" 2>/dev/null || true
wait "$host" 2>/dev/null || true
cp "$data/host.out" "${out%.wav}.log"
rm -rf "$data"
