using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>One glyph of an atlas: where it is in the texture and how it sits on the line, in atlas pixels.</summary>
internal readonly record struct GlyphData(Rect Source, float OffsetX, float OffsetY, float Advance)
{
    public bool Visible => Source.Width > 0f && Source.Height > 0f;
}

/// <summary>
/// A font rasterised at one pixel size: the glyph images packed in rows into one white texture whose
/// alpha is the glyph coverage, and each glyph's metrics. Offsets are from the top of the line box,
/// which is <see cref="Size"/> pixels tall with the baseline at the font's ascent.
/// </summary>
internal sealed class FontAtlas
{
    // Empty texels around each glyph, a fraction of the size: outlines drawn in one pass sample up
    // to twice their width beyond a glyph's image, and must find nothing of its neighbours there.
    private const float PaddingPerPixel = 0.2f;
    private const int MinPadding = 2;
    private readonly Dictionary<int, int> _index;
    private readonly GlyphData[] _glyphs;
    private readonly int _fallback;

    private FontAtlas(int size, int padding, Texture texture, GlyphData[] glyphs, Dictionary<int, int> index)
    {
        Size = size;
        Padding = padding;
        Texture = texture;
        _glyphs = glyphs;
        _index = index;
        _fallback = index.TryGetValue('?', out var q) ? q : 0;
    }

    public int Size { get; }

    /// <summary>Empty texels between glyph images and around the texture's edge.</summary>
    public int Padding { get; }

    /// <summary>
    /// Whether an outline <paramref name="reach"/> atlas pixels wide can be drawn by sampling around
    /// each glyph (one pass): the samples, up to twice the reach from the image plus a texel of
    /// filtering, must stay in the padding.
    /// </summary>
    public bool HoldsOutline(float reach) => 2f * reach + 1f <= Padding;

    public static int PaddingFor(int size) => Math.Max(MinPadding, (int)MathF.Ceiling(size * PaddingPerPixel) + 1);

    public Texture Texture { get; }

    public ref readonly GlyphData Glyph(char c) =>
        ref _glyphs[_index.TryGetValue(c, out var i) ? i : _fallback];

    public static unsafe FontAtlas? Bake(string name, byte[] fontData, int size, int[] codepoints)
    {
        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, fontData.Length, size, cps, codepoints.Length, FontType.Default);
        if (infos == null)
            return null;
        try
        {
            return Pack(name, size, new ReadOnlySpan<GlyphInfo>(infos, codepoints.Length));
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    private static unsafe FontAtlas Pack(string name, int size, ReadOnlySpan<GlyphInfo> infos)
    {
        var width = size <= 32 ? 512 : size <= 64 ? 1024 : 2048;
        var padding = PaddingFor(size);
        var places = new (int X, int Y)[infos.Length];
        var order = new int[infos.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        var heights = new int[infos.Length];
        for (var i = 0; i < infos.Length; i++)
            heights[i] = infos[i].Value == ' ' ? 0 : infos[i].Image.Height;
        Array.Sort(order, (a, b) => heights[b].CompareTo(heights[a]));

        int x = padding, y = padding, rowHeight = 0;
        foreach (var i in order)
        {
            var w = infos[i].Image.Width;
            if (heights[i] == 0 || w == 0)
                continue;
            if (x + w + padding > width)
            {
                x = padding;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            places[i] = (x, y);
            x += w + padding;
            rowHeight = Math.Max(rowHeight, heights[i]);
        }
        var height = (y + rowHeight + padding + 3) & ~3;

        var pixels = new byte[width * height * 4];
        for (var p = 0; p < pixels.Length; p += 4)
            pixels[p] = pixels[p + 1] = pixels[p + 2] = 255;
        var glyphs = new GlyphData[infos.Length];
        var index = new Dictionary<int, int>(infos.Length);
        for (var i = 0; i < infos.Length; i++)
        {
            ref readonly var info = ref infos[i];
            index[info.Value] = i;
            var source = heights[i] == 0 || info.Image.Width == 0
                ? default
                : new Rect(places[i].X, places[i].Y, info.Image.Width, info.Image.Height);
            if (source.Width > 0f)
                CopyCoverage(info.Image, pixels, width, places[i].X, places[i].Y);
            glyphs[i] = new GlyphData(source, info.OffsetX, info.OffsetY, info.AdvanceX);
        }
        var texture = Texture.FromPixels($"{name}@{size}", width, height, pixels);
        return new FontAtlas(size, padding, texture, glyphs, index);
    }

    /// <summary>Writes a glyph image's coverage into the atlas's alpha channel.</summary>
    private static unsafe void CopyCoverage(Raylib_cs.Image image, byte[] atlas, int atlasWidth, int left, int top)
    {
        var bytesPerPixel = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bytesPerPixel == 0 || image.Data == null)
            return;
        var source = (byte*)image.Data;
        for (var row = 0; row < image.Height; row++)
        {
            for (var col = 0; col < image.Width; col++)
            {
                var coverage = source[(row * image.Width + col) * bytesPerPixel + bytesPerPixel - 1];
                atlas[((top + row) * atlasWidth + left + col) * 4 + 3] = coverage;
            }
        }
    }
}
