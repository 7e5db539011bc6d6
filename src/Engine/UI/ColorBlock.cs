namespace Rollway.Engine.UI;

/// <summary>The tints a control gives its graphic in each state, and how long a change of tint takes (real seconds).</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float FadeDuration)
{
    /// <summary>White when idle, a touch darker under the pointer, clearly darker while pressed, half-faded when disabled.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.94f, 0.94f, 0.94f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.08f);
}
