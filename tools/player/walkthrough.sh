#!/usr/bin/env bash
# Runs the player kit walk-through (walkthrough.script) on the player test ground in a virtual screen, with a
# private PulseAudio null sink whose output is recorded, then reports for every scripted shot how loud the
# recording is in the 0.3 s after it, against the quiet before the first shot.
# Usage: tools/player/walkthrough.sh [OUT-FOLDER]   (default: a new folder under /tmp). Needs: xvfb-run, pulseaudio,
# pulseaudio-utils (pactl, parec), python3. Screenshots and the recording land in OUT-FOLDER.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=${1:-$(mktemp -d /tmp/player-walkthrough.XXXXXX)}
mkdir -p "$out/shots"
out=$(cd "$out" && pwd)
for tool in xvfb-run pulseaudio pactl parec python3; do
  command -v "$tool" >/dev/null 2>&1 || { echo "walkthrough: '$tool' is not installed" >&2; exit 1; }
done

run=$(mktemp -d /tmp/player-walkthrough-run.XXXXXX)
chmod 700 "$run"
mkdir -p "$run/runtime" "$run/state" "$run/config" "$run/data"
chmod 700 "$run/runtime"
export XDG_RUNTIME_DIR="$run/runtime" XDG_CONFIG_HOME="$run/config" XDG_DATA_HOME="$run/data"
export PULSE_RUNTIME_PATH="$run/runtime/pulse" PULSE_STATE_PATH="$run/state" PULSE_COOKIE="$run/state/cookie"
export PULSE_SERVER="unix:$run/runtime/pulse/native"
cat > "$run/game.pa" <<'PA'
load-module module-native-protocol-unix auth-anonymous=1 auth-cookie-enabled=0
load-module module-null-sink sink_name=game_sink rate=48000 channels=2
load-module module-null-source source_name=silence rate=48000 channels=2
load-module module-loopback source=silence sink=game_sink latency_msec=20 source_dont_move=true sink_dont_move=true
set-default-sink game_sink
PA

daemon=""
recorder=""
cleanup() {
  [ -n "$recorder" ] && kill "$recorder" 2>/dev/null || true
  [ -n "$daemon" ] && kill "$daemon" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$run"
}
trap cleanup EXIT

pulseaudio -n -F "$run/game.pa" --daemonize=no --exit-idle-time=-1 --use-pid-file=no >"$run/pulse.log" 2>&1 &
daemon=$!
for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl suspend-sink game_sink 1; pactl suspend-sink game_sink 0

# Plain text substitution (quoted replacement), so an output folder with '#', '&' or '\' cannot change the script.
script=$(<"$here/walkthrough.script")
printf '%s\n' "${script//SHOTS/"$out/shots"}" > "$run/walkthrough.script"
dotnet build "$repo/src/Desktop/Desktop.csproj" -c Release -v q -nologo >/dev/null

date -u +%s.%N > "$out/recording-start.txt"
parec --format=s16le --rate=48000 --channels=2 --latency-msec=20 -d game_sink.monitor "$out/recording.raw" &
recorder=$!
(cd "$repo/src/Desktop" && xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run -c Release --no-build -- --scene player-test --window 1280x720 --script "$run/walkthrough.script") \
  > "$out/game.log" 2>&1
sleep 0.5
kill "$recorder"; wait "$recorder" 2>/dev/null || true
recorder=""

python3 "$here/shot-levels.py" "$out/game.log" "$out/recording-start.txt" "$out/recording.raw" | tee "$out/shot-levels.txt"
echo "Screenshots: $out/shots"
