#!/usr/bin/env bash
# Makes the game's sounds from scratch into content/sounds/: effects synthesised with sox, voice lines spoken by
# espeak-ng. Every sox call passes -R, so a second run writes the same bytes. Output: 44.1 kHz, 16-bit, mono WAV.
# Needs: sox (with libsox-fmt-all) and espeak-ng.
set -euo pipefail
cd "$(dirname "$0")/.."

out=content/sounds
for tool in sox espeak-ng; do
  command -v "$tool" >/dev/null 2>&1 || { echo "make-sounds: '$tool' is not installed" >&2; exit 1; }
done
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

fmt=(-r 44100 -b 16 -c 1)

# effect NAME SECONDS SOX-SYNTH-AND-EFFECTS...: one synthesised sound, peak-normalised to the given gain last.
effect() {
  local name=$1 seconds=$2
  shift 2
  sox -R -n "${fmt[@]}" "$out/$name.wav" synth "$seconds" "$@"
}

# voice NAME PITCH TEXT: a spoken line, trimmed of leading silence and normalised to -3 dB.
voice() {
  local name=$1 pitch=$2 text=$3
  espeak-ng -v en-us -s 165 -p "$pitch" -w "$tmp/$name.wav" "$text"
  sox -R "$tmp/$name.wav" "${fmt[@]}" "$out/$name.wav" silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse gain -n -3
}

# Footsteps: short, dull thuds of filtered noise, each a little different.
effect footstep-1 0.12 brownnoise lowpass 500 fade q 0.004 0.12 0.10 gain -n -4
effect footstep-2 0.11 brownnoise lowpass 650 fade q 0.003 0.11 0.09 gain -n -5
effect footstep-3 0.13 pinknoise lowpass 420 fade q 0.004 0.13 0.11 gain -n -4
effect footstep-4 0.10 brownnoise lowpass 800 highpass 90 fade q 0.002 0.10 0.08 gain -n -5

# Weapons: a sharp noise burst with a fast fade for the player's gun, a darker one for the NPCs', a dry click.
effect gunshot 0.45 whitenoise lowpass 3200 overdrive 8 fade q 0.001 0.45 0.43 gain -n -1
effect npc-gunshot 0.40 whitenoise lowpass 1800 overdrive 6 fade q 0.001 0.40 0.38 gain -n -2
effect weapon-empty 0.03 square 1500 fade q 0 0.03 0.025 gain -n -8

# Doors and the teleporter: swept noise and a rising warble.
effect door-open 1.0 brownnoise bandpass 350 300 tremolo 9 30 fade q 0.15 1.0 0.3 gain -n -4
effect door-close 0.8 brownnoise bandpass 250 250 tremolo 7 30 fade q 0.05 0.8 0.25 gain -n -4
effect teleport 1.0 sine 220:1400 tremolo 14 60 fade q 0.05 1.0 0.3 gain -n -5

# Menu: a soft blip when the pointer enters a button, a brighter one for a press.
effect ui-hover 0.06 sine 880 fade q 0.004 0.06 0.04 gain -n -9
effect ui-click 0.05 sine 1320 fade q 0.002 0.05 0.04 gain -n -7

# Ambience for sound triggers: a slow, quiet wind that loops.
effect ambience-wind 4.0 brownnoise lowpass 450 tremolo 0.25 50 fade q 0.5 4.0 0.5 gain -n -10

# The player being hurt.
voice hurt-1 30 "ugh"
voice hurt-2 25 "argh"
voice hurt-3 35 "oof"

# NPC voice lines: taunts, alerts, replies to orders and jokes.
voice taunt-1 45 "You can't hide from me!"
voice taunt-2 40 "Is that all you've got?"
voice taunt-3 50 "Come out and fight!"
voice alert-1 55 "Over there!"
voice alert-2 50 "Enemy spotted!"
voice stay-1 40 "Holding position."
voice stay-2 42 "I'll wait here."
voice follow-1 45 "Right behind you."
voice follow-2 40 "Lead the way."
voice move-to-1 45 "On my way."
voice move-to-2 42 "Moving out."
voice joke-1 60 "Stop poking me!"
voice joke-2 55 "Do I look like a button to you?"

echo "make-sounds: $(ls "$out"/*.wav | wc -l) sounds in $out"
