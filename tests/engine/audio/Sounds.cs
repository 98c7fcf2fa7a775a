using System.Buffers.Binary;
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

/// <summary>Clips made in code, a source to play them and the mixer's output, for the audio tests.</summary>
static class Sounds
{
    public const ushort Pcm = 1;
    public const ushort Float = 3;

    /// <summary>A WAV file of the given interleaved samples.</summary>
    public static byte[] Wav(int rate, int channels, float[] samples, ushort format = Pcm, int bits = 16)
    {
        var bytesPerSample = bits / 8;
        var data = samples.Length * bytesPerSample;
        var file = new byte[44 + data];
        var w = file.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], rate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], (ushort)bits);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var at = w[(44 + i * bytesPerSample)..];
            if (format == Float) BinaryPrimitives.WriteSingleLittleEndian(at, samples[i]);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Round(samples[i] * 32768));
        }
        return file;
    }

    /// <summary>A mono clip whose frame i holds (i + 1) / 128, exact in 16 bits, so every frame can be told apart.</summary>
    public static AudioClip Ramp(int frames, int rate) =>
        AudioClip.FromBytes("ramp", Wav(rate, 1, [.. Enumerable.Range(0, frames).Select(RampAt)]));

    public static float RampAt(int frame) => (frame + 1) / 128f;

    public static AudioClip Constant(float value, int frames = 4800, int rate = AudioMixer.DefaultSampleRate) =>
        AudioClip.FromBytes("constant", Wav(rate, 1, [.. Enumerable.Repeat(value, frames)], Float, 32));

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>A live source on an object of a loaded scene.</summary>
    public static AudioSource Source(this TestRun t, AudioClip clip, Action<AudioSource>? configure = null)
    {
        var source = new AudioSource { Clip = clip };
        configure?.Invoke(source);
        var speaker = new SceneObject("Speaker").With(source);
        if (SceneManager.ActiveScene is { } scene) scene.Add(speaker);
        else t.Scene(build: s => s.Add(speaker));
        return source;
    }

    /// <summary>What the device would be handed next: interleaved left and right.</summary>
    public static float[] Pull(int frames)
    {
        var stereo = new float[frames * 2];
        AudioMixer.Current.Read(stereo);
        return stereo;
    }

    public static float[] Left(float[] stereo) => [.. stereo.Where((_, i) => i % 2 == 0)];

    public static float[] Right(float[] stereo) => [.. stereo.Where((_, i) => i % 2 == 1)];
}
