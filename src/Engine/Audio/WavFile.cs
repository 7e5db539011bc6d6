/*
 * Converts between RIFF WAVE bytes and interleaved float samples. Read walks the chunks in file
 * order, keeps what ReadFormat takes from the format chunk, and passes the first data chunk to
 * Decode, so the format chunk has to come earlier. Headers it cannot use are rejected with
 * InvalidDataException. In the other direction, Encode builds the complete file in memory and
 * Write puts those bytes on disk.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rollway.Engine;

/// <summary>Samples of a WAV file as floats from -1 to 1, interleaved.</summary>
public sealed record WavData(int Channels, int SampleRate, int BitsPerSample, float[] Samples)
{
    /// <summary>
    /// Samples per channel: 6 stereo samples are 3 frames. Channels must not be zero; Read only
    /// yields 1 or 2.
    /// </summary>
    public int Frames => Samples.Length / Channels;
}

/// <summary>
/// Reads and writes RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or
/// in the extensible header; unknown chunks are skipped. Files are written as 16-bit PCM.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The stream must be seekable, since chunks are located by Position and Length. It is left
    /// open for the caller.
    /// </summary>
    public static WavData Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (ReadTag(reader) != "RIFF")
            throw new InvalidDataException("not a RIFF file");
        reader.ReadUInt32();
        if (ReadTag(reader) != "WAVE")
            throw new InvalidDataException("not a WAVE file");

        (ushort Format, int Channels, int Rate, int Bits)? format = null;
        // A chunk header takes 8 bytes, so a shorter tail ends the search instead of failing in
        // ReadTag.
        while (stream.Position + 8 <= stream.Length)
        {
            var tag = ReadTag(reader);
            var size = reader.ReadUInt32();
            // Chunks are padded to an even length: a size of 5 moves on by 6. The sum is a long,
            // so a huge size cannot wrap.
            var next = stream.Position + size + (size & 1);
            if (tag == "fmt ")
            {
                format = ReadFormat(reader, size);
            }
            else if (tag == "data")
            {
                if (format is not { } f)
                    throw new InvalidDataException("the data chunk comes before the format chunk");
                // A declared size beyond the end of the stream is cut to what is there, so a
                // truncated file still yields its samples.
                var available = (int)Math.Min(size, stream.Length - stream.Position);
                return new WavData(f.Channels, f.Rate, f.Bits, Decode(reader.ReadBytes(available), f.Format, f.Channels, f.Bits));
            }
            // Jumping to the computed position also skips whatever ReadFormat left unread in its
            // chunk.
            stream.Position = Math.Min(next, stream.Length);
        }
        throw new InvalidDataException(format is null ? "no format chunk" : "no data chunk");
    }

    private static string ReadTag(BinaryReader reader)
    {
        var bytes = reader.ReadBytes(4);
        if (bytes.Length < 4)
            throw new InvalidDataException("the file ends early");
        return Encoding.ASCII.GetString(bytes);
    }

    private static (ushort Format, int Channels, int Rate, int Bits) ReadFormat(BinaryReader reader, uint size)
    {
        if (size < 16)
            throw new InvalidDataException("the format chunk is too short");
        var format = reader.ReadUInt16();
        var channels = reader.ReadUInt16();
        var rate = reader.ReadInt32();
        reader.ReadInt32();
        reader.ReadUInt16();
        var bits = reader.ReadUInt16();
        // The real format code is the first two bytes of the subformat, 24 bytes into the chunk.
        // An extensible chunk under 40 bytes keeps its code and is rejected below.
        if (format == FormatExtensible && size >= 40)
        {
            reader.ReadBytes(8);
            format = reader.ReadUInt16();
        }
        if (format is not (FormatPcm or FormatFloat))
            throw new InvalidDataException($"format {format} is not PCM or float");
        if (channels is < 1 or > 2)
            throw new InvalidDataException($"{channels} channels are not supported (mono or stereo only)");
        if (rate is < 1000 or > 384_000)
            throw new InvalidDataException($"sample rate {rate} is out of range");
        if (format == FormatFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"{bits}-bit samples are not supported");
        return (format, channels, rate, bits);
    }

    private static float[] Decode(byte[] bytes, ushort format, int channels, int bits)
    {
        var width = bits / 8;
        // Rounds down to whole frames: 11 bytes of 16-bit stereo give 5 samples, then 4.
        var count = bytes.Length / width / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = bytes.AsSpan(i * width, width);
            // 8-bit samples are unsigned with silence at 128. The 24-bit case shifts up and back
            // down to extend the sign, so FF FF FF becomes -1 rather than 16777215.
            samples[i] = format == FormatFloat
                ? Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return samples;
    }

    /// <summary>16-bit PCM WAV bytes of interleaved samples (clamped to -1..1, rounded to the nearest step).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        const int headerSize = 44;
        var dataSize = samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own tag and size field, hence 8 less than the file length.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(headerSize - 8 + dataSize));
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the result within a short. Full scale is written as 32767 but
            // read back over 32768, so 1 returns as about 0.99997.
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], value);
        }
        return bytes;
    }

    /// <summary>
    /// An existing file at the path is overwritten.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate) =>
        File.WriteAllBytes(path, Encode(samples, channels, sampleRate));
}
