using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The look of the scene: the sky gradient, the sun used when no <see cref="DirectionalLight"/> is
/// present, ambient light, distance fog (which fades into the sky's colours), and the quality presets.
/// </summary>
public sealed class RenderSettings
{
    private readonly RenderPreset?[] _qualityPresets = [RenderPreset.Low, RenderPreset.Medium, RenderPreset.High, RenderPreset.VeryHigh];

    public Color SkyTop { get; set; } = Color.FromHex("#3D8BEA");

    public Color SkyHorizon { get; set; } = Color.FromHex("#BFE6FF");

    /// <summary>Below the horizon (seen past the edge of the track).</summary>
    public Color SkyBottom { get; set; } = Color.FromHex("#8EC5F2");

    /// <summary>Direction the sunlight travels when the scene has no directional light.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; set; } = 0.68f;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color AmbientSky { get; set; } = new(0.46f, 0.50f, 0.58f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Color AmbientGround { get; set; } = new(0.30f, 0.28f, 0.32f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance where everything has become sky.</summary>
    public float FogEnd { get; set; } = 260f;

    /// <summary>The preset used for quality levels that have none of their own.</summary>
    public RenderPreset DefaultPreset { get; set; } = RenderPreset.High;

    public int QualityLevelCount => _qualityPresets.Length;

    public RenderPreset GetQualityPreset(int level) =>
        level >= 0 && level < _qualityPresets.Length ? _qualityPresets[level] ?? DefaultPreset : DefaultPreset;

    public void SetQualityPreset(int level, RenderPreset preset)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, _qualityPresets.Length);
        _qualityPresets[level] = preset;
    }
}
