#!/usr/bin/env bash
# Records what the game plays, through a PulseAudio null sink, while the windowed host runs under a virtual screen.
# Usage: scripts/record-sound.sh OUT.wav SECONDS [host arguments...]
#   WHEELWING_DLL   the host to run (default: the release build of src/Wheelwing.Desktop)
# Starts its own sound server in its own runtime folder, and stops it afterwards. The SECONDS count from the moment
# the game's sound stream reaches the server (a slow start on a busy machine is not taken out of the recording);
# OUT.wav starts there too. The host's output goes to OUT.log, the server's to OUT.pulse.log.
set -euo pipefail
out=$(realpath -m "${1:?usage: record-sound.sh OUT.wav SECONDS [host arguments...]}")
seconds=${2:?seconds}
shift 2
dll=${WHEELWING_DLL:-src/Wheelwing.Desktop/bin/Release/net10.0/Wheelwing.dll}
for tool in pulseaudio pactl parec xvfb-run; do
  command -v "$tool" >/dev/null || { echo "record-sound.sh: $tool is missing (apt-get install pulseaudio pulseaudio-utils xvfb)" >&2; exit 2; }
done
[ -f "$dll" ] || { echo "record-sound.sh: no host at $dll (dotnet build src/Wheelwing.Desktop -c Release)" >&2; exit 2; }
rm -f "$out"

# A server of its own in a folder of its own (as root PulseAudio would otherwise want --system), with a null sink
# whose monitor is recorded; a desktop's own sound server is left alone. Anonymous clients: the game needs no cookie.
unset PULSE_SERVER
own=$(mktemp -d)
data=$(mktemp -d)
export XDG_RUNTIME_DIR=$own
cleanup() {
  [ -n "${rec_pid:-}" ] && kill "$rec_pid" 2>/dev/null || true
  [ -n "${host:-}" ] && kill -TERM -- "-$host" 2>/dev/null || true
  pulseaudio --kill >/dev/null 2>&1 || true
  [ -f "$data/host.out" ] && cp "$data/host.out" "${out%.wav}.log"
  rm -rf "$own" "$data"
}
trap cleanup EXIT
pulseaudio -D -n --exit-idle-time=-1 --disallow-exit --use-pid-file=yes --log-target=file:"${out%.wav}.pulse.log" \
  --load="module-null-sink sink_name=rec rate=44100 channels=2" --load="module-native-protocol-unix auth-anonymous=1" \
  >/dev/null 2>&1 || true
# A busy machine may take a while to bring the server up.
for _ in $(seq 200); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
if ! pactl info >/dev/null 2>&1; then
  echo "record-sound.sh: the sound server did not start (see ${out%.wav}.pulse.log)" >&2
  exit 3
fi
pactl set-default-sink rec

# The host runs in its own process group, so stopping it also stops its virtual screen.
setsid timeout $((seconds + 180)) xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --width 1280 --height 720 --data-dir "$data" "$@" >"$data/host.out" 2>&1 &
host=$!
# Recording starts once the game's stream plays into the sink: before that there is nothing of the game to hear.
for _ in $(seq 1200); do
  [ -n "$(pactl list short sink-inputs 2>/dev/null)" ] && break
  kill -0 "$host" 2>/dev/null || break
  sleep 0.1
done
if [ -z "$(pactl list short sink-inputs 2>/dev/null)" ]; then
  echo "record-sound.sh: the game never played into the sound server (see ${out%.wav}.log)" >&2
  exit 4
fi
parec -d rec.monitor --rate=44100 --channels=2 --format=s16le --file-format=wav "$out" &
rec_pid=$!
sleep "$seconds"
kill "$rec_pid" 2>/dev/null || true
wait "$rec_pid" 2>/dev/null || true
rec_pid=""
kill -TERM -- "-$host" 2>/dev/null || true
wait "$host" 2>/dev/null || true
host=""
