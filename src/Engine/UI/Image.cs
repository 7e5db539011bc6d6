using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the object's rectangle and tinted by
/// <see cref="Graphic.Color"/>: stretched, nine-sliced for rounded panels, or filled to a fraction
/// for bars and timers.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's proportions inside the rectangle (placed by the pivot) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The drawn fraction of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the meaning of each value.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Whether a sliced image draws its centre (false leaves a frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sprite pixels per canvas unit at the nine-slice borders: 2 draws corners half as large.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = value > 0f ? value : 1f;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        var rect = RectTransform;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, Sprite.Width);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, Sprite.Height);
    }

    internal override void Populate(DrawList list, in DrawContext context)
    {
        var rect = RectTransform.Rect;
        var color = context.Apply(Color, TintAt(context.Time));
        if (color.A <= 0f)
            return;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true } sprite:
                AddSliced(list, sprite, rect, color);
                break;
            case ImageType.Filled:
                AddFilled(list, AspectRect(rect), color);
                break;
            default:
                list.AddQuad(Sprite?.DrawTexture, AspectRect(rect), FullUV(), color);
                break;
        }
    }

    private Rect FullUV() => Sprite?.UVRect(new Rect(0f, 0f, 1f, 1f)) ?? new Rect(0f, 0f, 1f, 1f);

    private Rect AspectRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Width <= 0f || Sprite.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var spriteAspect = Sprite.Width / Sprite.Height;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > spriteAspect)
        {
            var width = rect.Height * spriteAspect;
            return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
        }
        var height = rect.Width / spriteAspect;
        return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
    }

    private void AddSliced(DrawList list, Sprite sprite, Rect rect, Color color)
    {
        var border = sprite.Border / _pixelsPerUnitMultiplier;
        var shrinkX = border.X + border.Z > rect.Width && border.X + border.Z > 0f ? rect.Width / (border.X + border.Z) : 1f;
        var shrinkY = border.Y + border.W > rect.Height && border.Y + border.W > 0f ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + border.X * shrinkX, rect.XMax - border.Z * shrinkX, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y * shrinkY, rect.YMax - border.W * shrinkY, rect.YMax];
        Span<float> us = [0f, sprite.Border.X / sprite.Width, 1f - sprite.Border.Z / sprite.Width, 1f];
        Span<float> vs = [0f, sprite.Border.Y / sprite.Height, 1f - sprite.Border.W / sprite.Height, 1f];
        var texture = sprite.DrawTexture;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                    continue;
                var quad = Rect.FromMinMax(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]));
                var uv = sprite.UVRect(Rect.FromMinMax(new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1])));
                list.AddQuad(texture, quad, uv, color);
            }
        }
    }

    private void AddFilled(DrawList list, Rect rect, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
            return;
        var texture = Sprite?.DrawTexture;
        var part = FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1 ? new Rect(1f - amount, 0f, amount, 1f) : new Rect(0f, 0f, amount, 1f),
            FillMethod.Vertical => FillOrigin == 1 ? new Rect(0f, 1f - amount, 1f, amount) : new Rect(0f, 0f, 1f, amount),
            _ => (Rect?)null,
        };
        if (part is { } normalized)
        {
            list.AddQuad(texture, Rect.FromMinMax(rect.PointAt(normalized.Min), rect.PointAt(normalized.Max)), UVOf(normalized), color);
            return;
        }
        AddRadial(list, texture, rect, amount, color);
    }

    private Rect UVOf(Rect normalized) => Sprite?.UVRect(normalized) ?? normalized;

    /// <summary>
    /// A fan from the centre over the part of the rectangle swept by the fill, computed on the unit
    /// square and stretched to the rectangle: the start and end points on the edge and the corners between.
    /// </summary>
    private void AddRadial(DrawList list, object? texture, Rect rect, float amount, Color color)
    {
        var start = (FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var direction = FillClockwise ? -1f : 1f;
        var sweep = amount * 360f;
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = 0f;
        for (var k = 0; k < 4; k++)
        {
            var corner = 45f + 90f * k;
            var distance = MathUtil.Repeat((corner - start) * direction, 360f);
            if (distance > 0f && distance < sweep)
                angles[count++] = distance;
        }
        angles[count++] = sweep;
        angles[..count].Sort();

        var center = new Vector2(0.5f, 0.5f);
        var centerUV = UV(center);
        var previous = SquarePoint(start, 0f, direction);
        for (var i = 1; i < count; i++)
        {
            var next = SquarePoint(start, angles[i], direction);
            list.AddTriangle(texture, rect.PointAt(center), centerUV, rect.PointAt(previous), UV(previous), rect.PointAt(next), UV(next), color);
            previous = next;
        }
    }

    /// <summary>Where the ray at <paramref name="start"/> + <paramref name="distance"/> degrees leaves the unit square, in 0..1.</summary>
    private static Vector2 SquarePoint(float start, float distance, float direction)
    {
        var radians = (start + distance * direction) * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f + 0.5f * d.X * t, 0.5f + 0.5f * d.Y * t);
    }

    private Vector2 UV(Vector2 normalized) => Sprite?.UV(normalized.X, normalized.Y) ?? normalized;
}
