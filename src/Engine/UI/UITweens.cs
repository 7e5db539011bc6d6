/*
 * Each shortcut hands the tween engine a widget, a getter and setter pair, an end value and a
 * duration, and returns the resulting tween. The value type's math struct is chosen as a type
 * argument. DoFade has no accessors of its own and runs as a colour tween.
 */
using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>Tween shortcuts on UI widgets; each is linked to its widget, so destroying the widget's object kills it.</summary>
public static class UITweens
{
    /// <summary>
    /// The accessors take the widget as an argument and capture nothing, so one static pair serves
    /// every tween of its kind. Their casts hold only while each method passes the matching widget
    /// type.
    /// </summary>
    private static readonly Func<object, float> GetFill = static i => ((Image)i).FillAmount;
    private static readonly Action<object, float> SetFill = static (i, v) => ((Image)i).FillAmount = v;
    private static readonly Func<object, float> GetSliderValue = static s => ((Slider)s).Value;
    private static readonly Action<object, float> SetSliderValue = static (s, v) => ((Slider)s).Value = v;
    private static readonly Func<object, Vector2> GetAnchoredPosition = static r => ((RectTransform)r).AnchoredPosition;
    private static readonly Action<object, Vector2> SetAnchoredPosition = static (r, v) => ((RectTransform)r).AnchoredPosition = v;
    private static readonly Func<object, Color> GetColor = static g => ((Graphic)g).Color;
    private static readonly Action<object, Color> SetColor = static (g, v) => ((Graphic)g).Color = v;

    /// <summary>
    /// The end value is clamped before the tween is made, so asking for 1.5 eases to 1 over the
    /// full duration.
    /// </summary>
    public static Tween DoFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Value<Image, float, FloatMath>(image, GetFill, SetFill, MathUtil.Clamp01(endValue), duration);

    public static Tween DoValue(this Slider slider, float endValue, float duration) =>
        Tweens.Value<Slider, float, FloatMath>(slider, GetSliderValue, SetSliderValue, endValue, duration);

    public static Tween DoAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Value<RectTransform, Vector2, Vector2Math>(rect, GetAnchoredPosition, SetAnchoredPosition, endValue, duration);

    public static Tween DoColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.Value<Graphic, Color, ColorMath>(graphic, GetColor, SetColor, endValue, duration);

    /// <summary>
    /// Red, green and blue are read at the time of this call and become part of the end colour, so
    /// the tween drives them as well as alpha.
    /// </summary>
    public static Tween DoFade(this Graphic graphic, float endAlpha, float duration) =>
        graphic.DoColor(graphic.Color.WithAlpha(endAlpha), duration);
}
