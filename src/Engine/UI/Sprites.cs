namespace Rollway.Engine.UI;

/// <summary>
/// Ready-made sprites for the current game: generated shapes (cached per size) and PNG pictures from
/// the content folder. Nine-slice radii are in sprite pixels; an image's
/// <see cref="Image.PixelsPerUnitMultiplier"/> scales them to canvas units.
/// </summary>
public static class Sprites
{
    /// <summary>The corner radius, in sprite pixels, of <see cref="Panel"/>.</summary>
    public const int PanelRadius = 48;

    /// <summary>A rounded rectangle for panels and buttons (sliced).</summary>
    public static Sprite Panel => RoundedRectangle(PanelRadius);

    public static Sprite RoundedRectangle(int radius) =>
        UIAssets.Current.Generated($"rounded{radius}", () => SpriteGenerator.RoundedRectangle(radius));

    public static Sprite RoundedOutline(int radius, int thickness) =>
        UIAssets.Current.Generated($"outline{radius}x{thickness}", () => SpriteGenerator.RoundedOutline(radius, thickness));

    public static Sprite Circle(int diameter = 128) =>
        UIAssets.Current.Generated($"circle{diameter}", () => SpriteGenerator.Circle(diameter));

    /// <summary>A golden coin icon in full colour.</summary>
    public static Sprite Coin(int diameter = 128) =>
        UIAssets.Current.Generated($"coin{diameter}", () => SpriteGenerator.Coin(diameter, UITheme.Current.Coin));

    /// <summary>A white cog wheel (settings).</summary>
    public static Sprite Gear(int size = 128) =>
        UIAssets.Current.Generated($"gear{size}", () => SpriteGenerator.Gear(size));

    /// <summary>A heart in <paramref name="color"/> (lives).</summary>
    public static Sprite Heart(Color color, int size = 128)
    {
        var (r, g, b, a) = color.ToBytes();
        return UIAssets.Current.Generated($"heart{size}-{r:x2}{g:x2}{b:x2}{a:x2}", () => SpriteGenerator.Heart(size, color));
    }

    public static Sprite SoftShadow(int radius = PanelRadius, int blur = 24) =>
        UIAssets.Current.Generated($"shadow{radius}+{blur}", () => SpriteGenerator.SoftShadow(radius, blur));

    /// <summary>A PNG file under the content folder ("UI/Coin" reads content/UI/Coin.png); null with an error line when missing.</summary>
    public static Sprite? Load(string path) => Runtime.Current.Content.Load<Sprite>(path);
}
