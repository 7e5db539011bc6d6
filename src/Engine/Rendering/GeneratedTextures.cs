namespace Rollway.Engine;

/// <summary>Which way stripes run.</summary>
public enum StripeDirection
{
    /// <summary>Bands stacked along v: each stripe runs across the texture.</summary>
    Horizontal,

    /// <summary>Bands side by side along u.</summary>
    Vertical,

    Diagonal,
}

/// <summary>
/// Textures made in code: checkers and stripes for tracks and ball skins, gradients, ripples for
/// water, chevrons for speed strips, and soft dots for particles. All of them tile seamlessly, and
/// edges are smoothed over about a pixel so they do not shimmer.
/// </summary>
public static class GeneratedTextures
{
    private static Texture? _softDot;
    private static Texture? _square;
    private static Texture? _white;

    /// <summary>A round dot fading to transparent at its edge (the default particle).</summary>
    public static Texture SoftDot => _softDot ??= Radial("SoftDot", 64, Color.White, Color.White.WithAlpha(0f));

    /// <summary>A solid square with a soft rim (confetti bits).</summary>
    public static Texture Square => _square ??= Texture.Generate("Square", 16, 16, static (x, y) =>
        Color.White.WithAlpha(x is 0 or 15 || y is 0 or 15 ? 0.5f : 1f));

    public static Texture White => _white ??= WhitePixel();

    private static Texture WhitePixel()
    {
        var texture = Texture.Generate("White", 1, 1, static (_, _) => Color.White);
        texture.Filter = TextureFilter.Point;
        return texture;
    }

    public static Texture Checker(Color a, Color b, int size = 128, int cells = 8)
    {
        var cell = (float)size / cells;
        return Texture.Generate($"Checker{cells}", size, size, (x, y) =>
        {
            // Distance to the nearest cell edge, for a one-pixel blend.
            float fx = (x + 0.5f) / cell, fy = (y + 0.5f) / cell;
            var edge = MathF.Min(EdgeDistance(fx), EdgeDistance(fy)) * cell;
            var odd = ((int)MathF.Floor(fx) + (int)MathF.Floor(fy)) % 2 == 1;
            var own = odd ? b : a;
            var other = odd ? a : b;
            return Color.Lerp(Color.Lerp(own, other, 0.5f), own, MathUtil.Clamp01(edge * 2f));
        });
    }

    /// <summary>Equal bands of two colours; <paramref name="count"/> bands of each across the texture.</summary>
    public static Texture Stripes(Color a, Color b, int count = 4, StripeDirection direction = StripeDirection.Diagonal, int size = 128) =>
        Texture.Generate($"Stripes{count}", size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var t = direction switch
            {
                StripeDirection.Horizontal => v,
                StripeDirection.Vertical => u,
                _ => u + v,
            };
            return Band(a, b, t * count, size / (2f * count));
        });

    /// <summary>From <paramref name="top"/> at the top row to <paramref name="bottom"/> at the bottom, or left to right when <paramref name="horizontal"/>.</summary>
    public static Texture Gradient(Color top, Color bottom, bool horizontal = false, int size = 128) =>
        Texture.Generate("Gradient", horizontal ? size : 4, horizontal ? 4 : size, (x, y) =>
            Color.Lerp(top, bottom, (horizontal ? x : y) / (float)(size - 1)));

    /// <summary>From <paramref name="center"/> in the middle to <paramref name="edge"/> at the rim, smoothly.</summary>
    public static Texture Radial(string name, int size, Color center, Color edge) =>
        Texture.Generate(name, size, size, (x, y) =>
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var r = MathUtil.Clamp01(MathF.Sqrt(dx * dx + dy * dy));
            var t = r * r * (3f - 2f * r);
            return Color.Lerp(center, edge, t);
        });

    /// <summary>Rippling water: <paramref name="deep"/> troughs, <paramref name="shallow"/> crests and thin <paramref name="foam"/> lines.</summary>
    public static Texture Water(Color deep, Color shallow, Color foam, int size = 128) =>
        Texture.Generate("Water", size, size, (x, y) =>
        {
            var u = 2f * MathF.PI * x / size;
            var v = 2f * MathF.PI * y / size;
            // Whole numbers of waves across the texture keep it seamless.
            var wave = MathF.Sin(u * 2f + MathF.Sin(v * 3f) * 1.2f) * 0.5f + MathF.Sin(v * 4f + MathF.Cos(u * 3f)) * 0.35f + MathF.Sin((u + v) * 5f) * 0.15f;
            var t = MathUtil.Clamp01(wave * 0.5f + 0.5f);
            var color = Color.Lerp(deep, shallow, t);
            var crest = MathUtil.Clamp01((t - 0.86f) / 0.08f);
            return Color.Lerp(color, foam, crest);
        });

    /// <summary>Arrow-head chevrons pointing toward v = 0 (the top row), <paramref name="count"/> of them down the texture.</summary>
    public static Texture Chevrons(Color background, Color arrow, int count = 2, int size = 128) =>
        Texture.Generate($"Chevrons{count}", size, size, (x, y) =>
        {
            var u = (x + 0.5f) / size;
            var v = (y + 0.5f) / size;
            var t = v * count + MathF.Abs(u - 0.5f) * 1.2f;
            var f = t - MathF.Floor(t);
            var distance = MathF.Min(MathF.Abs(f - 0.25f), MathF.Abs(f - 0.25f + 1f));
            var inside = MathUtil.Clamp01((0.16f - distance) * size / count + 0.5f);
            return Color.Lerp(background, arrow, inside);
        });

    /// <summary>Soft-edged band: which of a / b at position t (bands one unit wide), blended over about a pixel.</summary>
    private static Color Band(Color a, Color b, float t, float pixelsPerBand)
    {
        var f = t - MathF.Floor(t);
        var inB = f >= 0.5f;
        var edge = MathF.Min(MathF.Min(f, MathF.Abs(f - 0.5f)), 1f - f) * 2f * pixelsPerBand;
        var own = inB ? b : a;
        return Color.Lerp(Color.Lerp(a, b, 0.5f), own, MathUtil.Clamp01(edge * 2f));
    }

    private static float EdgeDistance(float f)
    {
        var frac = f - MathF.Floor(f);
        return MathF.Min(frac, 1f - frac);
    }
}
