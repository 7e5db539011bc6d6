/*
 * Turns RGBA pixels into a complete JPEG file in memory. Encode writes the headers, converts the
 * image to one full-size brightness plane and two half-size colour planes, then walks it in 16×16
 * squares, each coded as four Y blocks, one Cb and one Cr. EncodeBlock transforms, quantizes and
 * Huffman-codes one 8×8 block through a BitWriter on the same stream. The scratch arrays belong to
 * the instance and are overwritten by each block, so one encoder must not run Encode on two
 * threads at once.
 */
namespace Rollway.Engine;

/// <summary>
/// A baseline JPEG encoder (8-bit, YCbCr with 2×2 chroma subsampling, the standard Huffman tables)
/// for recording video frames: raylib writes JPEG only at one fixed quality, and recorded clips need a
/// chosen one to stay small.
/// </summary>
public sealed class JpegEncoder
{
    /// <summary>
    /// Maps a position in the coded order to a row-by-row index in the block: position 2 is index
    /// 8, the first column of the second row. Low frequencies come first, which gathers the zeros
    /// into long runs at the end.
    /// </summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Base divisors in row-by-row order, not zigzag order; Scaled adapts them to the quality, and
    /// at quality 50 they come out unchanged.
    /// </summary>
    private static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    private static readonly float[] Cosines = MakeCosines();

    private readonly byte[] _lumaQuant;
    private readonly byte[] _chromaQuant;
    /// <summary>
    /// Holds the samples of the current block, then its frequency coefficients once ForwardDct has
    /// run.
    /// </summary>
    private readonly float[] _block = new float[64];
    private readonly float[] _temp = new float[64];
    private readonly int[] _coefficients = new int[64];

    /// <summary>An encoder at <paramref name="quality"/>, 1 (smallest) to 100 (best).</summary>
    public JpegEncoder(int quality)
    {
        // The lower limit also protects Scaled, which divides by the quality when it is below 50.
        Quality = Math.Clamp(quality, 1, 100);
        _lumaQuant = Scaled(LumaQuant, Quality);
        _chromaQuant = Scaled(ChromaQuant, Quality);
    }

    public int Quality { get; }

    /// <summary>Encodes an RGBA image (row 0 at the top).</summary>
    public byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // The frame header stores each side in 16 bits. A longer buffer is accepted and its tail
        // ignored.
        if (width > ushort.MaxValue || height > ushort.MaxValue || rgba.Length < width * height * 4)
            throw new ArgumentException($"expected a {width}x{height} RGBA image", nameof(rgba));
        var output = new MemoryStream(width * height / 4);
        WriteHeaders(output, width, height);
        var bits = new BitWriter(output);
        // The last quantized DC value of Y, Cb and Cr. Each starts at 0 and carries over from
        // block to block for the whole image, as a decoder's does.
        var previous = new int[3];
        var planes = Planes.From(rgba, width, height);
        for (var my = 0; my < height; my += 16)
        {
            for (var mx = 0; mx < width; mx += 16)
            {
                // Visits top left, top right, bottom left, bottom right: i = 2 gives an offset of
                // (0, 8). The format fixes this order, and the DC differences depend on it.
                for (var i = 0; i < 4; i++)
                    EncodeBlock(planes.Y, planes.Width, mx + (i & 1) * 8, my + (i >> 1) * 8, _lumaQuant, HuffmanTable.LumaDc, HuffmanTable.LumaAc, ref previous[0], bits);
                EncodeBlock(planes.Cb, planes.ChromaWidth, mx / 2, my / 2, _chromaQuant, HuffmanTable.ChromaDc, HuffmanTable.ChromaAc, ref previous[1], bits);
                EncodeBlock(planes.Cr, planes.ChromaWidth, mx / 2, my / 2, _chromaQuant, HuffmanTable.ChromaDc, HuffmanTable.ChromaAc, ref previous[2], bits);
            }
        }
        // Must come before the end marker: up to seven bits may still be waiting, and the marker
        // goes straight to the stream so that its 0xFF gets no stuffed zero.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    /// <summary>The image as level-shifted Y, Cb and Cr planes padded to whole 16-pixel blocks (edges repeated).</summary>
    private readonly record struct Planes(float[] Y, float[] Cb, float[] Cr, int Width, int ChromaWidth)
    {
        public static Planes From(ReadOnlySpan<byte> rgba, int width, int height)
        {
            // Rounds up to a multiple of 16: 17 becomes 32 and 16 stays 16. Encode's block loops
            // can therefore read whole blocks without leaving the planes.
            var paddedWidth = (width + 15) & ~15;
            var paddedHeight = (height + 15) & ~15;
            var y = new float[paddedWidth * paddedHeight];
            var cbFull = new float[paddedWidth * paddedHeight];
            var crFull = new float[paddedWidth * paddedHeight];
            for (var row = 0; row < paddedHeight; row++)
            {
                var sourceRow = Math.Min(row, height - 1);
                for (var col = 0; col < paddedWidth; col++)
                {
                    var i = (sourceRow * width + Math.Min(col, width - 1)) * 4;
                    float r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                    var o = row * paddedWidth + col;
                    // The three weights add up to 1, so subtracting 128 centres the range on zero:
                    // black gives -128 and white 127. The chroma weights add up to 0, so those
                    // planes are centred already.
                    y[o] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                    cbFull[o] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                    crFull[o] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                }
            }
            var chromaWidth = paddedWidth / 2;
            var cb = new float[chromaWidth * (paddedHeight / 2)];
            var cr = new float[cb.Length];
            for (var row = 0; row < paddedHeight / 2; row++)
            {
                for (var col = 0; col < chromaWidth; col++)
                {
                    // The top left of the 2×2 group of full-size samples that is averaged into one
                    // chroma sample.
                    var o = row * 2 * paddedWidth + col * 2;
                    cb[row * chromaWidth + col] = (cbFull[o] + cbFull[o + 1] + cbFull[o + paddedWidth] + cbFull[o + paddedWidth + 1]) * 0.25f;
                    cr[row * chromaWidth + col] = (crFull[o] + crFull[o + 1] + crFull[o + paddedWidth] + crFull[o + paddedWidth + 1]) * 0.25f;
                }
            }
            return new Planes(y, cb, cr, paddedWidth, chromaWidth);
        }
    }

    private void EncodeBlock(float[] plane, int stride, int x0, int y0, byte[] quant, HuffmanTable dc, HuffmanTable ac, ref int previousDc, BitWriter bits)
    {
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
                _block[y * 8 + x] = plane[(y0 + y) * stride + x0 + x];
        }
        ForwardDct();
        for (var i = 0; i < 64; i++)
        {
            var natural = ZigZag[i];
            // The format codes AC values in at most 10 bits (DC differences in 11); only extreme
            // pictures at the highest qualities come near.
            _coefficients[i] = Math.Clamp((int)MathF.Round(_block[natural] / quant[natural]), i == 0 ? -1024 : -1023, 1023);
        }

        // Uses the quantized value, the one a decoder recovers, so rounding errors don't build up
        // from block to block.
        var difference = _coefficients[0] - previousDc;
        previousDc = _coefficients[0];
        var size = BitSize(difference);
        dc.Write(bits, size);
        // The Huffman code gives only the bit count; these bits give the value. A difference of -5
        // has size 3 and is stored as -6 & 7 = 2, or 010. Size 0 writes nothing here.
        bits.Write(Magnitude(difference, size), size);

        var run = 0;
        for (var i = 1; i < 64; i++)
        {
            var value = _coefficients[i];
            if (value == 0)
            {
                run++;
                continue;
            }
            // A symbol has four bits for the run, so 0xF0 stands for sixteen zeros. Twenty zeros
            // before a 3 are written as 0xF0, then 0x42 (run 4, size 2), then the bits 11.
            for (; run > 15; run -= 16)
                ac.Write(bits, 0xF0);
            size = BitSize(value);
            ac.Write(bits, (run << 4) | size);
            bits.Write(Magnitude(value, size), size);
            run = 0;
        }
        // End of block, standing for all the remaining zeros. It is left out when the last
        // coefficient is nonzero, since the block is then already full.
        if (run > 0)
            ac.Write(bits, 0x00);
    }

    /// <summary>The separable 8×8 DCT-II with the JPEG scaling, in place on the block.</summary>
    private void ForwardDct()
    {
        // Rows first, into a separate array because every output needs all eight inputs of its
        // row. The second pass does the columns and writes back to the block. A flat block of 100
        // ends as 800 at index 0 and about zero elsewhere.
        for (var y = 0; y < 8; y++)
        {
            for (var u = 0; u < 8; u++)
            {
                var sum = 0f;
                for (var x = 0; x < 8; x++)
                    sum += _block[y * 8 + x] * Cosines[u * 8 + x];
                _temp[y * 8 + u] = sum;
            }
        }
        for (var u = 0; u < 8; u++)
        {
            for (var v = 0; v < 8; v++)
            {
                var sum = 0f;
                for (var y = 0; y < 8; y++)
                    sum += _temp[y * 8 + u] * Cosines[v * 8 + y];
                _block[v * 8 + u] = sum;
            }
        }
    }

    /// <summary>C(u)/2 · cos((2x + 1)uπ/16), so two passes give the standard's 1/4 C(u)C(v) factor.</summary>
    private static float[] MakeCosines()
    {
        var table = new float[64];
        for (var u = 0; u < 8; u++)
        {
            var c = u == 0 ? 1.0 / Math.Sqrt(2.0) : 1.0;
            for (var x = 0; x < 8; x++)
                table[u * 8 + x] = (float)(c / 2.0 * Math.Cos((2 * x + 1) * u * Math.PI / 16.0));
        }
        return table;
    }

    /// <summary>
    /// Number of bits in the absolute value: 0 gives 0, and both 5 and -5 give 3.
    /// </summary>
    private static int BitSize(int value)
    {
        var magnitude = Math.Abs(value);
        var size = 0;
        for (; magnitude > 0; magnitude >>= 1)
            size++;
        return size;
    }

    /// <summary>The value's bits as the format stores them: negative values as value − 1 in <paramref name="size"/> bits.</summary>
    private static int Magnitude(int value, int size) => value >= 0 ? value : (value - 1) & ((1 << size) - 1);

    private static byte[] Scaled(byte[] table, int quality)
    {
        // A percentage in whole numbers: quality 75 gives 50, so a divisor of 16 becomes (800 +
        // 50) / 100 = 8. Quality 100 gives 0, and the lower clamp then makes every divisor 1,
        // which also rules out division by zero in EncodeBlock.
        var scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var scaled = new byte[64];
        for (var i = 0; i < 64; i++)
            scaled[i] = (byte)Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return scaled;
    }

    private void WriteHeaders(Stream output, int width, int height)
    {
        output.Write([0xFF, 0xD8]);
        output.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        WriteQuant(output, 0, _lumaQuant);
        WriteQuant(output, 1, _chromaQuant);
        // Height comes before width, high byte first. Each component then has its number, sampling
        // and quantization table: 0x22 gives Y two blocks each way per square, matching the loops
        // in Encode, and tables 0 and 1 are the ids written above.
        output.Write(
        [
            0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1,
        ]);
        // The high digit is 0 for DC and 1 for AC, the low digit the table number. The scan header
        // below picks table 0 for Y and table 1 for both chroma components.
        HuffmanTable.LumaDc.WriteDefinition(output, 0x00);
        HuffmanTable.LumaAc.WriteDefinition(output, 0x10);
        HuffmanTable.ChromaDc.WriteDefinition(output, 0x01);
        HuffmanTable.ChromaAc.WriteDefinition(output, 0x11);
        output.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteQuant(Stream output, byte id, byte[] table)
    {
        // The length 67 counts its own two bytes, the id and the 64 divisors, which the format
        // wants in zigzag order.
        output.Write([0xFF, 0xDB, 0, 67, id]);
        for (var i = 0; i < 64; i++)
            output.WriteByte(table[ZigZag[i]]);
    }
}
