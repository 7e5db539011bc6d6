using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The root of a screen-space UI, drawn over the 3D view. Its content is laid out in canvas units at
/// a reference resolution (a portrait phone by default) and scaled to the window: the scale follows
/// the width, the height, or a blend of the two (<see cref="MatchWidthOrHeight"/>, on a logarithmic
/// scale so that halving one side and doubling the other keeps the size). Canvases draw in ascending
/// <see cref="SortOrder"/>; a canvas under another canvas is part of it.
/// </summary>
public sealed class Canvas : Component
{
    private float _constantScale = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen the layout is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by the width, 1 by the height, between blends them. The default keeps a portrait layout whole on a wide window.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Draw order among canvases: higher draws later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (settable with <see cref="CanvasScaleMode.ConstantPixelSize"/>).</summary>
    public float ScaleFactor
    {
        get => ScaleMode == CanvasScaleMode.ConstantPixelSize ? _constantScale : ScaleForScreen(ScreenSize);
        set => _constantScale = value > 0f ? value : 1f;
    }

    public RectTransform RectTransform => UIObjects.RectOf(GameObject);

    /// <summary>A canvas not nested in another canvas's rectangle.</summary>
    public bool IsRootCanvas => Transform.Parent as RectTransform is null;

    internal Vector2 ScreenSize
    {
        get
        {
            var screen = GameObject.Runtime.Screen;
            return new Vector2(MathF.Max(1, screen.Width), MathF.Max(1, screen.Height));
        }
    }

    /// <summary>Lays out every canvas now (normally done before input handling and drawing).</summary>
    public static void ForceUpdateCanvases() => EventSystem.Current.UpdateLayout();

    internal float ScaleForScreen(Vector2 screen)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * MathUtil.Clamp01(MatchWidthOrHeight));
    }

    protected override void Awake()
    {
        RectTransform.Canvas = this;
        EventSystem.For(GameObject.Runtime);
    }

    protected override void OnEnable() => EventSystem.For(GameObject.Runtime).AddCanvas(this);

    protected override void OnDisable() => EventSystem.For(GameObject.Runtime).RemoveCanvas(this);
}
