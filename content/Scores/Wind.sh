# A storm over Zeph at night, for render.sh: wind gusting on two cycles (10 s
# and 15 s, so the pattern repeats once a loop), its moan in the lighthouse's
# gallery on a third, steady rain with drops rattling on the glass, and one
# roll of thunder far out at sea.
#
# Every gust runs a whole number of cycles in loop_seconds, and the thunder
# and the rattle fall inside the loop, clear of the join. The noise does not
# repeat, so render.sh cross-fades fade_seconds of it at the join.

loop_seconds=30
fade_seconds=3

synthesise() { # out.wav seconds
    local d=$1.d len=$2
    mkdir -p "$d"
    sox -R -r 44100 -c 2 -n -b 32 "$d/noise.wav" synth "$(awk -v l="$len" 'BEGIN { print 6 * l }')" pinknoise pinknoise
    part() { sox -R "$d/noise.wav" "$d/$1.wav" trim "$(awk -v l="$len" -v i="$2" 'BEGIN { print i * l }')" "$len" gain -12 "${@:3}"; }

    # The wind's body: a broad roar, the left side on the 10 s cycle and the
    # right on the 15 s one, so the gusts sweep across, buffeting on a quicker
    # cycle of 3.3 s.
    part gusts 0 highpass 60 lowpass 900 lowpass 900 \
        synth exp amod 0.1 0 0 45 8 exp amod 0.0666667 0 30 45 8 \
        remix 1v0.9,2v0.3 1v0.3,2v0.9 tremolo 0.3 30 gain -n -6
    # Its moan: two narrow bands a fifth apart, swelling with the gusts and
    # on a 7.5 s cycle of their own.
    part moan 1 bandpass 440 12q bandpass 440 12q \
        synth exp amod 0.1 0 20 40 5 exp amod 0.133333 0 60 40 5 \
        remix 1v0.7,2v0.4 1v0.4,2v0.7 gain -n -12
    part whistle 2 bandpass 660 14q bandpass 660 14q \
        synth exp amod 0.0666667 0 55 40 6 exp amod 0.133333 0 10 40 6 \
        gain -n -17
    # Rain: a steady bright hiss, a little heavier with each gust.
    part rain 3 highpass 1800 lowpass 9000 tremolo 0.1 20 gain -n -14

    # Drops rattling on the glass: short clicks of noise, dense and uneven,
    # each one of a few louder and softer, left and right. The rattle is a
    # chain of clicks and silences, so that it takes one command to join.
    local gain pan
    for gain in 0 1 2; do
        for pan in 0 1; do
            sox -R -r 44100 -n -b 32 "$d/tick$gain$pan.wav" synth 0.012 whitenoise gain -6 highpass 2500 \
                fade q 0.001 0.012 0.010 gain $((-6 - 7 * gain)) remix 1v0.$((3 + 4 * pan)) 1v0.$((7 - 4 * pan))
        done
    done
    awk -v seed=5 -v from=3.1 -v to=29.5 'BEGIN {
        srand(seed)
        printf "gap%d\n", from * 1000
        for (t = from; t < to; t += 0.012 + gap / 1000) {
            gap = 2 * int(35 * rand() * rand())
            printf "tick%d%d gap%d\n", int(3 * rand()), int(2 * rand()), gap
        }
    }' | tr ' ' '\n' > "$d/rattle.txt"
    local name
    for name in $(grep '^gap' "$d/rattle.txt" | sort -u); do
        sox -r 44100 -c 2 -n -b 32 "$d/$name.wav" trim 0 "$(awk -v n="${name#gap}" 'BEGIN { print n / 1000 }')"
    done
    sox $(sed "s|.*|$d/&.wav|" "$d/rattle.txt") "$d/rattle.wav" lowpass 7000 gain -n -20

    # Thunder far out: a low rumble that rolls in and dies away.
    part thunder 4 lowpass 160 lowpass 160 lowpass 300 \
        trim 0 7 fade q 0.8 7 5.5 pad 11 gain -n -9

    # Shorter layers end in silence: the mix runs as long as the longest.
    sox -m -v 1 "$d/gusts.wav" -v 1 "$d/moan.wav" -v 1 "$d/whistle.wav" -v 1 "$d/rain.wav" \
        -v 1 "$d/rattle.wav" -v 1 "$d/thunder.wav" "$1" trim 0 "$len" gain -n -3
}
