#!/usr/bin/env bash
# Rebuilds the game's music and ambience from the scores beside this script.
#
#   ./render.sh            render everything
#   ./render.sh Menu       render one piece (any name in `pieces` below)
#   ./render.sh check      measure the rendered files and their joins
#
# Every piece but the short sounds is a seamless loop. A score is rendered
# once, with rests at its end so the instruments and the reverb ring out; the
# ring-out past the loop length is then mixed back onto the start, which is
# exactly what the loop sounds like the second time round. The ambiences are
# synthesised: their swells and gusts fit a whole number of times into the
# loop, and the noise itself is cross-faded at the join.
#
# The short sounds are scores too, cut to their length with a fade.
#
# Each file is then brought to its target loudness and encoded as Ogg Vorbis.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
assets="$here/../Assets"
font=${SOUNDFONT:-/usr/share/sounds/sf2/FluidR3_GM.sf2}
rate=44100
quality=4
# Target loudness (an approximation of integrated LUFS: K-weighted RMS over
# both channels, ungated) and the highest sample peak allowed before encoding.
target_music=-16
target_ambience=-20
# The station's hum sits further under the music than the sea and the storm.
target_hum=-24
target_cue=-22
ceiling=-1.5
# Repeatable dither, so an unchanged score renders to the same file.
export SOX_OPTS=-R

for tool in abc2midi fluidsynth sox soxi oggenc; do
    command -v "$tool" >/dev/null || { echo "render.sh: $tool is missing" >&2; exit 1; }
done
[ -f "$font" ] || { echo "render.sh: no soundfont at $font" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

samples() { awk -v s="$1" -v r="$rate" 'BEGIN { printf "%d", s * r + 0.5 }'; }

# Loudness of a file in LUFS, roughly: high-pass and high-shelf for the K curve,
# then the mean square of both channels.
loudness() {
    # Measured 12 dB down so the shelf cannot clip, and added back.
    sox -v 0.25 "$1" -n highpass 38 treble 4 1681 0.707q stats 2>&1 |
        awk '/^RMS lev dB/ { l = 10 ^ ($5 / 10); r = 10 ^ ($6 / 10); printf "%.2f", 12.04 - 0.691 + 10 * log(l + r) / log(10) }'
}

peak() { sox "$1" -n stats 2>&1 | awk '/^Pk lev dB/ { print $4 }'; }

# Fold everything past the loop length back onto the start.
wrap() { # in out loop-samples
    local len
    len=$(soxi -s "$1")
    sox "$1" "$work/body.wav" trim 0 "=$3s"
    if [ "$len" -gt "$3" ]; then
        [ $((len - $3)) -lt "$3" ] || { echo "render.sh: ring-out is longer than the loop" >&2; exit 1; }
        sox "$1" "$work/tail.wav" trim "$3s"
        sox -m -v 1 "$work/body.wav" -v 1 "$work/tail.wav" "$2"
    else
        mv "$work/body.wav" "$2"
    fi
}

# Join the loop onto itself: the first `fade` seconds become a cross-fade from
# what follows the loop's end into the loop's own start. Needs `fade` seconds
# of material past the loop length.
crossfade() { # in out loop-samples fade-samples
    sox "$1" "$work/in.wav" trim 0 "$4s" fade q "$4s"
    sox "$1" "$work/out.wav" trim "$3s" "$4s" fade q 0 "$4s" "$4s"
    sox -m -v 1 "$work/in.wav" -v 1 "$work/out.wav" "$work/head.wav"
    sox "$1" "$work/rest.wav" trim "$4s" "=$3s"
    sox "$work/head.wav" "$work/rest.wav" "$2"
}

# Bring a loop to the target loudness, never past the peak ceiling, and encode.
finish() { # in out.ogg target
    local gain
    gain=$(awk -v t="$3" -v l="$(loudness "$1")" -v p="$(peak "$1")" -v c="$ceiling" \
        'BEGIN { g = t - l; if (p + g > c) g = c - p; printf "%.2f", g }')
    sox "$1" -b 16 "$work/final.wav" gain "$gain"
    mkdir -p "$(dirname "$2")"
    oggenc -Q -q "$quality" --serial 1 -o "$2" "$work/final.wav"
    printf '%-12s %6.2f s  %s LUFS  peak %s dB  %s\n' "$(basename "$2" .ogg)" \
        "$(soxi -D "$2")" "$(loudness "$2")" "$(peak "$2")" "$(du -h "$2" | cut -f1)"
}

# A score played through the soundfont, as it is.
play() { # score.abc out.wav
    local name
    name=$(basename "$1" .abc)
    # A voice whose bars do not add up only warns: show it.
    abc2midi "$here/$1" -o "$work/$name.mid" | { grep -E '^(Warning|Error)' >&2 || true; }
    fluidsynth -ni -q -F "$2" -r "$rate" -g 0.6 \
        -o audio.file.format=s24 -o synth.chorus.active=0 \
        -o synth.reverb.room-size=0.55 -o synth.reverb.damp=0.4 -o synth.reverb.level=0.8 \
        "$font" "$work/$name.mid" >/dev/null
}

# A score as a loop. The loop length in seconds is the score's bars times the
# length of a bar at its tempo.
tune() { # score.abc out.ogg loop-seconds
    local name
    name=$(basename "$1" .abc)
    play "$1" "$work/$name.raw.wav"
    wrap "$work/$name.raw.wav" "$work/$name.loop.wav" "$(samples "$3")"
    finish "$work/$name.loop.wav" "$2" "$target_music"
}

# A synthesised ambience: its script beside this one defines `synthesise`,
# which writes the sound, and `loop_seconds` and `fade_seconds`.
ambience() { # script.sh out.ogg target
    local name loop fade seconds
    name=$(basename "$1" .sh)
    # shellcheck source=/dev/null
    . "$here/$1"
    seconds=$(awk -v a="$loop_seconds" -v b="$fade_seconds" 'BEGIN { print a + b }')
    loop=$(samples "$loop_seconds")
    fade=$(samples "$fade_seconds")
    synthesise "$work/$name.wav" "$seconds"
    crossfade "$work/$name.wav" "$work/$name.loop.wav" "$loop" "$fade"
    finish "$work/$name.loop.wav" "$2" "$3"
}

# A short sound: the score played once, cut to its length, its end faded.
cue() { # score.abc out.ogg seconds fade-seconds
    local name
    name=$(basename "$1" .abc)
    play "$1" "$work/$name.raw.wav"
    sox "$work/$name.raw.wav" "$work/$name.cut.wav" trim 0 "$3" fade q 0.002 "$3" "$4"
    finish "$work/$name.cut.wav" "$2" "$target_cue"
}

zeph="$assets/Stories/Zeph/Audio"
kavi="$assets/Stories/Kavi/Audio"

# Each piece: how it is made and where it goes.
render() {
    case $1 in
        Menu) tune Menu.abc "$assets/Audio/Menu.ogg" 45 ;;                    # 20 bars of 3/4 at 80
        Wardrobe) tune Wardrobe.abc "$assets/Audio/Wardrobe.ogg" 34.285714 ;; # 16 bars of 4/4 at 112
        Harbour) tune Harbour.abc "$zeph/Harbour.ogg" 41.142857 ;;            # 24 bars of 6/8, dotted crotchet = 70
        Lighthouse) tune Lighthouse.abc "$zeph/Lighthouse.ogg" 48 ;;          # 24 bars of 6/8, dotted crotchet = 60
        Festival) tune Festival.abc "$zeph/Festival.ogg" 40 ;;                # 32 bars of 4/4 at 192
        Station) tune Station.abc "$kavi/Station.ogg" 48 ;;                   # 16 bars of 4/4 at 80
        Waves) ambience Waves.sh "$zeph/Waves.ogg" "$target_ambience" ;;
        Wind) ambience Wind.sh "$zeph/Wind.ogg" "$target_ambience" ;;
        Hum) ambience Hum.sh "$kavi/Hum.ogg" "$target_hum" ;;
        Achievement) cue Achievement.abc "$assets/Audio/Achievement.ogg" 1.2 0.6 ;;
        Stat) cue Stat.abc "$assets/Audio/Stat.ogg" 0.5 0.3 ;;
        Coins) cue Coins.abc "$assets/Audio/Coins.ogg" 0.9 0.5 ;;
        *) echo "render.sh: no piece called $1" >&2; exit 1 ;;
    esac
}
pieces=(Menu Wardrobe Harbour Lighthouse Festival Station Waves Wind Hum Achievement Stat Coins)

loops=("$assets/Audio/Menu.ogg" "$assets/Audio/Wardrobe.ogg"
    "$zeph/Harbour.ogg" "$zeph/Lighthouse.ogg" "$zeph/Festival.ogg" "$kavi/Station.ogg"
    "$zeph/Waves.ogg" "$zeph/Wind.ogg" "$kavi/Hum.ogg")
cues=("$assets/Audio/Achievement.ogg" "$assets/Audio/Stat.ogg" "$assets/Audio/Coins.ogg")

describe() { # file
    printf '%s  %.2f s  %s  %s LUFS  peak %s dB\n' "$(basename "$1")" "$(soxi -D "$1")" \
        "$(du -h "$1" | cut -f1)" "$(loudness "$1")" "$(peak "$1")"
}

# Play each loop twice end to end and compare a tenth of a second around the
# join with the same stretch a second either side: a click shows as a peak
# or a sample-to-sample step well above its neighbours. The short sounds do
# not loop: they are only measured.
check() {
    local f len
    for f in "${loops[@]}"; do
        len=$(soxi -D "$f")
        sox "$f" "$f" "$work/twice.wav"
        describe "$f"
        for at in -1 0 1; do
            printf '  %-12s' "$([ "$at" = 0 ] && echo join || echo "join $at s")"
            local from step=0 ch d
            from=$(awk -v l="$len" -v a="$at" 'BEGIN { print l + a - 0.05 }')
            for ch in 1 2; do
                d=$(sox "$work/twice.wav" -n trim "$from" 0.1 remix "$ch" stat 2>&1 | awk '/^Maximum delta/ { print $3 }')
                step=$(awk -v a="$step" -v b="$d" 'BEGIN { print (b > a ? b : a) }')
            done
            sox "$work/twice.wav" -n trim "$from" 0.1 stats 2>&1 |
                awk -v d="$step" '/^Pk lev dB/ { p = $4 } /^RMS lev dB/ { r = $4 }
                     END { printf "peak %7s dB  rms %7s dB  largest step %s\n", p, r, d }'
        done
    done
    for f in "${cues[@]}"; do describe "$f"; done
}

if [ "${1:-}" = check ]; then check; exit; fi
[ $# -gt 0 ] || set -- "${pieces[@]}"
for piece in "$@"; do render "$piece"; done
