namespace Rollway.Engine.UI;

/// <summary>
/// A TrueType font rasterised into glyph atlases at a few pixel sizes (text is drawn from the
/// nearest atlas at or above the size it needs, scaled). Metrics come from a fixed reference size so
/// text lays out the same whatever the window size. Rasterising runs on the CPU and needs no window;
/// the atlases upload to the graphics card on first draw.
/// </summary>
public sealed class Font : IDisposable
{
    private const int MetricsSize = 64;
    private static readonly int[] BakeSizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[] _data;
    private readonly FontAtlas?[] _atlases = new FontAtlas?[BakeSizes.Length];
    private readonly Logger? _log;

    private Font(string name, byte[] data, Logger? log)
    {
        Name = name;
        _data = data;
        _log = log;
    }

    public string Name { get; }

    /// <summary>Where the default face lies under the content folder.</summary>
    public const string DefaultPath = UIAssets.DefaultFontPath;

    /// <summary>The bold face shipped with the game, the default for labels.</summary>
    public static Font? Default => UIAssets.Current.DefaultFont;

    /// <summary>The regular face shipped with the game.</summary>
    public static Font? Regular => UIAssets.Current.RegularFont;

    /// <summary>Reads a .ttf file; null (with an error line) if it cannot be read or holds no usable font.</summary>
    public static Font? Load(string path, Logger log)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Font {path} could not be read: {e.Message}");
            return null;
        }
        var font = new Font(Path.GetFileNameWithoutExtension(path), data, log);
        if (font.Metrics is null)
        {
            log.Error($"Font {path} holds no usable TrueType glyphs");
            return null;
        }
        return font;
    }

    /// <summary>How far the pen moves after <paramref name="c"/> at <paramref name="size"/> units.</summary>
    public float Advance(char c, float size) => Metrics is { } m ? m.Glyph(c).Advance * size / MetricsSize : size * 0.5f;

    /// <summary>The width of one line of text at <paramref name="size"/> units.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var c in text)
            width += Advance(c, size);
        return width;
    }

    internal FontAtlas? Metrics => AtlasAt(Array.IndexOf(BakeSizes, MetricsSize));

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-pixel text from.</summary>
    internal FontAtlas? AtlasFor(float pixelSize)
    {
        var index = BakeSizes.Length - 1;
        for (var i = 0; i < BakeSizes.Length; i++)
        {
            if (BakeSizes[i] >= pixelSize - 0.5f)
            {
                index = i;
                break;
            }
        }
        return AtlasAt(index) ?? Metrics;
    }

    private FontAtlas? AtlasAt(int index)
    {
        if (_atlases[index] is { } atlas)
            return atlas;
        atlas = FontAtlas.Bake(Name, _data, BakeSizes[index], Codepoints);
        if (atlas is null)
            _log?.Error($"Font {Name} could not be rasterised at {BakeSizes[index]} px");
        return _atlases[index] = atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases)
            atlas?.Texture.Dispose();
    }

    /// <summary>Printable ASCII, Latin-1 and the symbols a game screen is likely to show.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x221E]);
        return [.. list];
    }
}
