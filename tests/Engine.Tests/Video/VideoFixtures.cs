using System.Buffers.Binary;

namespace Rollway.Engine.Tests.Video;

/// <summary>Small Motion-JPEG clips made in memory: each frame one flat colour, so a decoded frame tells which it is.</summary>
internal static class VideoFixtures
{
    public const int Width = 32;
    public const int Height = 16;

    public static readonly Color[] Colors =
    [
        new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f), new(0f, 1f, 1f), new(1f, 0f, 1f),
    ];

    public static byte[] Avi(int frames = 5, int fps = 10)
    {
        var encoder = new JpegEncoder(90);
        var jpegs = new List<byte[]>();
        for (var i = 0; i < frames; i++)
            jpegs.Add(encoder.Encode(Flat(Colors[i % Colors.Length]), Width, Height));
        return AviWriter.Write(Width, Height, fps, jpegs);
    }

    public static byte[] Flat(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return rgba;
    }

    /// <summary>The index of the colour nearest to the texture's centre pixel.</summary>
    public static int ColorIndexOf(Texture texture)
    {
        var pixel = texture.GetPixel(texture.Width / 2, texture.Height / 2);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Colors.Length; i++)
        {
            var c = Colors[i];
            var d = MathF.Abs(c.R - pixel.R) + MathF.Abs(c.G - pixel.G) + MathF.Abs(c.B - pixel.B);
            if (d < bestDistance)
                (best, bestDistance) = (i, d);
        }
        return best;
    }

    /// <summary>The byte position of the first chunk with <paramref name="id"/> (a list's type also counts).</summary>
    public static int Find(byte[] data, string id)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(id);
        return data.AsSpan().IndexOf(bytes);
    }

    public static void WriteInt(byte[] data, int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), value);
}
