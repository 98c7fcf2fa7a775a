using NVorbis;

namespace Quorlin.Engine;

/// <summary>Reads a clip's interleaved samples onward from where it was opened, for one playback.</summary>
internal interface IClipReader : IDisposable
{
    /// <summary>Fills whole frames; 0 at the end of the clip.</summary>
    int ReadFrames(Span<float> interleaved);
}

/// <summary>Reads samples that are already decoded and shared by every playback of the clip.</summary>
internal sealed class PcmReader(float[] samples, int channels, long frame) : IClipReader
{
    int _at = (int)Math.Min(frame * channels, samples.Length);

    public int ReadFrames(Span<float> interleaved)
    {
        var count = Math.Min(interleaved.Length / channels * channels, samples.Length - _at);
        samples.AsSpan(_at, count).CopyTo(interleaved);
        _at += count;
        return count / channels;
    }

    public void Dispose() { }
}

/// <summary>Decodes an Ogg Vorbis stream a block at a time, so music is never whole in memory.</summary>
internal sealed class VorbisStreamReader : IClipReader
{
    const int SkipBlockFrames = 4096;

    readonly VorbisReader _reader;

    VorbisStreamReader(Stream stream) => _reader = new VorbisReader(stream, closeOnDispose: true);

    /// <summary>A reader at <paramref name="frame"/>, reached by decoding from the start.</summary>
    /// <remarks>The decoder's own seek lands hundreds of frames off the mark, or fails, on common files.</remarks>
    public static VorbisStreamReader Open(Stream stream, long frame)
    {
        VorbisStreamReader? reader = null;
        try
        {
            reader = new VorbisStreamReader(stream);
            var scratch = new float[SkipBlockFrames * reader._reader.Channels];
            while (frame > 0)
            {
                var read = reader.ReadFrames(scratch.AsSpan(0, (int)Math.Min(frame, SkipBlockFrames) * reader._reader.Channels));
                if (read == 0) break;
                frame -= read;
            }
            return reader;
        }
        catch
        {
            if (reader is null) stream.Dispose();
            else reader.Dispose();
            throw;
        }
    }

    public int ReadFrames(Span<float> interleaved)
    {
        var channels = _reader.Channels;
        return _reader.ReadSamples(interleaved[..(interleaved.Length / channels * channels)]) / channels;
    }

    public void Dispose() => _reader.Dispose();
}
