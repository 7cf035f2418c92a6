#!/usr/bin/env bash
# Speaks the road-sign notices into assets/voice/sign_NN.wav and the opening conversation of the first job
# into assets/voice/opening_NN.wav (22050 Hz mono, 16 bit).
# Needs espeak-ng and sox (Debian: apt-get install espeak-ng sox). Re-run after changing a line.
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/voice
mkdir -p "$out"
lines=(
  "Turn left ahead"
  "Turn right ahead"
  "Animals crossing, slow down"
  "Toll plaza ahead, get ready to pay"
  "Tunnel ahead, switch your lights on"
  "Accident zone, drive carefully"
  "Sharp curve ahead"
  "It is raining, the road is slippery"
  "Go to the office"
  "The tanker is ready"
  "New order received"
  "Destination ahead"
  "The rain has stopped"
  "Road accident ahead"
  "Help is on the way"
  "The fork lifter has picked up the car"
  "The fork lifter reached the drop point"
  "Lift the crashed car"
  "Watch the road ahead"
  "The road is clear, drive on"
  "Walk to the counter"
  "Tank full, back on the road"
  "Your tyre is flat"
  "Call for help on your phone"
  "The tyre service is coming"
  "The truck is jacked up"
  "Take the flat tyre off"
  "New tyre fitted"
  "Tyre changed, drive on"
  "Take the exit on the right"
  "Take the exit on the left"
  "Truck wash ahead"
  "Your truck is clean and shining"
  "Trailer detached"
  "Free roam. Answer the phone when it rings"
  "Sand storm. Slow down"
)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for i in "${!lines[@]}"; do
  n=$(printf '%02d' "$i")
  espeak-ng -v en-us+m3 -s 160 -p 45 -w "$tmp/raw.wav" "${lines[$i]}"
  sox "$tmp/raw.wav" -r 22050 -c 1 -b 16 "$out/sign_$n.wav" gain -n -3 pad 0 0.1
done
echo "wrote ${#lines[@]} voice lines to $out"

# The opening conversation at the office door: the yard manager (even lines, a woman's voice) and the new driver
# (odd lines, a man's voice). The game shows the same words (src/HeavyHaul/content/gameplay/OpeningHud.cs, Lines);
# keep the two lists in step.
talk=(
  "Good morning! You must be our new driver. Welcome to the company."
  "Thank you. I am ready for my first job."
  "Your truck is waiting at the kerb. Drive it down the street to the yard."
  "Got it, boss. I am on my way."
)
voices=("en-gb+f3" "en-us+m7")
pitch=(58 38)
speed=(150 155)
for i in "${!talk[@]}"; do
  n=$(printf '%02d' "$i")
  s=$((i % 2))
  espeak-ng -v "${voices[$s]}" -s "${speed[$s]}" -p "${pitch[$s]}" -w "$tmp/raw.wav" "${talk[$i]}"
  sox "$tmp/raw.wav" -r 22050 -c 1 -b 16 "$out/opening_$n.wav" gain -n -3 pad 0.05 0.15
done
echo "wrote ${#talk[@]} conversation lines to $out"
