/// <summary>
/// The colours and atmosphere of a level as written in its file: colours are "#RRGGBB" texts. Every
/// field has a default, so a file names only what its theme changes.
/// </summary>
public sealed class LevelLook
{
    [ColourText]
    public string SkyTop { get; set; } = "#3D8BEA";

    [ColourText]
    public string SkyHorizon { get; set; } = "#BFE6FF";

    [ColourText]
    public string SkyBottom { get; set; } = "#8EC5F2";

    [Within(0, 5000)]
    public float FogStart { get; set; } = 70f;

    [Within(0, 5000)]
    public float FogEnd { get; set; } = 280f;

    /// <summary>Floor colours; track pieces take them in turn.</summary>
    [ColourText]
    public string[] Floor { get; set; } = ["#FF6B6B", "#FF8787"];

    [ColourText]
    public string Rail { get; set; } = "#FFFFFF";

    /// <summary>Narrow beams.</summary>
    [ColourText]
    public string Beam { get; set; } = "#FFB347";

    /// <summary>Jump pads, ramps and speed strips.</summary>
    [ColourText]
    public string Accent { get; set; } = "#FFD23F";

    /// <summary>Walls and posts.</summary>
    [ColourText]
    public string Wall { get; set; } = "#7B61FF";

    /// <summary>What lies below the track: "water" (a sea) or "sand" (a beach).</summary>
    public string Ground { get; set; } = "water";

    /// <summary>How far below the lowest floor the ground lies.</summary>
    [Within(0, 1000)]
    public float GroundDepth { get; set; } = 14f;

    /// <summary>Water's deep, shallow and foam colours.</summary>
    [ColourText]
    public string[] Water { get; set; } = ["#1565C0", "#2E9BEA", "#BFE9FF"];

    [ColourText]
    public string Sand { get; set; } = "#F2D49B";
}
