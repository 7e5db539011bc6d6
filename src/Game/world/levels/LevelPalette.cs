/*
 * Turns the colour texts of a LevelLook into Color values in the constructor, so level-building
 * code reads ready colours from get-only properties. Each text passes through Read, or ReadAll for
 * lists, which tell the report callback about a bad one and put a default in its place, leaving
 * the rest of the look in force.
 */
using Rollway.Engine;

/// <summary>A level's look with its colours read, each bad colour reported once and replaced by its default.</summary>
internal sealed class LevelPalette
{
    private static readonly LevelLook Defaults = new();

    public LevelPalette(LevelLook look, Action<string> report)
    {
        Look = look;
        SkyTop = Read(look.SkyTop, Defaults.SkyTop, "skyTop", report);
        SkyHorizon = Read(look.SkyHorizon, Defaults.SkyHorizon, "skyHorizon", report);
        SkyBottom = Read(look.SkyBottom, Defaults.SkyBottom, "skyBottom", report);
        Floor = ReadAll(look.Floor, Defaults.Floor, "floor", report);
        Rail = Read(look.Rail, Defaults.Rail, "rail", report);
        Beam = Read(look.Beam, Defaults.Beam, "beam", report);
        Accent = Read(look.Accent, Defaults.Accent, "accent", report);
        Wall = Read(look.Wall, Defaults.Wall, "wall", report);
        Water = ReadAll(look.Water, Defaults.Water, "water", report);
        // ReadAll has already turned a null or empty list into the defaults, so only one or two
        // entries fail here; the whole list is then replaced, because water materials index 0 to
        // 2.
        if (Water.Length < 3)
        {
            report($"look.water needs three colours (deep, shallow, foam), not {Water.Length}");
            Water = ReadAll(Defaults.Water, Defaults.Water, "water", report);
        }
        Sand = Read(look.Sand, Defaults.Sand, "sand", report);
        // The match is exact, so "Sand" is reported and leaves SandBelow false.
        if (look.Ground is not ("water" or "sand"))
            report($"look.ground '{look.Ground}' is neither \"water\" nor \"sand\"; using water");
        SandBelow = look.Ground == "sand";
    }

    public LevelLook Look { get; }

    public Color SkyTop { get; }

    public Color SkyHorizon { get; }

    public Color SkyBottom { get; }

    public Color[] Floor { get; }

    public Color Rail { get; }

    public Color Beam { get; }

    public Color Accent { get; }

    public Color Wall { get; }

    public Color[] Water { get; }

    public Color Sand { get; }

    public bool SandBelow { get; }

    /// <summary>
    /// The fallback is not checked here, so LevelLook's defaults must stay valid colour texts.
    /// </summary>
    private static Color Read(string? text, string fallback, string field, Action<string> report)
    {
        if (Color.TryParseHex(text, out var color))
            return color;
        report($"look.{field} '{text}' is not a colour like \"#FF6B6B\"; using {fallback}");
        return Color.FromHex(fallback);
    }

    private static Color[] ReadAll(string[]? texts, string[] fallback, string field, Action<string> report)
    {
        if (texts is null || texts.Length == 0)
            return Array.ConvertAll(fallback, Color.FromHex);
        var colors = new Color[texts.Length];
        // The fallback index is clamped: with two floor defaults, a bad floor[4] takes default 1.
        for (var i = 0; i < texts.Length; i++)
            colors[i] = Read(texts[i], fallback[Math.Min(i, fallback.Length - 1)], $"{field}[{i}]", report);
        return colors;
    }
}
