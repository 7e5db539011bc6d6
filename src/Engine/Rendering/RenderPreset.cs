namespace Rollway.Engine;

/// <summary>A rendering quality preset: what the renderer may spend on effects.</summary>
public sealed record RenderPreset
{
    public string Name { get; init; } = "Preset";

    /// <summary>Sun highlights and the rim light on curved surfaces.</summary>
    public bool Highlights { get; init; } = true;

    public bool BlobShadows { get; init; } = true;

    /// <summary>Shadow quality: how many blob shadows are drawn at most (up to <see cref="RenderWorld.MaxBlobShadows"/>).</summary>
    public int MaxShadows { get; init; } = RenderWorld.MaxBlobShadows;

    /// <summary>Share of each particle effect's particles that are emitted, 0..1.</summary>
    public float ParticleDensity { get; init; } = 1f;

    /// <summary>Distance fog (where the scene's settings have it on); off, far things end at the far clip.</summary>
    public bool Fog { get; init; } = true;

    /// <summary>Share of the window's width and height the 3D view is drawn at, then stretched to fill it (0.25..1; the UI stays sharp).</summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>Smoothed edges of the 3D scene (4 samples a pixel; about doubles the scene's cost under software rendering).</summary>
    public bool Multisampling { get; init; } = true;

    public static RenderPreset Low { get; } = new() { Name = "Low", Highlights = false, ParticleDensity = 0.5f, MaxShadows = 1, Fog = false, RenderScale = 0.75f, Multisampling = false };

    public static RenderPreset Medium { get; } = new() { Name = "Medium", ParticleDensity = 0.75f, MaxShadows = 2, Multisampling = false };

    public static RenderPreset High { get; } = new() { Name = "High" };

    public static RenderPreset VeryHigh { get; } = new() { Name = "VeryHigh" };
}
