using System.Buffers.Binary;

namespace Quorlin.Engine;

/// <summary>Reads a RIFF WAVE file of 16-bit PCM or 32-bit float samples into interleaved floats.</summary>
internal static class WavFile
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    internal readonly record struct Decoded(int Channels, int SampleRate, float[] Samples);

    internal static Decoded Decode(string name, ReadOnlySpan<byte> file)
    {
        (ushort Format, int Channels, int Rate, int Bits)? fmt = null;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = file[(at + 8)..];
            // Writers that stream leave the size at its maximum; the chunk then runs to the end of the file.
            if (size > body.Length) size = (uint)body.Length;
            body = body[..(int)size];

            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) break;
                var format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                // The extensible header carries the real format in the first two bytes of its sub-format.
                if (format == FormatExtensible && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                fmt = (format, BinaryPrimitives.ReadUInt16LittleEndian(body[2..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]),
                    BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fmt is not { } f) throw new InvalidDataException($"Clip '{name}': WAV data comes before its format");
                return new Decoded(f.Channels, f.Rate, Samples(name, f.Format, f.Bits, f.Channels, body));
            }
            // Chunks are padded to an even length.
            at += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"Clip '{name}': WAV has no {(fmt is null ? "format" : "data")} chunk");
    }

    static float[] Samples(string name, ushort format, int bits, int channels, ReadOnlySpan<byte> data)
    {
        if (channels < 1) throw new InvalidDataException($"Clip '{name}': WAV has no channels");
        return (format, bits) switch
        {
            (FormatPcm, 16) => Convert(data, 2, channels, static b => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f),
            (FormatFloat, 32) => Convert(data, 4, channels, BinaryPrimitives.ReadSingleLittleEndian),
            _ => throw new InvalidDataException(
                $"Clip '{name}': WAV of {bits}-bit {KindOf(format)} is not supported; save it as 16-bit PCM or 32-bit float"),
        };
    }

    static float[] Convert(ReadOnlySpan<byte> data, int width, int channels, Func<ReadOnlySpan<byte>, float> read)
    {
        // A last frame cut short by the writer is dropped.
        var samples = new float[data.Length / width / channels * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = read(data[(i * width)..]);
        return samples;
    }

    static string KindOf(ushort format) => format switch { FormatPcm => "PCM", FormatFloat => "float", _ => $"format {format}" };
}
