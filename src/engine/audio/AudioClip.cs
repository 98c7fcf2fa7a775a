using NVorbis;

namespace Quorlin.Engine;

/// <summary>A named sound: short WAV effects decoded whole, Ogg Vorbis music decoded while it plays.</summary>
public sealed class AudioClip
{
    const int MaxChannels = 2;

    readonly float[]? _pcm;
    readonly Func<Stream>? _openVorbis;

    AudioClip(string name, int channels, int sampleRate, long frames, float[]? pcm, Func<Stream>? openVorbis)
    {
        if (channels is < 1 or > MaxChannels) throw new InvalidDataException($"Clip '{name}': {channels} channels; only mono or stereo can be played");
        if (sampleRate <= 0) throw new InvalidDataException($"Clip '{name}': sample rate {sampleRate} is not valid");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        _pcm = pcm;
        _openVorbis = openVorbis;
    }

    public string Name { get; }

    /// <summary>The content key the clip was loaded by; scene files name it by this.</summary>
    public string Key { get => _key ?? Name; set => _key = value; }

    string? _key;
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames in the clip: one sample for every channel.</summary>
    public long Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Frames / SampleRate);

    /// <summary>Whether the clip is decoded as it plays rather than held in memory.</summary>
    public bool IsStreamed => _openVorbis is not null;

    /// <summary>A silent clip that only names a sound of the content, for tools that write scene files.</summary>
    public static AudioClip Reference(string key) => new(key[(key.LastIndexOf('/') + 1)..], 1, 44100, 0, [], null) { Key = key };

    public static AudioClip FromBytes(string name, byte[] data)
    {
        return Sniff(name, data) switch
        {
            Format.Wav => FromWav(name, data),
            _ => FromVorbis(name, () => new MemoryStream(data, writable: false)),
        };
    }

    /// <summary>A clip over a stream that <paramref name="open"/> opens afresh for every playback.</summary>
    public static AudioClip FromStream(string name, Func<Stream> open)
    {
        using var probe = open();
        var head = new byte[12];
        probe.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (Sniff(name, head) == Format.Vorbis) return FromVorbis(name, open);
        // Effects are short, so a WAV is read whole and the stream let go.
        using var whole = new MemoryStream();
        whole.Write(head);
        probe.CopyTo(whole);
        return FromWav(name, whole.ToArray());
    }

    public override string ToString() => $"Clip '{Name}'";

    /// <summary>A reader from <paramref name="frame"/> on; for a streamed clip, costly in proportion to the frame.</summary>
    internal IClipReader OpenReaderAt(long frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        if (_pcm is not null) return new PcmReader(_pcm, Channels, frame);
        return VorbisStreamReader.Open(_openVorbis!(), frame);
    }

    enum Format { Wav, Vorbis }

    static Format Sniff(string name, ReadOnlySpan<byte> head)
    {
        if (head.StartsWith("OggS"u8)) return Format.Vorbis;
        if (head.Length >= 12 && head.StartsWith("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return Format.Wav;
        throw new InvalidDataException($"Clip '{name}': not Ogg Vorbis or WAV");
    }

    static AudioClip FromWav(string name, byte[] data)
    {
        var wav = WavFile.Decode(name, data);
        return new AudioClip(name, wav.Channels, wav.SampleRate, wav.Samples.Length / wav.Channels, wav.Samples, null);
    }

    static AudioClip FromVorbis(string name, Func<Stream> open)
    {
        int channels, rate;
        long frames;
        try
        {
            // Reading the headers once checks the stream and learns its shape; playback opens its own reader.
            using var stream = open();
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            (channels, rate, frames) = (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"Clip '{name}': not a readable Ogg Vorbis stream ({e.Message})", e);
        }
        return new AudioClip(name, channels, rate, frames, null, open);
    }
}
