using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Decodes one JPEG frame with raylib's own image loader (no window needed) into an RGBA buffer the
/// caller keeps: the only allocation per frame is the loader's own image, freed at once.
/// </summary>
public static class JpegFrameDecoder
{
    private static readonly byte[] s_fileType = ".jpg\0"u8.ToArray();

    // The loader reports every image it loads at its info level: thirty lines a second for a video.
    // Warnings stay, as the window host leaves them.
    static JpegFrameDecoder() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Fills <paramref name="rgba"/> (width × height × 4 bytes) from <paramref name="jpeg"/>; false with
    /// <paramref name="problem"/> set when the bytes are no JPEG image of that size.
    /// </summary>
    public static unsafe bool Decode(ReadOnlySpan<byte> jpeg, byte[] rgba, int width, int height, out string? problem)
    {
        problem = null;
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
        {
            problem = "the frame is not a JPEG image";
            return false;
        }
        Image image;
        fixed (byte* type = s_fileType)
        fixed (byte* data = jpeg)
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, jpeg.Length);
        try
        {
            if (image.Data == null)
            {
                problem = "the frame's JPEG data could not be decoded";
                return false;
            }
            if (image.Width != width || image.Height != height)
            {
                problem = $"the frame is {image.Width}x{image.Height}, not {width}x{height}";
                return false;
            }
            return CopyToRgba(image, rgba, width * height, out problem);
        }
        finally
        {
            if (image.Data != null)
                Raylib.UnloadImage(image);
        }
    }

    private static unsafe bool CopyToRgba(Image image, byte[] rgba, int pixels, out string? problem)
    {
        problem = null;
        var source = (byte*)image.Data;
        switch (image.Format)
        {
            case PixelFormat.UncompressedR8G8B8:
                for (int i = 0, s = 0, d = 0; i < pixels; i++, s += 3, d += 4)
                {
                    rgba[d] = source[s];
                    rgba[d + 1] = source[s + 1];
                    rgba[d + 2] = source[s + 2];
                    rgba[d + 3] = 255;
                }
                return true;
            case PixelFormat.UncompressedGrayscale:
                for (int i = 0, d = 0; i < pixels; i++, d += 4)
                {
                    var v = source[i];
                    rgba[d] = v;
                    rgba[d + 1] = v;
                    rgba[d + 2] = v;
                    rgba[d + 3] = 255;
                }
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                new ReadOnlySpan<byte>(source, pixels * 4).CopyTo(rgba);
                return true;
            default:
                problem = $"the frame decodes to an unexpected pixel format ({image.Format})";
                return false;
        }
    }
}
