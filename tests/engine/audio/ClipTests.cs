/*
 * Loads clips from bytes and from a stream and checks their properties, sound and error messages.
 * Playback goes through a source and Pull with the mixer set to the clip's rate, so what is heard
 * can be set against what is known: sample by sample for WAV, by pitch and peak for the lossy Ogg.
 * Damaged input must be refused with an InvalidDataException that names the clip.
 */
using Quorlin.Engine;
using static Quorlin.Engine.Tests.Sounds;

namespace Quorlin.Engine.Tests;

public sealed class ClipTests
{
    [Theory]
    [InlineData(1, Pcm, 16)]
    [InlineData(2, Pcm, 16)]
    [InlineData(1, Float, 32)]
    [InlineData(2, Float, 32)]
    public void A_wav_plays_back_its_own_samples(int channels, ushort format, int bits)
    {
        using var t = new TestRun();
        const int Rate = 8000;
        const int Frames = Rate / 2;
        // Left climbs and right falls, so a swapped or shared channel shows.
        var samples = new float[Frames * channels];
        // A step of 1/8192 is exact both in float and in sixteen-bit PCM, where it is four steps
        // of 1/32768, so the samples are compared without tolerance. The peak is 3999/8192, about
        // 0.49.
        for (var i = 0; i < samples.Length; i++) samples[i] = (i % channels == 0 ? 1 : -1) * (i / channels) / 8192f;
        var clip = AudioClip.FromBytes("steps", Wav(Rate, channels, samples, format, bits));

        Assert.Equal((channels, Rate, 0.5f, false), (clip.Channels, clip.SampleRate, clip.Length, clip.IsStreamed));
        AudioMixer.Current.SampleRate = Rate;
        t.Source(clip, s => s.PlayOnCreate = true);
        var heard = Pull(Frames + 10);
        for (var f = 0; f < Frames; f++)
        {
            Assert.Equal(samples[f * channels], heard[2 * f]);
            // With one channel the offset is 0, so the right side must carry the same sample as
            // the left.
            Assert.Equal(samples[f * channels + channels - 1], heard[2 * f + 1]);
        }
        Assert.All(heard[(2 * Frames)..], s => Assert.Equal(0, s));
    }

    [Fact]
    public void Ogg_music_streams_its_two_tones()
    {
        // tone.ogg: 0.5 s at 22050 Hz, 440 Hz at half scale on the left and 880 Hz at a quarter on the right.
        using var t = new TestRun();
        var clip = AudioClip.FromStream("tone", () => File.OpenRead(Fixture("tone.ogg")));
        Assert.Equal((2, 22050, 11025L, true), (clip.Channels, clip.SampleRate, clip.Frames, clip.IsStreamed));
        Assert.Equal(0.5f, clip.Length, 3);

        AudioMixer.Current.SampleRate = clip.SampleRate;
        t.Source(clip, s => s.PlayOnCreate = true);
        var heard = Pull(11025);
        var (left, right) = (Left(heard)[2000..9000], Right(heard)[2000..9000]);
        var seconds = left.Length / 22050.0;
        // A tone crosses zero twice in each cycle, hence the halving.
        Assert.InRange(Crossings(left) / 2 / seconds, 430, 450);
        Assert.InRange(Crossings(right) / 2 / seconds, 870, 890);
        Assert.InRange(left.Max(), 0.45f, 0.55f);
        Assert.InRange(right.Max(), 0.22f, 0.30f);
    }

    /// <summary>
    /// A sample of exactly 0 is not counted at its own turn, so -0.1, 0, 0.1 makes one crossing and
    /// not two.
    /// </summary>
    static int Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => Math.Sign(s[i - 1]) != Math.Sign(s[i]) && s[i] != 0);

    [Theory]
    [InlineData("garbage", "Clip 'door': not Ogg Vorbis or WAV")]
    [InlineData("empty", "Clip 'door': not Ogg Vorbis or WAV")]
    [InlineData("broken ogg", "Clip 'door': not a readable Ogg Vorbis stream")]
    [InlineData("24-bit wav", "Clip 'door': WAV of 24-bit PCM is not supported")]
    [InlineData("wav without data", "Clip 'door': WAV has no data chunk")]
    public void Bad_data_is_refused_with_the_clip_named(string kind, string message)
    {
        var wav = Wav(8000, 1, [0.5f, 0.25f]);
        // Byte 34 of the header holds the bits per sample, and the first 36 bytes end just before
        // the data chunk.
        byte[] data = kind switch
        {
            "garbage" => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13],
            "empty" => [],
            "broken ogg" => [.. "OggS"u8, .. new byte[60]],
            "24-bit wav" => Patch(wav, 34, 24),
            _ => wav[..36],
        };
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("door", data));
        Assert.StartsWith(message, error.Message);
    }

    static byte[] Patch(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }
}
