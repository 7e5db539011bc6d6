namespace Rollway.Engine.UI;

/// <summary>
/// The look <see cref="UIBuilder"/> gives new widgets: bright, saturated colours, big bold text and
/// round corners, sized for the portrait reference canvas (1080 × 1920 units).
/// </summary>
public sealed record UITheme
{
    /// <summary>The theme the builder uses; replace it to restyle every widget built afterwards.</summary>
    public static UITheme Current { get; set; } = new();

    public Color Primary { get; init; } = Color.FromHex("#FF9F1C");
    public Color Secondary { get; init; } = Color.FromHex("#2EC4F1");
    public Color Success { get; init; } = Color.FromHex("#3DD68C");
    public Color Danger { get; init; } = Color.FromHex("#FF5A5F");
    public Color Panel { get; init; } = Color.FromHex("#FFFFFF");
    public Color PanelText { get; init; } = Color.FromHex("#3B2F63");
    public Color Text { get; init; } = Color.White;
    public Color MutedText { get; init; } = Color.FromHex("#9A93B8");
    public Color Track { get; init; } = Color.FromHex("#E4E0F2");
    public Color Coin { get; init; } = Color.FromHex("#FFC93C");
    public Color Overlay { get; init; } = new(0.08f, 0.05f, 0.2f, 0.6f);

    /// <summary>The frame around the control that has the keyboard or gamepad focus.</summary>
    public Color Focus { get; init; } = Color.FromHex("#FFE066");

    /// <summary>How much darker the lip under a button is than its face.</summary>
    public float ButtonShade { get; init; } = 0.72f;

    public float CornerRadius { get; init; } = 48f;
    public float ButtonHeight { get; init; } = 170f;
    public float ButtonLip { get; init; } = 14f;

    public float TitleSize { get; init; } = 104f;
    public float HeadingSize { get; init; } = 76f;
    public float ButtonTextSize { get; init; } = 68f;
    public float BodySize { get; init; } = 52f;
    public float SmallSize { get; init; } = 38f;

    /// <summary>A darker shade of <paramref name="color"/> (the same hue, for lips and outlines).</summary>
    public static Color Darker(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
