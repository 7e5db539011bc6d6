/// <summary>
/// The colours and atmosphere of a level as written in its file: colours are "#RRGGBB" texts. Every
/// field has a default, so a file names only what its theme changes.
/// </summary>
public sealed class LevelLook
{
    public string SkyTop { get; set; } = "#3D8BEA";

    public string SkyHorizon { get; set; } = "#BFE6FF";

    public string SkyBottom { get; set; } = "#8EC5F2";

    public float FogStart { get; set; } = 70f;

    public float FogEnd { get; set; } = 280f;

    /// <summary>Floor colours; track pieces take them in turn.</summary>
    public string[] Floor { get; set; } = ["#FF6B6B", "#FF8787"];

    public string Rail { get; set; } = "#FFFFFF";

    /// <summary>Narrow beams.</summary>
    public string Beam { get; set; } = "#FFB347";

    /// <summary>Jump pads, ramps and speed strips.</summary>
    public string Accent { get; set; } = "#FFD23F";

    /// <summary>Walls and posts.</summary>
    public string Wall { get; set; } = "#7B61FF";

    /// <summary>What lies below the track: "water" (a sea) or "sand" (a beach).</summary>
    public string Ground { get; set; } = "water";

    /// <summary>How far below the lowest floor the ground lies.</summary>
    public float GroundDepth { get; set; } = 14f;

    /// <summary>Water's deep, shallow and foam colours.</summary>
    public string[] Water { get; set; } = ["#1565C0", "#2E9BEA", "#BFE9FF"];

    public string Sand { get; set; } = "#F2D49B";
}
