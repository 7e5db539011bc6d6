using System.Text.Json;
using Rollway.Engine;

namespace Quenlo.Essentials.Optimization;

/// <summary>The designer's four rendering presets, one per quality level.</summary>
public sealed class QualityPresets
{
    public const string ContentPath = "Config/RenderQuality";

    public RenderPreset Low { get; set; } = RenderPreset.Low;

    public RenderPreset Medium { get; set; } = RenderPreset.Medium;

    public RenderPreset High { get; set; } = RenderPreset.High;

    public RenderPreset VeryHigh { get; set; } = RenderPreset.VeryHigh;

    /// <summary>The preset of quality level 0 (Low) to 3 (VeryHigh).</summary>
    public RenderPreset Of(int level) => level switch
    {
        <= 0 => Low,
        1 => Medium,
        2 => High,
        _ => VeryHigh,
    };

    /// <summary>Reads the presets; a broken file is reported and the engine's own presets are used.</summary>
    public static QualityPresets Read(string file, Logger log)
    {
        try
        {
            var presets = JsonSerializer.Deserialize(File.ReadAllText(file), DesignerJson.Default.QualityPresets) ?? new QualityPresets();
            presets.Low ??= RenderPreset.Low;
            presets.Medium ??= RenderPreset.Medium;
            presets.High ??= RenderPreset.High;
            presets.VeryHigh ??= RenderPreset.VeryHigh;
            return presets;
        }
        catch (JsonException e)
        {
            log.Error($"Render quality presets {file} are not valid: {e.Message}; using the built-in presets");
            return new QualityPresets();
        }
    }
}
