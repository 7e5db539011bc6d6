using Rollway.Engine;

/// <summary>On a built level's root: gives the scene the level's sky gradient and fog while the level is there.</summary>
public sealed class LevelAtmosphere : Component
{
    public Color SkyTop { get; set; }

    public Color SkyHorizon { get; set; }

    public Color SkyBottom { get; set; }

    public float FogStart { get; set; }

    public float FogEnd { get; set; }

    protected override void OnEnable()
    {
        var settings = RenderWorld.Of(Runtime).Settings;
        settings.SkyTop = SkyTop;
        settings.SkyHorizon = SkyHorizon;
        settings.SkyBottom = SkyBottom;
        settings.FogEnabled = FogEnd > FogStart;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }
}
