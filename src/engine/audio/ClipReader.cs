using NVorbis;

namespace Quorlin.Engine;

/// <summary>Reads a clip's interleaved samples from a position, for one playback.</summary>
internal interface IClipReader : IDisposable
{
    /// <summary>Fills whole frames from the current position; 0 at the end of the clip.</summary>
    int ReadFrames(Span<float> interleaved);

    void Seek(long frame);
}

/// <summary>Reads samples that are already decoded and shared by every playback of the clip.</summary>
internal sealed class PcmReader(float[] samples, int channels) : IClipReader
{
    int _at;

    public int ReadFrames(Span<float> interleaved)
    {
        var count = Math.Min(interleaved.Length / channels * channels, samples.Length - _at);
        samples.AsSpan(_at, count).CopyTo(interleaved);
        _at += count;
        return count / channels;
    }

    public void Seek(long frame) => _at = (int)Math.Clamp(frame * channels, 0, samples.Length);

    public void Dispose() { }
}

/// <summary>Decodes an Ogg Vorbis stream a block at a time, so music is never whole in memory.</summary>
internal sealed class VorbisStreamReader(VorbisReader reader) : IClipReader
{
    public int ReadFrames(Span<float> interleaved)
    {
        var channels = reader.Channels;
        return reader.ReadSamples(interleaved[..(interleaved.Length / channels * channels)]) / channels;
    }

    public void Seek(long frame) => reader.SeekTo(Math.Clamp(frame, 0, Math.Max(0, reader.TotalSamples - 1)));

    public void Dispose() => reader.Dispose();
}
