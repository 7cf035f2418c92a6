#!/usr/bin/env bash
# Generates every sound of the game into assets/sounds/ (22050 Hz, mono, 16-bit WAV).
# One file per clip of the sound manager, named after its clip field. Needs sox and espeak-ng.
# Output is repeatable (sox -R): running it again gives the same files.
#
#   tools/make-sounds.sh            # all sounds
#   tools/make-sounds.sh coinsClip  # only the named ones
set -euo pipefail

here="$(cd "$(dirname "$0")/.." && pwd)"
OUT="$here/assets/sounds"
mkdir -p "$OUT"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

command -v sox >/dev/null || { echo "make-sounds: sox is not installed" >&2; exit 1; }
command -v espeak-ng >/dev/null || { echo "make-sounds: espeak-ng is not installed" >&2; exit 1; }

FMT=(-r 22050 -c 1 -b 16)
ONLY=("$@")

want() {
  [ ${#ONLY[@]} -eq 0 ] && return 0
  local n
  for n in "${ONLY[@]}"; do [ "$n" = "$1" ] && return 0; done
  return 1
}

# syn FILE EFFECTS... : synthesise into a temp file. The chain runs with sox's clipping guard (-G) up to
# its first fade, tremolo, pad or vol; that effect and what follows run in a second pass (the guard cannot
# reclaim its headroom across them, and they never raise the level). Fade ends that land a sample past the
# end are harmless, so the second pass only reports failures.
syn() {
  local f="$1"; shift
  local args=("$@") i cut=-1
  for i in "${!args[@]}"; do
    case "${args[$i]}" in fade|tremolo|pad|vol) cut=$i; break ;; esac
  done
  if [ "$cut" -gt 0 ]; then
    sox -R -G -n -r 22050 -c 1 -e floating-point -b 32 "$TMP/$f-pre.wav" "${args[@]:0:$cut}"
    sox -R -V1 "$TMP/$f-pre.wav" "${FMT[@]}" "$TMP/$f.wav" "${args[@]:$cut}"
  else
    sox -R -G -n "${FMT[@]}" "$TMP/$f.wav" "$@"
  fi
}
# fin NAME LEVEL_DB FILES... : concatenate temp files into the final clip, normalised to LEVEL dBFS
fin() {
  local name="$1" level="$2"; shift 2
  local ins=()
  local f
  for f in "$@"; do ins+=("$TMP/$f.wav"); done
  sox -R -G "${ins[@]}" "${FMT[@]}" "$OUT/$name.wav" norm "$level"
}
# mixto FILE INPUTS... : mix temp files into another temp file
mixto() {
  local f="$1"; shift
  local ins=()
  local i
  for i in "$@"; do ins+=("$TMP/$i.wav"); done
  sox -R -m "${ins[@]}" -r 22050 -c 1 -e floating-point -b 32 "$TMP/$f.wav"
}
# sil FILE SECONDS
sil() { syn "$1" trim 0 "$2"; }
# say FILE RATE PITCH TEXT : spoken line through espeak-ng
say() {
  espeak-ng -v en-us -s "$2" -p "$3" -w "$TMP/$1-raw.wav" "$4"
  sox -R -G "$TMP/$1-raw.wav" "${FMT[@]}" "$TMP/$1.wav" vol -4dB highpass 120 silence 1 0.02 -50d reverse silence 1 0.02 -50d reverse
}

# --------------------------------------------------------------- music
# Each track is a chord loop: pad, bass, plucked arpeggio and (for gameplay) drums, built bar by bar.

# bar NAME SECONDS ROOT THIRD FIFTH BASS ARP_NOTES(8) DRUMS(0/1) HAT_ONLY(0/1)
bar() {
  local name="$1" len="$2" r="$3" t="$4" f="$5" b="$6" arp="$7" drums="$8" soft="$9"
  local step
  step=$(printf "%.4f" "$(echo "$len / 8" | bc -l)")
  syn "$name-pad" synth "$len" sine "$r" synth "$len" sine mix "$t" synth "$len" sine mix "$f" \
      synth "$len" triangle mix "$r" tremolo 0.5 30 fade 0.15 "$len" 0.2 vol -14dB
  local half
  half=$(printf "%.4f" "$(echo "$len / 2" | bc -l)")
  syn "$name-b1" synth "$half" sawtooth "$b" lowpass 380 fade 0.01 "$half" 0.15 vol -8dB
  syn "$name-b2" synth "$half" sawtooth "$b" lowpass 380 fade 0.01 "$half" 0.15 vol -9dB
  sox "$TMP/$name-b1.wav" "$TMP/$name-b2.wav" "$TMP/$name-bass.wav"
  local parts=() i=0 n
  for n in $arp; do
    syn "$name-a$i" synth "$step" pluck "$n" fade 0 "$step" 0.05 vol -10dB
    parts+=("$TMP/$name-a$i.wav"); i=$((i + 1))
  done
  sox "${parts[@]}" "$TMP/$name-arp.wav"
  local mix=("$name-pad" "$name-bass" "$name-arp")
  if [ "$drums" = 1 ] || [ "$soft" = 1 ]; then
    local dparts=() k
    for k in 0 1 2 3 4 5 6 7; do
      if [ "$drums" = 1 ] && { [ $k -eq 0 ] || [ $k -eq 4 ]; }; then
        syn "$name-d$k" synth 0.16 sine 110:40 fade 0 0.16 0.12 pad 0 "$(printf "%.4f" "$(echo "$step - 0.16" | bc -l)")" vol -2dB
      elif [ "$drums" = 1 ] && { [ $k -eq 2 ] || [ $k -eq 6 ]; }; then
        syn "$name-d$k" synth 0.14 noise synth 0.14 sine mix 190 lowpass 5000 fade 0 0.14 0.12 pad 0 "$(printf "%.4f" "$(echo "$step - 0.14" | bc -l)")" vol -8dB
      else
        syn "$name-d$k" synth 0.04 noise highpass 7000 fade 0 0.04 0.035 pad 0 "$(printf "%.4f" "$(echo "$step - 0.04" | bc -l)")" vol -16dB
      fi
      dparts+=("$TMP/$name-d$k.wav")
    done
    sox "${dparts[@]}" "$TMP/$name-drums.wav"
    mix+=("$name-drums")
  fi
  mixto "$name" "${mix[@]}"
}

if want MainMenuMusic; then
  # calm loop in C, 100 bpm: C Am F G | C Am Dm G | F G Em Am -> 12 bars x 2.4 s = 28.8 s... kept to 10 bars
  L=2.4
  bar m0 $L C3 E3 G3 C2 "C4 E4 G4 C5 G4 E4 G4 E4" 0 0
  bar m1 $L A2 C3 E3 A1 "A3 C4 E4 A4 E4 C4 E4 C4" 0 0
  bar m2 $L F2 A2 C3 F1 "F3 A3 C4 F4 C4 A3 C4 A3" 0 0
  bar m3 $L G2 B2 D3 G1 "G3 B3 D4 G4 D4 B3 D4 B3" 0 1
  bar m4 $L C3 E3 G3 C2 "E4 G4 C5 E5 C5 G4 C5 G4" 0 1
  bar m5 $L A2 C3 E3 A1 "C4 E4 A4 C5 A4 E4 A4 E4" 0 1
  bar m6 $L D3 F3 A3 D2 "D4 F4 A4 D5 A4 F4 A4 F4" 0 1
  bar m7 $L G2 B2 D3 G1 "B3 D4 G4 B4 G4 D4 B3 D4" 0 1
  bar m8 $L F2 A2 C3 F1 "A3 C4 F4 A4 F4 C4 A3 C4" 0 0
  bar m9 $L G2 B2 D3 G1 "G3 B3 D4 F4 D4 B3 G3 B3" 0 0
  fin MainMenuMusic -6 m0 m1 m2 m3 m4 m5 m6 m7 m8 m9
fi

if want GamePlayMusic; then
  # driving loop in E minor, 120 bpm: Em C G D x3 = 12 bars x 2.0 s = 24 s
  L=2.0
  i=0
  for rep in 1 2 3; do
    bar g$i $L E3 G3 B3 E2 "E4 B3 E4 G4 B4 G4 E4 B3" 1 0; i=$((i + 1))
    bar g$i $L C3 E3 G3 C2 "C4 G3 C4 E4 G4 E4 C4 G3" 1 0; i=$((i + 1))
    bar g$i $L G2 B2 D3 G1 "G3 D4 G4 B4 D5 B4 G4 D4" 1 0; i=$((i + 1))
    bar g$i $L D3 F#3 A3 D2 "D4 A3 D4 F#4 A4 F#4 D4 A3" 1 0; i=$((i + 1))
  done
  fin GamePlayMusic -6 g0 g1 g2 g3 g4 g5 g6 g7 g8 g9 g10 g11
fi

# --------------------------------------------------------------- interface sounds

if want ButtonPress; then
  syn bp synth 0.045 sine 1250 synth 0.045 sine mix 2500 fade 0 0.045 0.04
  fin ButtonPress -4 bp
fi

if want uiBackClip; then
  syn ub1 synth 0.06 sine 820 fade 0 0.06 0.05
  syn ub2 synth 0.08 sine 520 fade 0 0.08 0.07
  fin uiBackClip -4 ub1 ub2
fi

if want panelOpenClip; then
  syn po1 synth 0.35 pinknoise bandpass 1800 1.5 fade q 0.15 0.35 0.2
  syn po2 synth 0.35 sine 400:900 fade q 0.1 0.35 0.2 vol -6dB
  mixto po po1 po2
  fin panelOpenClip -6 po
fi

if want modeClip; then
  syn mo synth 0.3 square 330:990 lowpass 2500 fade 0.01 0.3 0.12
  fin modeClip -6 mo
fi

if want levelClip; then
  syn lv synth 0.6 sine 660 synth 0.6 sine mix 990 synth 0.6 sine mix 1320 fade 0 0.6 0.55
  fin levelClip -5 lv
fi

if want colorButtonClip; then
  syn cb1 synth 0.07 sine 500:1300 fade 0 0.07 0.02
  syn cb2 synth 0.25 pluck E6 fade 0 0.25 0.2
  fin colorButtonClip -5 cb1 cb2
fi

if want notificationClip; then
  syn nt1 synth 0.22 sine E5 synth 0.22 sine mix E6 fade 0 0.22 0.15
  syn nt2 synth 0.5 sine A5 synth 0.5 sine mix A6 fade 0 0.5 0.45
  fin notificationClip -5 nt1 nt2
fi

if want cameraChangeClip; then
  syn cc1 synth 0.03 noise highpass 2500 fade 0 0.03 0.025
  sil cc2 0.06
  syn cc3 synth 0.05 noise bandpass 1500 1 fade 0 0.05 0.045
  fin cameraChangeClip -5 cc1 cc2 cc3
fi

# --------------------------------------------------------------- rewards and progress

if want GameSplash; then
  syn gs1 synth 0.14 pluck C5 fade 0 0.14 0.02
  syn gs2 synth 0.14 pluck E5 fade 0 0.14 0.02
  syn gs3 synth 0.14 pluck G5 fade 0 0.14 0.02
  syn gs4 synth 0.6 pluck C6 synth 0.6 sine mix C5 fade 0 0.6 0.5
  sox "$TMP/gs1.wav" "$TMP/gs2.wav" "$TMP/gs3.wav" "$TMP/gs4.wav" "$TMP/gs-chime.wav"
  say gs-voice 140 35 "Heavy Haul"
  sil gs-gap 0.15
  fin GameSplash -3 gs-chime gs-gap gs-voice
fi

if want LevelComplete; then
  syn lc1 synth 0.16 square G4 lowpass 3000 fade 0 0.16 0.03 vol -3dB
  syn lc2 synth 0.16 square C5 lowpass 3000 fade 0 0.16 0.03 vol -3dB
  syn lc3 synth 0.16 square E5 lowpass 3000 fade 0 0.16 0.03 vol -3dB
  syn lc4 synth 1.1 square G5 synth 1.1 square mix C5 synth 1.1 sine mix E4 lowpass 3000 tremolo 5 20 fade 0 1.1 0.6
  fin LevelComplete -3 lc1 lc2 lc3 lc4
fi

if want LevelFailed; then
  syn lf1 synth 0.35 sawtooth G3 lowpass 1200 fade 0 0.35 0.05
  syn lf2 synth 0.35 sawtooth F#3 lowpass 1200 fade 0 0.35 0.05
  syn lf3 synth 0.35 sawtooth F3 lowpass 1200 fade 0 0.35 0.05
  syn lf4 synth 1.0 sawtooth E3 lowpass 900 tremolo 4 40 fade 0 1.0 0.7
  fin LevelFailed -4 lf1 lf2 lf3 lf4
fi

if want CountDown; then
  syn cdb synth 0.15 sine 880 fade 0 0.15 0.03
  sil cds 0.85
  syn cdg synth 0.45 sine 1760 synth 0.45 sine mix 880 fade 0 0.45 0.1
  fin CountDown -4 cdb cds cdb cds cdb cds cdg
fi

if want coinsClip; then
  syn co1 synth 0.07 square A5 lowpass 5000 fade 0 0.07 0.01
  syn co2 synth 0.38 square E6 lowpass 5000 fade 0 0.38 0.34
  fin coinsClip -6 co1 co2
fi

if want CurrencyItemPurchase; then
  parts=()
  i=0
  for n in E6 C6 G6 D6 A6 E7; do
    syn cip$i synth 0.11 pluck $n fade 0 0.11 0.03 vol -$((i))dB
    parts+=(cip$i); i=$((i + 1))
  done
  syn cipt synth 0.35 pluck B6 fade 0 0.35 0.3
  fin CurrencyItemPurchase -5 "${parts[@]}" cipt
fi

if want VirtualItemPurchase; then
  syn vip1 synth 0.09 noise highpass 4000 fade 0 0.09 0.08 vol -10dB
  syn vip2 synth 0.7 pluck E6 synth 0.7 pluck mix B6 synth 0.7 sine mix E5 fade 0 0.7 0.6
  fin VirtualItemPurchase -4 vip1 vip2
fi

if want celebrationClip; then
  # a cheering crowd: swelling band-passed noise with a flutter, and a few bright sparkles on top
  syn ce-crowd synth 2.6 pinknoise bandpass 900 0.6 tremolo 11 45 fade 0.3 2.6 0.9
  syn ce-sp1 synth 0.3 pluck C7 fade 0 0.3 0.25 pad 0.2 2.1
  syn ce-sp2 synth 0.3 pluck G6 fade 0 0.3 0.25 pad 0.7 1.6
  syn ce-sp3 synth 0.3 pluck E7 fade 0 0.3 0.25 pad 1.2 1.1
  syn ce-sp4 synth 0.3 pluck C7 fade 0 0.3 0.25 pad 1.6 0.7
  mixto ce ce-crowd ce-sp1 ce-sp2 ce-sp3 ce-sp4
  fin celebrationClip -4 ce
fi

if want unLockTruckClip; then
  syn ul1 synth 0.05 noise bandpass 2500 2 fade 0 0.05 0.04
  syn ul2 synth 0.25 sine C5 synth 0.25 sine mix E5 fade 0 0.25 0.05
  syn ul3 synth 0.6 sine G5 synth 0.6 sine mix C6 synth 0.6 triangle mix C4 fade 0 0.6 0.5
  fin unLockTruckClip -4 ul1 ul2 ul3
fi

if want truckLockClip; then
  syn tl1 synth 0.18 square 150 lowpass 1500 fade 0 0.18 0.02
  sil tl2 0.06
  syn tl3 synth 0.3 square 120 lowpass 1500 fade 0 0.3 0.1
  fin truckLockClip -5 tl1 tl2 tl3
fi

# --------------------------------------------------------------- voiced lines

if want leftClip; then say lc 150 45 "Turn left"; fin leftClip -3 lc; fi
if want rightClip; then say rc 150 45 "Turn right"; fin rightClip -3 rc; fi
if want tollPlazaClip; then say tp 150 45 "Toll plaza ahead"; fin tollPlazaClip -3 tp; fi
if want indiccationClip; then say ic 150 45 "Attention. Road sign ahead"; fin indiccationClip -3 ic; fi

# --------------------------------------------------------------- vehicle sounds

if want truckStartUp; then
  # starter motor cranking, then the diesel catches and settles to idle
  syn ts1a synth 0.9 brownnoise lowpass 900
  syn ts1b synth 0.9 sawtooth 55 lowpass 600
  mixto ts1c ts1a ts1b
  sox -R -V1 "$TMP/ts1c.wav" "${FMT[@]}" "$TMP/ts1.wav" tremolo 9 80 fade 0.05 0.9 0.05 vol -4dB
  syn ts2 synth 0.5 sawtooth 30:70 synth 0.5 brownnoise mix lowpass 500 tremolo 14 60 fade 0 0.5 0.02
  syn ts3 synth 1.5 sawtooth 70:42 synth 1.5 square mix 35:21 lowpass 420 tremolo 12 55 fade 0 1.5 0.5
  fin truckStartUp -3 ts1 ts2 ts3
fi

if want carStartClip; then
  syn cs1a synth 0.55 brownnoise lowpass 1400
  syn cs1b synth 0.55 sawtooth 80 lowpass 900
  mixto cs1c cs1a cs1b
  sox -R -V1 "$TMP/cs1c.wav" "${FMT[@]}" "$TMP/cs1.wav" tremolo 13 80 fade 0.03 0.55 0.03 vol -4dB
  syn cs2 synth 1.1 sawtooth 60:110 lowpass 900 tremolo 22 45 fade 0 1.1 0.45
  fin carStartClip -3 cs1 cs2
fi

if want gearChangeClip; then
  syn gc1 synth 0.06 noise lowpass 900 fade 0 0.06 0.05
  syn gc2 synth 0.16 sine 130:55 fade 0 0.16 0.14
  mixto gc gc1 gc2
  fin gearChangeClip -4 gc
fi

if want brakeClip; then
  # air brake: a short pop, then the hiss of released air
  syn br1 synth 0.04 noise lowpass 1200 fade 0 0.04 0.03
  syn br2 synth 0.7 noise highpass 2800 fade 0 0.7 0.6
  fin brakeClip -5 br1 br2
fi

if want truckHitClip; then
  syn th1 synth 0.8 brownnoise lowpass 2000 fade 0 0.8 0.75
  syn th2 synth 0.35 sine 90:35 fade 0 0.35 0.3
  syn th3 synth 0.5 noise bandpass 3200 3 fade 0 0.5 0.45 vol -8dB
  mixto th th1 th2 th3
  fin truckHitClip -3 th
fi

if want attachTruckClip; then
  syn at1 synth 0.5 sine 910 synth 0.5 sine mix 1370 synth 0.5 sine mix 2140 fade 0 0.5 0.48
  syn at2 synth 0.06 noise lowpass 2500 fade 0 0.06 0.05
  mixto at at1 at2
  fin attachTruckClip -4 at
fi

if want connectClip; then
  syn cn1 synth 0.12 noise synth 0.12 sine mix 700 lowpass 1800 fade 0 0.12 0.1
  syn cn2 synth 0.5 noise highpass 3500 fade 0.05 0.5 0.35 vol -10dB
  fin connectClip -4 cn1 cn2
fi

if want footstepClip; then
  syn fs synth 0.09 brownnoise synth 0.09 sine mix 80:50 lowpass 650 fade 0 0.09 0.08
  fin footstepClip -4 fs
fi

if want aiCarHoronClip; then
  syn ah1 synth 0.18 square 415 synth 0.18 square mix 495 lowpass 2600 fade 0.005 0.18 0.02
  sil ah2 0.08
  syn ah3 synth 0.26 square 415 synth 0.26 square mix 495 lowpass 2600 fade 0.005 0.26 0.04
  fin aiCarHoronClip -5 ah1 ah2 ah3
fi

# horns: held while the button is down, so each is a steady one-second loop (whole cycles, no fades)
horn() { # NAME TYPE FREQS... (the length holds a whole number of cycles of each)
  local name="$1" type="$2"; shift 2
  local args=(synth 1 "$type" "$1") f
  shift
  for f in "$@"; do args+=(synth 1 "$type" mix "$f"); done
  syn "$name" "${args[@]}" lowpass 2400
  fin "$name" -5 "$name"
}
want horonClip1 && horn horonClip1 sawtooth 220 277
want horonClip2 && horn horonClip2 sawtooth 185 233 277
want horonClip3 && horn horonClip3 square 110 139
want horonClip4 && horn horonClip4 square 440 554
want horonClip5 && horn horonClip5 sawtooth 311 370 466

if want reverseClip; then
  syn rv1 synth 0.5 square 1000 lowpass 3000
  sil rv2 0.5
  fin reverseClip -7 rv1 rv2
fi

# --------------------------------------------------------------- loops at the stations

if want indicatorClip; then
  # tick ... tock, 0.8 s per cycle, plays until the indicator is switched off
  syn ix1 synth 0.015 sine 2100 synth 0.015 noise mix highpass 3000 fade 0 0.015 0.012
  sil ix2 0.385
  syn ix3 synth 0.015 sine 1500 synth 0.015 noise mix highpass 2500 fade 0 0.015 0.012
  sil ix4 0.385
  fin indicatorClip -6 ix1 ix2 ix3 ix4
fi

if want carWashClip; then
  # water spray with brush rumble; 2 s, the tremolo fits whole cycles so the loop is seamless
  syn cwa synth 2 pinknoise bandpass 1600 0.8
  syn cwb synth 2 brownnoise lowpass 300
  mixto cwc cwa cwb
  sox -R "$TMP/cwc.wav" "${FMT[@]}" "$TMP/cw.wav" tremolo 4 30
  fin carWashClip -7 cw
fi

if want gasClip; then
  syn gp synth 2 sine 100 synth 2 brownnoise mix synth 2 sine mix 200 lowpass 700 tremolo 3 40
  fin gasClip -8 gp
fi

if want oilRefneryClip; then
  syn ora synth 2 brownnoise synth 2 sine mix 60 lowpass 500
  syn orb synth 2 pinknoise bandpass 900 1
  mixto orc ora orb
  sox -R "$TMP/orc.wav" "${FMT[@]}" "$TMP/or.wav" tremolo 2 35
  fin oilRefneryClip -7 or
fi

if want washClip; then
  syn ws synth 1.4 pinknoise bandpass 1200 0.7 fade 0.05 1.4 0.9
  fin washClip -5 ws
fi

# the diesel's running note, looped by the truck and pitched with the revs (not a sound-manager clip)
if want truck_engine; then
  syn te1 synth 2 sawtooth 48 lowpass 380
  syn te2 synth 2 brownnoise lowpass 700
  mixto te3 te1 te2
  sox -R -V1 "$TMP/te3.wav" "${FMT[@]}" "$TMP/te.wav" tremolo 24 45 vol -6dB
  fin truck_engine -6 te
fi

# the helicopter's rotor and turbine, looped while it flies and pitched with the engine force
if want heli_rotor; then
  syn hr1 synth 2 brownnoise lowpass 420
  syn hr2 synth 2 sawtooth 31 lowpass 260
  syn hr3 synth 2 sine 1850 vol -30dB
  mixto hr4 hr1 hr2 hr3
  sox -R -V1 "$TMP/hr4.wav" "${FMT[@]}" "$TMP/hr.wav" tremolo 11 85 vol -4dB
  fin heli_rotor -6 hr
fi

echo "make-sounds: wrote $(ls "$OUT"/*.wav | wc -l) files to $OUT"
