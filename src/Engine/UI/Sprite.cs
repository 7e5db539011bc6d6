using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// A picture for images: a region of a texture (or of a render target) with optional nine-slice
/// borders, the parts of the picture that keep their size when an image is stretched (rounded corners).
/// Sprites are assets: many images share one.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture? texture, RenderTarget? renderTarget, Rect rect, Vector4 border)
    {
        Name = name;
        Texture = texture;
        RenderTarget = renderTarget;
        Rect = rect;
        Border = border;
    }

    public string Name { get; }

    /// <summary>The texture the picture comes from (null for a sprite of a render target).</summary>
    public Texture? Texture { get; }

    /// <summary>The render target the picture comes from, when it shows rendered content.</summary>
    public RenderTarget? RenderTarget { get; }

    /// <summary>The region in texture pixels: x to the right and y downward from the top-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>A sprite of the whole texture, or of <paramref name="rect"/> (pixels from the top-left).</summary>
    public static Sprite Create(Texture texture, Rect? rect = null, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var region = rect ?? new Rect(0f, 0f, texture.Width, texture.Height);
        return new Sprite(name ?? texture.Name, texture, null, region, ClampBorder(border, region));
    }

    /// <summary>A sprite that shows whatever is rendered into <paramref name="target"/>.</summary>
    public static Sprite FromRenderTarget(RenderTarget target, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new Sprite(name ?? target.Name, null, target, new Rect(0f, 0f, target.Width, target.Height), Vector4.Zero);
    }

    /// <summary>The same picture with other nine-slice borders.</summary>
    public Sprite WithBorder(Vector4 border) => new(Name, Texture, RenderTarget, Rect, ClampBorder(border, Rect));

    /// <summary>Texture coordinates of a point of the region given in 0..1 (y up), as the draw list wants them.</summary>
    internal Vector2 UV(float u, float v)
    {
        var (width, height) = TextureSize;
        var x = Rect.X + Rect.Width * u;
        var yFromTop = Rect.Y + Rect.Height * (1f - v);
        return new Vector2(x / width, 1f - yFromTop / height);
    }

    internal Rect UVRect(Rect normalized)
    {
        var min = UV(normalized.XMin, normalized.YMin);
        var max = UV(normalized.XMax, normalized.YMax);
        return Rect.FromMinMax(min, max);
    }

    internal object? DrawTexture => (object?)Texture ?? RenderTarget;

    private (float Width, float Height) TextureSize => Texture is not null
        ? (Texture.Width, Texture.Height)
        : (RenderTarget!.Width, RenderTarget.Height);

    private static Vector4 ClampBorder(Vector4 border, Rect rect) => new(
        Math.Clamp(border.X, 0f, rect.Width),
        Math.Clamp(border.Y, 0f, rect.Height),
        Math.Clamp(border.Z, 0f, rect.Width),
        Math.Clamp(border.W, 0f, rect.Height));

    public override string ToString() => $"Sprite {Name}";
}
