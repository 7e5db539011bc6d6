using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Something visible on a canvas, filling its object's rectangle: the base of images and labels. A
/// graphic that is a <see cref="RaycastTarget"/> takes pointer hits and so hides what lies behind it
/// from pointer events. Controls tint it through <see cref="CrossFadeColor"/>, which multiplies the
/// colour without changing <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Component
{
    [NotCopied]
    private Color _tintFrom = Color.White;

    [NotCopied]
    private Color _tintTo = Color.White;

    [NotCopied]
    private double _tintStart;

    [NotCopied]
    private float _tintDuration;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes pointer hits (and blocks what is behind it).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => UIObjects.RectOf(GameObject);

    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(true);

    /// <summary>Fades the tint multiplier to <paramref name="target"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        var now = NowOrZero();
        _tintFrom = TintAt(now);
        _tintTo = target;
        _tintStart = now;
        _tintDuration = MathF.Max(0f, duration);
    }

    /// <summary>The colour drawn now: <see cref="Color"/> times the tint.</summary>
    public Color DrawColor => Color * TintAt(NowOrZero());

    internal Color TintAt(double now)
    {
        if (_tintDuration <= 0f)
            return _tintTo;
        return Color.Lerp(_tintFrom, _tintTo, (float)((now - _tintStart) / _tintDuration));
    }

    /// <summary>Adds this graphic's triangles (in its own rectangle's space) to the frame's draw list.</summary>
    internal abstract void Populate(DrawList list, in DrawContext context);

    /// <summary>Whether a point of the own rectangle counts as a hit (the whole rectangle by default).</summary>
    internal virtual bool IsHit(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    protected override void Awake() => _ = RectTransform;

    private double NowOrZero() => GameObject is null ? 0d : GameObject.Runtime.Time.UnscaledTime;
}

/// <summary>What a graphic needs to know while it is drawn.</summary>
internal readonly record struct DrawContext(float Alpha, float PixelsPerUnit, double Time)
{
    public Color Apply(Color color, Color tint) => (color * tint) with { A = color.A * tint.A * Alpha };
}
