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

# speak_as VARIANT NAME PITCH TEXT: TEXT spoken in an espeak-ng voice variant, trimmed of leading and trailing
# silence and normalised to -3 dB.
speak_as() {
  local variant=$1 name=$2 pitch=$3 text=$4
  espeak-ng -v "en-us$variant" -s 165 -p "$pitch" -w "$tmp/$name.wav" "$text"
  sox -R "$tmp/$name.wav" "${fmt[@]}" "$out/$name.wav" silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse gain -n -3
}

# voice_as VARIANT NAME PITCH TEXT: a spoken line, with its words beside the clip (NAME.txt) for the subtitles.
voice_as() {
  speak_as "$@"
  printf '%s\n' "$4" > "$out/$2.txt"
}

# voice NAME PITCH TEXT: a line in the default voice (the hostiles).
voice() { voice_as "" "$@"; }

# cry NAME PITCH TEXT: a wordless cry in the default voice (the player hurt, a last cry): no subtitle.
cry() { speak_as "" "$@"; }

# ally NAME PITCH TEXT: a line in the friendly follower's own voice, so a player tells friend from foe by ear too.
ally() { voice_as "+Annie" "$@"; }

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
cry hurt-1 30 "ugh"
cry hurt-2 25 "argh"
cry hurt-3 35 "oof"

# Hostile soldiers: taunts while attacking, alerts when an attack starts.
voice taunt-1 45 "You can't hide from me!"
voice taunt-2 40 "Is that all you've got?"
voice taunt-3 50 "Come out and fight!"
voice alert-1 55 "Over there!"
voice alert-2 50 "Enemy spotted!"

# Any person's last cry.
cry npc-death 30 "aaargh!"

# The hunter: a low, rough voice.
voice_as "+croak" hunter-alert 30 "Found you."
voice_as "+croak" hunter-taunt-1 28 "There's nowhere to run."
voice_as "+croak" hunter-taunt-2 32 "I can hear you breathing."

# The friendly follower: replies to orders, jokes after too many pokes, and its own alerts and taunts in a fight.
ally stay-1 45 "Holding position."
ally stay-2 48 "I'll wait here."
ally follow-1 50 "Right behind you."
ally follow-2 46 "Lead the way."
ally move-to-1 50 "On my way."
ally move-to-2 47 "Moving out."
ally joke-1 62 "Stop poking me!"
ally joke-2 58 "Do I look like a button to you?"
ally ally-alert-1 55 "Contact! Get down!"
ally ally-alert-2 52 "Hostiles ahead!"
ally ally-taunt-1 50 "Keep your head down!"
ally ally-taunt-2 54 "I've got you covered!"

# The beast: a roar when it attacks, growls while it fights, soft padded steps and a snapping bite.
effect beast-roar 1.3 sawtooth 110:70 synth 1.3 brownnoise mix lowpass 900 tremolo 18 40 overdrive 12 fade q 0.12 1.3 0.5 gain -n -2
effect beast-growl-1 0.9 sawtooth 72 synth 0.9 pinknoise mix tremolo 24 70 lowpass 600 overdrive 10 fade q 0.1 0.9 0.3 gain -n -3
effect beast-growl-2 1.2 sawtooth 64:80 synth 1.2 brownnoise mix tremolo 19 65 lowpass 700 overdrive 10 fade q 0.15 1.2 0.4 gain -n -3
effect beast-step-1 0.09 brownnoise lowpass 300 fade q 0.006 0.09 0.07 gain -n -7
effect beast-step-2 0.08 brownnoise lowpass 360 highpass 60 fade q 0.005 0.08 0.06 gain -n -8
effect beast-death 1.4 sawtooth 140:45 synth 1.4 brownnoise mix lowpass 800 tremolo 9 50 overdrive 8 fade q 0.05 1.4 0.8 gain -n -3
effect beast-bite 0.22 square 180 synth 0.22 whitenoise mix gain -8 highpass 700 overdrive 6 fade q 0.002 0.22 0.18 gain -n -2

echo "make-sounds: $(ls "$out"/*.wav | wc -l) sounds in $out"
