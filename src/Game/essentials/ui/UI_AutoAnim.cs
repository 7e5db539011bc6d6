using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.UI;

/// <summary>
/// Makes a panel glide into place each time it is shown: it jumps one screen away toward
/// <see cref="slideType"/> and eases back home, quickly at first and slowly at the end. The slide
/// runs on real time, so it moves while the game is paused. The panel takes input while it slides.
/// </summary>
public sealed class UI_AutoAnim : Component
{
    /// <summary>The side a panel comes in from.</summary>
    public enum SlideType
    {
        FromBottom = 0,
        FromTop = 1,
        FromLeft = 2,
        FromRight = 3,
    }

    // Closer than this to home the panel snaps there.
    private const float Arrived = 0.01f;

    private Routine? _slide;

    public SlideType slideType { get; set; }

    /// <summary>The panel's own rectangle (its object's, unless the designer sets another).</summary>
    public RectTransform? rectObject { get; set; }

    /// <summary>Where the panel sits when it has arrived: its position as designed.</summary>
    public Vector2 anchoredPosition { get; set; }

    /// <summary>Where the current slide started.</summary>
    public Vector2 startingPosition { get; set; }

    /// <summary>Share of the remaining way covered per second of frame time; 0 or less leaves the panel where it starts.</summary>
    public float smooth { get; set; } = 10f;

    public bool IsSliding => IsActiveAndEnabled && _slide is { IsDone: false };

    protected override void Awake()
    {
        rectObject ??= Transform as RectTransform ?? AddComponent<RectTransform>();
        anchoredPosition = rectObject.AnchoredPosition;
    }

    protected override void OnEnable() => OpenWindow();

    /// <summary>Puts the panel one screen away and starts its slide home.</summary>
    public void OpenWindow()
    {
        if (rectObject == null)
            return;
        StopCoroutine(_slide);
        startingPosition = anchoredPosition + Offset(slideType, ScreenSize());
        rectObject.AnchoredPosition = startingPosition;
        _slide = StartCoroutine(Slide(rectObject));
    }

    /// <summary>The way from home to the start of a slide across a screen of <paramref name="screen"/>.</summary>
    public static Vector2 Offset(SlideType type, Vector2 screen) => type switch
    {
        SlideType.FromBottom => new Vector2(0f, -screen.Y),
        SlideType.FromTop => new Vector2(0f, screen.Y),
        SlideType.FromLeft => new Vector2(-screen.X, 0f),
        _ => new Vector2(screen.X, 0f),
    };

    private IEnumerator Slide(RectTransform rect)
    {
        while (true)
        {
            if (Vector2.Distance(rect.AnchoredPosition, anchoredPosition) < Arrived)
            {
                rect.AnchoredPosition = anchoredPosition;
                yield break;
            }
            var share = Math.Clamp(smooth * Time.UnscaledDeltaTime, 0f, 1f);
            rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, anchoredPosition, share);
            yield return null;
        }
    }

    /// <summary>
    /// One screen in the panel's canvas units: the screen's pixels as the canvas lays them out, so a
    /// slide starts just off the screen whatever the window's size (on an unscaled canvas, the pixels).
    /// </summary>
    private Vector2 ScreenSize()
    {
        var screen = new Vector2(MathF.Max(1, Screen.Width), MathF.Max(1, Screen.Height));
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        var scale = canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? screen / scale : screen;
    }
}
