# The sea at the harbour wall, for render.sh: waves breaking on two overlapping
# cycles (6.4 s and 8 s, so the pattern only repeats once a loop), the hiss of
# their foam just after each swell, and a little wind.
#
# Every swell and gust runs a whole number of cycles in loop_seconds; the
# noise itself does not repeat, so render.sh cross-fades fade_seconds of it
# at the join.

loop_seconds=32
fade_seconds=3

synthesise() { # out.wav seconds
    local d=$1.d len=$2
    mkdir -p "$d"
    # One stretch of stereo noise, fixed by -R so each render is the same;
    # each layer takes its own part of it so the layers do not correlate.
    sox -R -r 44100 -c 2 -n -b 32 "$d/noise.wav" synth "$(awk -v l="$len" 'BEGIN { print 4 * l }')" whitenoise whitenoise
    part() { sox -R "$d/noise.wav" "$d/$1.wav" trim "$(awk -v l="$len" -v i="$2" 'BEGIN { print i * l }')" "$len" gain -12 "${@:3}"; }

    # Long swells: low rumble, the left one on the 6.4 s cycle.
    part near 0 lowpass 320 lowpass 320 lowpass 600 \
        synth exp amod 0.15625 0 0 38 9 exp amod 0.15625 0 6 38 9 \
        remix 1v0.9 2v0.6 gain -n -3
    # ... and the right one on the 8 s cycle, a little further out.
    part far 1 lowpass 260 lowpass 260 lowpass 500 \
        synth exp amod 0.125 0 55 34 8 exp amod 0.125 0 49 34 8 \
        remix 1v0.6 2v0.9 gain -n -6
    # Foam: brighter hiss that follows each swell's crest and drains away.
    part foam 2 highpass 900 lowpass 5500 lowpass 5500 \
        synth exp amod 0.15625 0 12 22 9 exp amod 0.15625 0 18 22 9 \
        gain -n -15
    # Wind: a soft band of noise that gusts twice a loop, with a faint whistle.
    part wind 3 highpass 300 lowpass 1200 lowpass 1200 equalizer 900 2q 4 \
        tremolo 0.0625 45 tremolo 0.09375 30 \
        gain -n -20

    sox -m -v 1 "$d/near.wav" -v 1 "$d/far.wav" -v 1 "$d/foam.wav" -v 1 "$d/wind.wav" "$1" gain -n -3
}
