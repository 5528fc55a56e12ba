#!/usr/bin/env bash
# Makes the player's weapon and footstep sounds from scratch into content/sounds/weapons/ with sox. Every call
# passes -R, so a second run writes the same bytes. Output: 44.1 kHz, 16-bit, mono WAV. Needs: sox.
set -euo pipefail
cd "$(dirname "$0")/.."

out=content/sounds/weapons
command -v sox >/dev/null 2>&1 || { echo "make-weapon-sounds: 'sox' is not installed" >&2; exit 1; }
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fmt=(-r 44100 -b 16 -c 1)

# effect NAME SECONDS SOX-SYNTH-AND-EFFECTS...: one synthesised sound.
effect() {
  local name=$1 seconds=$2
  shift 2
  sox -R -n "${fmt[@]}" "$out/$name.wav" synth "$seconds" "$@"
}

# Shots: a loud noise burst with a fast fade; the rifles deeper and longer, the silenced pistol a soft thump.
effect pistol-shot 0.35 whitenoise lowpass 3500 overdrive 10 fade q 0.001 0.35 0.33 gain -n -1
effect rifle-shot 0.50 whitenoise lowpass 2600 overdrive 14 fade q 0.001 0.50 0.48 gain -n -1
effect sniper-shot 0.80 brownnoise lowpass 2000 overdrive 18 fade q 0.001 0.80 0.78 gain -n 0
effect silenced-shot 0.18 pinknoise lowpass 900 fade q 0.001 0.18 0.16 gain -n -10
# A knife swing: a short rising whoosh of band-passed noise.
effect knife-swing 0.25 whitenoise sinc 1500-5000 fade h 0.08 0.25 0.15 gain -n -8
# An empty click and a reload: two metal clicks with a slide between.
effect empty-click 0.05 square 1800 fade q 0.001 0.05 0.045 gain -n -12
sox -R -n "${fmt[@]}" "$tmp/c1.wav" synth 0.06 square 1400 fade q 0.001 0.06 0.05 gain -n -10
sox -R -n "${fmt[@]}" "$tmp/slide.wav" synth 0.30 whitenoise sinc 2000-6000 fade h 0.05 0.30 0.1 gain -n -18
sox -R -n "${fmt[@]}" "$tmp/c2.wav" synth 0.08 square 900 fade q 0.001 0.08 0.07 gain -n -8
sox -R "$tmp/c1.wav" "$tmp/slide.wav" "$tmp/c2.wav" "${fmt[@]}" "$out/reload.wav"
# A grenade blast: low rumbling noise with a long tail.
effect grenade-blast 1.4 brownnoise lowpass 700 overdrive 20 fade q 0.002 1.4 1.3 gain -n -1
# Footsteps: dull thuds of filtered noise, each a little different.
effect step-1 0.12 brownnoise lowpass 520 fade q 0.004 0.12 0.10 gain -n -5
effect step-2 0.11 brownnoise lowpass 680 fade q 0.003 0.11 0.09 gain -n -6
effect step-3 0.13 pinknoise lowpass 450 fade q 0.004 0.13 0.11 gain -n -5
