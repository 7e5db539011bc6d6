namespace Rollway.Engine;

/// <summary>A colour key of a <see cref="ColorGradient"/>: a colour at a time from 0 to 1.</summary>
public readonly record struct ColorKey(float Time, Color Color);

/// <summary>Colours along 0..1 (a particle's life), blended linearly between keys and held past the ends.</summary>
public sealed class ColorGradient
{
    private readonly ColorKey[] _keys;

    public ColorGradient(params ColorKey[] keys)
    {
        _keys = keys.Length == 0 ? [new ColorKey(0f, Color.White)] : [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<ColorKey> Keys => _keys;

    public static ColorGradient Constant(Color color) => new(new ColorKey(0f, color));

    public static ColorGradient Fade(Color from, Color to) => new(new ColorKey(0f, from), new ColorKey(1f, to));

    /// <summary>Keeps the colour and fades its alpha out over the last part of the life.</summary>
    public static ColorGradient FadeOut(Color color, float fadeFrom = 0.6f) =>
        new(new ColorKey(0f, color), new ColorKey(fadeFrom, color), new ColorKey(1f, color.WithAlpha(0f)));

    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}
