/*
 * Builds a complete AVI file in memory from finished JPEG frames, innermost parts first, because
 * each chunk's size field needs the length of its data. Write packs the header lists, then fills
 * the frame list and its index in one pass, and wraps the lot in the outer RIFF chunk. Chunk and
 * List do the wrapping, while Int and Short write the little-endian fields. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rollway.Engine;

/// <summary>
/// Writes JPEG frames as a Motion-JPEG AVI file: the headers, the frames in a 'movi' list and an
/// 'idx1' index, the form <see cref="AviReader"/> reads.
/// </summary>
public static class AviWriter
{
    public static byte[] Write(int width, int height, int framesPerSecond, IReadOnlyList<byte[]> frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        // Length of the biggest frame without its chunk header, 0 when there are no frames. Both
        // headers carry it as the suggested buffer size.
        var largest = 0;
        foreach (var frame in frames)
            largest = Math.Max(largest, frame.Length);

        var strl = List("strl", Chunk("strh", StreamHeader(width, height, framesPerSecond, frames.Count, largest)), Chunk("strf", BitmapHeader(width, height)));
        var hdrl = List("hdrl", Chunk("avih", MainHeader(width, height, framesPerSecond, frames.Count, largest)), strl);

        var movi = new MemoryStream();
        movi.Write("movi"u8);
        var index = new MemoryStream();
        foreach (var frame in frames)
        {
            // Offsets count from the 'movi' type field, as readers expect.
            index.Write("00dc"u8);
            Int(index, 0x10);
            // Taken before the frame's chunk is written, so it points at the chunk's id. The first
            // offset is 4, just after the type field; if that frame has 5 bytes, its chunk takes 8
            // + 5 + 1 = 14 and the next offset is 18.
            Int(index, (int)movi.Length);
            Int(index, frame.Length);
            movi.Write(Chunk("00dc", frame));
        }
        var body = new MemoryStream();
        body.Write("AVI "u8);
        body.Write(hdrl);
        body.Write(Chunk("LIST", movi.ToArray()));
        body.Write(Chunk("idx1", index.ToArray()));
        return Chunk("RIFF", body.ToArray());
    }

    private static byte[] MainHeader(int width, int height, int fps, int frames, int largest)
    {
        var header = new MemoryStream();
        // Microseconds per frame: 30 frames per second gives 33333.
        Int(header, (int)Math.Round(1_000_000.0 / fps));
        Int(header, largest * fps);
        Int(header, 0);
        Int(header, 0x10);
        Int(header, frames);
        Int(header, 0);
        Int(header, 1);
        Int(header, largest);
        Int(header, width);
        Int(header, height);
        for (var i = 0; i < 4; i++)
            Int(header, 0);
        return header.ToArray();
    }

    private static byte[] StreamHeader(int width, int height, int fps, int frames, int largest)
    {
        var header = new MemoryStream();
        header.Write("vids"u8);
        header.Write("MJPG"u8);
        Int(header, 0);
        Int(header, 0);
        Int(header, 0);
        // Rate divided by scale is the frame rate, so a scale of 1 lets the next field hold the
        // frames per second directly.
        Int(header, 1);
        Int(header, fps);
        Int(header, 0);
        Int(header, frames);
        Int(header, largest);
        Int(header, -1);
        Int(header, 0);
        Short(header, 0);
        Short(header, 0);
        Short(header, width);
        Short(header, height);
        return header.ToArray();
    }

    private static byte[] BitmapHeader(int width, int height)
    {
        var header = new MemoryStream();
        // The header's own size: 24 bytes of fields up to the image size, then four zero fields of
        // 4 bytes.
        Int(header, 40);
        Int(header, width);
        Int(header, height);
        Short(header, 1);
        Short(header, 24);
        header.Write("MJPG"u8);
        Int(header, width * height * 3);
        for (var i = 0; i < 4; i++)
            Int(header, 0);
        return header.ToArray();
    }

    private static byte[] List(string type, params byte[][] children)
    {
        var body = new MemoryStream();
        body.Write(Encoding.ASCII.GetBytes(type));
        foreach (var child in children)
            body.Write(child);
        return Chunk("LIST", body.ToArray());
    }

    /// <summary>A chunk: id, size, data, padded to an even length.</summary>
    private static byte[] Chunk(string id, byte[] data)
    {
        // The size field leaves out both the 8-byte header and the pad byte, so a reader has to
        // round an odd size up to find the next chunk.
        var chunk = new byte[8 + data.Length + (data.Length & 1)];
        Encoding.ASCII.GetBytes(id, chunk);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), data.Length);
        data.CopyTo(chunk, 8);
        return chunk;
    }

    private static void Int(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }

    private static void Short(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(bytes, (short)value);
        stream.Write(bytes);
    }
}
