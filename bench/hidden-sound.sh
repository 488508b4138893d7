#!/usr/bin/env bash
# Records what the game plays while its window is shown, hidden and shown again, and measures the recording for gaps
# and clicks. The title's music is swapped for a steady tone (441 Hz, a whole number of cycles in its loop), so that
# any gap or jump in the stream stands out: a gap as a trough in the windowed loudness, a click as energy far above
# the tone's frequency.
#   bench/hidden-sound.sh [BENCH_BUILD_FOLDER]   (default: the Release build of bench/Quorvel.Bench)
# Needs sox, pulseaudio (with pulseaudio-utils for parec) and xvfb-run. Prints the figures and exits 1 on a gap or click.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
build="${1:-$here/Quorvel.Bench/bin/Release/net10.0}"
for tool in sox parec pulseaudio xvfb-run; do
  command -v "$tool" >/dev/null || { echo "hidden-sound: $tool is missing (apt-get install sox pulseaudio pulseaudio-utils xvfb)" >&2; exit 2; }
done
[[ -f "$build/Quorvel.Bench.dll" ]] || { echo "hidden-sound: no benchmark build in $build" >&2; exit 2; }

work="$(mktemp -d)"
pulse_pid=""
rec_pid=""
cleanup() {
  [[ -n "$rec_pid" ]] && kill "$rec_pid" 2>/dev/null || true
  [[ -n "$pulse_pid" ]] && kill "$pulse_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# A copy of the build whose title music is the tone, as a WAV so that no encoder stands between it and the device.
cp -r "$build" "$work/bench"
sounds="$work/bench/assets/Sounds"
rm -f "$sounds/title_bgm.ogg"
sox -n -r 44100 -c 2 -b 16 "$sounds/title_bgm.wav" synth 32 sine 441 gain -6

# A sound server of our own, whose null sink plays in real time as a sound card does; its monitor is recorded.
export XDG_RUNTIME_DIR="$work/run"
mkdir -p "$XDG_RUNTIME_DIR"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --load=module-null-sink --load=module-native-protocol-unix \
  >"$work/pulse.log" 2>&1 &
pulse_pid=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
parec --device=null.monitor --rate=44100 --channels=2 --format=s16le --file-format=wav "$work/rec.wav" &
rec_pid=$!

# A player on the second playthrough, for whom the title plays its music.
mkdir -p "$work/data"
echo '{"storyNumber":1,"isFirstRoute":0}' >"$work/data/settings.json"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$work/bench/Quorvel.Bench.dll" --bench-phase game-still \
  --bench-screen hide-show --bench-out "$work/result.json" --data-dir "$work/data" >/dev/null
sleep 0.3
kill "$rec_pid"
wait "$rec_pid" 2>/dev/null || true
rec_pid=""

note="$(sed -n 's/.*"Note": "\([^"]*\)".*/\1/p' "$work/result.json")"
share="$(sed -n 's/.*"CpuShare": \([0-9.eE+-]*\).*/\1/p' "$work/result.json" | awk '{printf "%.2f %%", $1 * 100}')"
# The last 12 s before the run ended (and its sound with it): 4 s shown, 4 s hidden, 4 s shown again.
sox "$work/rec.wav" "$work/tone.wav" reverse silence 1 0.005 -40d reverse
length="$(soxi -D "$work/tone.wav")"
sox "$work/tone.wav" "$work/held.wav" trim "$(awk -v l="$length" 'BEGIN { print l - 12.2 }')" 12
held="$(soxi -D "$work/held.wav")"
# The loudness over every 10 ms window (its lowest, against its highest) and the peak of all above 2 kHz, for the
# recording and for the tone itself.
stat() { sox "$1" -n remix 1 "${@:2}" stats -w 0.01 2>&1; }
trough="$(stat "$work/held.wav" | awk '/RMS Tr dB/ {print $4}')"
crest="$(stat "$work/held.wav" | awk '/RMS Pk dB/ {print $4}')"
clicks="$(stat "$work/held.wav" sinc 2000 trim 0.1 -0.1 | awk '/Pk lev dB/ {print $4}')"
sox -n -r 44100 -c 2 -b 16 "$work/ref.wav" synth "$held" sine 441 gain -6
ref_clicks="$(stat "$work/ref.wav" sinc 2000 trim 0.1 -0.1 | awk '/Pk lev dB/ {print $4}')"

echo "window: $note; hidden for 4 s at ${share} of a core"
echo "recorded ${length} s, measured the last ${held} s: shown, hidden and shown again"
echo "loudness per 10 ms: lowest ${trough} dB, highest ${crest} dB (a gap shows as a trough far below the highest)"
echo "above 2 kHz: peak ${clicks} dB (the tone alone: ${ref_clicks} dB; a click rises far above it)"
awk -v t="$trough" -v p="$crest" -v c="$clicks" -v r="$ref_clicks" 'BEGIN {
  gap = (t == "-inf" || p - t > 1); click = (c != "-inf" && c - r > 10);
  if (gap) print "GAP: the tone dropped out"; if (click) print "CLICK: a jump in the tone";
  if (!gap && !click) print "no gap, no click"; exit (gap || click) }'
