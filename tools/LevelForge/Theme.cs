/*
 * Defines the fixed palettes that levels can be drawn with, each a static Theme built once that
 * pairs a name with a LevelLook. Colours are hex strings, two for the floor and three for the
 * water. A property that a theme leaves out keeps whatever LevelLook gives it by default, so
 * changing those defaults alters the themes that rely on them. The entries don't refer to one
 * another, so their order carries no meaning.
 */
namespace Rollway.LevelForge;

/// <summary>A named palette and atmosphere shared by a run of levels.</summary>
internal sealed record Theme(string Name, LevelLook Look)
{
    public static readonly Theme CoralBay = new("Coral Bay", new LevelLook
    {
        SkyTop = "#3D8BEA",
        SkyHorizon = "#CDEBFF",
        SkyBottom = "#8EC5F2",
        Floor = ["#FF6B6B", "#FF8A80"],
        Rail = "#FFFFFF",
        Beam = "#FFB347",
        Accent = "#FFD23F",
        Wall = "#7B61FF",
        Water = ["#1565C0", "#2E9BEA", "#BFE9FF"],
    });

    public static readonly Theme MintLagoon = new("Mint Lagoon", new LevelLook
    {
        SkyTop = "#2FA8D8",
        SkyHorizon = "#E0FBFC",
        SkyBottom = "#90E0EF",
        Floor = ["#2EC4B6", "#5ED6CB"],
        Rail = "#FFFFFF",
        Beam = "#FF9F1C",
        Accent = "#FFBF69",
        Wall = "#FF5D8F",
        Water = ["#0077B6", "#00B4D8", "#CAF0F8"],
    });

    /// <summary>
    /// Ground and Sand are set together here and in GoldRush; the other themes leave both out.
    /// </summary>
    public static readonly Theme SunsetDunes = new("Sunset Dunes", new LevelLook
    {
        SkyTop = "#FF7E5F",
        SkyHorizon = "#FFE0B5",
        SkyBottom = "#FEB47B",
        FogStart = 60f,
        FogEnd = 250f,
        Floor = ["#FF9F43", "#FFB86B"],
        Rail = "#FFF8EE",
        Beam = "#EE5A6F",
        Accent = "#FFE66D",
        Wall = "#6C5CE7",
        Ground = "sand",
        Sand = "#F6D7A7",
        Water = ["#1D6FA3", "#3FA7D6", "#E8F7FF"],
    });

    public static readonly Theme CandySky = new("Candy Sky", new LevelLook
    {
        SkyTop = "#FF8FC7",
        SkyHorizon = "#FFE8F4",
        SkyBottom = "#FFC2E2",
        Floor = ["#A98BFF", "#C7B3FF"],
        Rail = "#FFFFFF",
        Beam = "#FF6FB5",
        Accent = "#FFD23F",
        Wall = "#FF5D8F",
        Water = ["#4361EE", "#4CC9F0", "#F1FAFF"],
    });

    /// <summary>
    /// Sets its own fog, as SunsetDunes does, but from 55 to 230 instead of 60 to 250.
    /// </summary>
    public static readonly Theme Twilight = new("Twilight", new LevelLook
    {
        SkyTop = "#2B2E83",
        SkyHorizon = "#F8A5C2",
        SkyBottom = "#574B90",
        FogStart = 55f,
        FogEnd = 230f,
        Floor = ["#4361EE", "#5A7BFF"],
        Rail = "#E0F7FF",
        Beam = "#F72585",
        Accent = "#B8F34A",
        Wall = "#FF9F1C",
        Water = ["#14136B", "#2D3BAE", "#A5B4FF"],
    });

    /// <summary>
    /// Has sand ground like SunsetDunes but leaves the fog at its default. Beam and Accent hold the
    /// same colour, so changing one alone separates them.
    /// </summary>
    public static readonly Theme GoldRush = new("Gold Rush", new LevelLook
    {
        SkyTop = "#33B5F2",
        SkyHorizon = "#FFF6C9",
        SkyBottom = "#9ADCF8",
        Floor = ["#7B5CFF", "#9479FF"],
        Rail = "#FFFFFF",
        Beam = "#FF5D8F",
        Accent = "#FF5D8F",
        Wall = "#3A86FF",
        Ground = "sand",
        Sand = "#FBE7B5",
        Water = ["#0096C7", "#48CAE4", "#E9FBFF"],
    });
}
