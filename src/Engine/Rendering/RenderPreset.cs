namespace Rollway.Engine;

/// <summary>A rendering quality preset: what the renderer may spend on effects.</summary>
public sealed record RenderPreset
{
    public string Name { get; init; } = "Preset";

    /// <summary>Sun highlights and the rim light on curved surfaces.</summary>
    public bool Highlights { get; init; } = true;

    public bool BlobShadows { get; init; } = true;

    /// <summary>Share of each particle effect's particles that are emitted, 0..1.</summary>
    public float ParticleDensity { get; init; } = 1f;

    public static RenderPreset Low { get; } = new() { Name = "Low", Highlights = false, ParticleDensity = 0.5f };

    public static RenderPreset Medium { get; } = new() { Name = "Medium", ParticleDensity = 0.75f };

    public static RenderPreset High { get; } = new() { Name = "High" };

    public static RenderPreset VeryHigh { get; } = new() { Name = "VeryHigh" };
}
