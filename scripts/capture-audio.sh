#!/usr/bin/env bash
# Plays the game in a window under a virtual display and records what reaches the sound device, on a
# machine without a sound card.
#
#   scripts/capture-audio.sh [SECONDS] [--effects-only] [--out FILE.wav]
#
# ALSA's default device is pointed (through an .asoundrc in a throw-away HOME) at a file sink whose
# output goes through `pv -L`, which lets the samples through at exactly the device's byte rate
# (48 kHz, 16-bit stereo = 192,000 bytes a second). The pipe blocking behind it paces the audio thread
# in real time, as a sound card would; without it the null device swallows samples as fast as the mixer
# can make them and the recording is mostly silence. The autoplayer plays levels meanwhile.
# --effects-only stores a sound setting with the music off first, so what is heard is effects alone.
# Prints sox's statistics of the recording and a peak per second.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=20
effects_only=0
out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --effects-only) effects_only=1 ;;
    --out) out="$2"; shift ;;
    *) seconds="$1" ;;
  esac
  shift
done

need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
command -v sox >/dev/null || need+=(sox)
command -v pv >/dev/null || need+=(pv)
if [ ${#need[@]} -gt 0 ]; then
  apt-get install -y "${need[@]}" >/dev/null 2>&1 || { apt-get update >/dev/null && apt-get install -y "${need[@]}" >/dev/null; }
fi

dotnet build -c Release src/App/App.csproj -v q -nologo >/dev/null

work=$(mktemp -d)
[ -n "${KEEP_CAPTURE:-}" ] || trap 'rm -rf "$work"' EXIT
raw="$work/out.raw"
cat > "$work/.asoundrc" <<EOF
pcm.!default {
  type plug
  slave { pcm "paced"; format S16_LE; rate 48000; channels 2 }
}
pcm.paced {
  type file
  slave.pcm "null"
  file "|pv -q -L 192000 > $raw"
  format "raw"
}
EOF

mkdir -p "$work/data"
if [ "$effects_only" = 1 ]; then
  cat > "$work/data/prefs.json" <<'EOF'
{ "AUDIO_SETTING": { "t": "s", "v": "{\"sfxVolume\":1,\"musicVolume\":1,\"ambVolume\":1,\"musicEnabled\":false,\"sfxEnabled\":true,\"ambEnabled\":true}" } }
EOF
fi

# The native sound library reads HOME for its .asoundrc; dotnet keeps its own folders where they were.
HOME="$work" DOTNET_CLI_HOME="${DOTNET_CLI_HOME:-${HOME}}" \
  xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet src/App/bin/Release/net10.0/kitchenette.dll --offline --autoplay 99 --seconds "$seconds" \
  --data-dir "$work/data" > "$work/game.log" 2>&1 || true

if [ ! -s "$raw" ]; then
  echo "no audio was written (did the device open?)"; tail -20 "$work/game.log"; exit 1
fi
bytes=$(stat -c %s "$raw")
echo "recorded $bytes bytes = $(awk "BEGIN{printf \"%.1f\", $bytes/192000}") s of 48 kHz 16-bit stereo in a ${seconds} s run"
sox -t raw -r 48000 -e signed -b 16 -c 2 "$raw" -n stats 2>&1 | grep -E "Pk lev dB|RMS lev dB|Length s|Num samples" | sed 's/  */ /g'
echo "peak per second (linear, 1.0 = full scale):"
for ((s = 0; s * 192000 < bytes; s++)); do
  pk=$(sox -t raw -r 48000 -e signed -b 16 -c 2 "$raw" -n trim "$s" 1 stat 2>&1 | awk '/Maximum amplitude/{print $3}')
  printf '%s ' "${s}s:${pk:-0}"
done
echo
if [ -n "$out" ]; then sox -t raw -r 48000 -e signed -b 16 -c 2 "$raw" "$out"; echo "written: $out"; fi
