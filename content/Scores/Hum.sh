# The greenhouse station at rest, for render.sh: the air handlers' hum and the
# rush of their ducts, a few soft beeps from consoles down the corridor, and
# water trickling through the hydroponic beds.
#
# The hum's tones and their slow beat, and the ducts' swell, run a whole number
# of cycles in loop_seconds; the beeps and the drops fall inside the loop, clear
# of the join. The noise does not repeat, so render.sh cross-fades fade_seconds
# of it at the join.

loop_seconds=30
fade_seconds=3

synthesise() { # out.wav seconds
    local d=$1.d len=$2
    mkdir -p "$d"
    sox -R -r 44100 -c 2 -n -b 32 "$d/noise.wav" synth "$(awk -v l="$len" 'BEGIN { print 3 * l }')" pinknoise pinknoise
    part() { sox -R "$d/noise.wav" "$d/$1.wav" trim "$(awk -v l="$len" -v i="$2" 'BEGIN { print i * l }')" "$len" gain -12 "${@:3}"; }

    # The hum: a low tone and its harmonics, each side a fifth of a hertz off
    # the other so that they beat six times a loop.
    sox -R -r 44100 -n -b 32 "$d/hum.wav" synth "$len" \
        sine 55 sine 55.2 sine 110 sine 110.2 sine 165 sine 220.2 \
        remix 1v0.5,3v0.3,5v0.1 2v0.5,4v0.3,6v0.06 gain -n -18
    # The ducts: a dull rush of air, swelling twice a loop.
    part duct 0 highpass 120 lowpass 700 lowpass 700 tremolo 0.0666667 25 gain -n -12
    # Rumble of the machinery under the floor.
    part rumble 1 lowpass 90 lowpass 90 gain -n -16

    # Beeps down the corridor: a pair, a single low one, and three rising.
    beep() { # name start frequency seconds pan-left pan-right
        sox -R -r 44100 -n -b 32 "$d/$1.wav" synth "$4" sine "$3" fade q 0.006 "$4" 0.05 gain -n \
            pad "$2" remix 1v"$5" 1v"$6"
    }
    beep b1 5.0 1318.5 0.09 0.7 0.4
    beep b2 5.16 1318.5 0.09 0.7 0.4
    beep b3 14.2 880 0.22 0.35 0.7
    beep b4 22.5 1108.7 0.07 0.5 0.6
    beep b5 22.62 1318.5 0.07 0.5 0.6
    beep b6 22.74 1760 0.12 0.5 0.6
    sox -m "$d"/b?.wav "$d/beeps.wav" lowpass 2500 reverb 60 50 80 gain -n -16

    # Water: small rising drops in loose runs, a few a second, to the right.
    awk -v seed=11 -v from=3.2 -v to=29 'BEGIN {
        srand(seed); t = from
        while (t < to) {
            # runs of drops a few seconds long with pauses between
            run = 1.5 + 3 * rand(); stop = t + run
            while (t < stop && t < to) {
                printf "%.3f %d %d %.1f\n", t, 600 + 900 * rand(), 1400 + 1400 * rand(), -4 - 12 * rand()
                t += 0.06 + 0.35 * rand()
            }
            t += 0.8 + 2.5 * rand()
        }
    }' > "$d/drops.txt"
    local i=0 t f1 f2 g
    while read -r t f1 f2 g; do
        i=$((i + 1))
        sox -R -r 44100 -n -b 32 "$d/drop$i.wav" synth 0.04 sine "$f1-$f2" fade q 0.002 0.04 0.035 gain "$g" pad "$t"
    done < "$d/drops.txt"
    sox -m "$d"/drop*.wav "$d/drops.wav"
    sox "$d/drops.wav" "$d/water.wav" lowpass 3500 reverb 40 60 60 remix 1v0.5 1v0.9 gain -n -22
    part stream 2 bandpass 2600 1.2q tremolo 4.3 60 tremolo 6.1 40 gain -n -36

    # Shorter layers end in silence: the mix runs as long as the longest.
    sox -m -v 1 "$d/hum.wav" -v 1 "$d/duct.wav" -v 1 "$d/rumble.wav" -v 1 "$d/beeps.wav" \
        -v 1 "$d/water.wav" -v 1 "$d/stream.wav" "$1" trim 0 "$len" gain -n -3
}
