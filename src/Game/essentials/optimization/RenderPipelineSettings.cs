using System.Runtime.InteropServices;
using Rollway.Engine;

namespace Quenlo.Essentials.Optimization;

/// <summary>
/// Picks the rendering quality when its scene starts: on the first start from the computer's memory
/// (the more memory, the richer the preset; the two upper levels also aim for 60 frames a second),
/// afterwards the level the player kept. The settings card changes it through <see cref="NextQuality"/>.
/// </summary>
public sealed class RenderPipelineSettings : Component
{
    public const string QUALITY_PREF = "RenderQuality";
    public const int HIGH_FRAME_RATE = 60;

    /// <summary>The levels' names, as the settings card shows them.</summary>
    public static readonly string[] LevelNames = ["Low", "Medium", "High", "VeryHigh"];

    private static readonly string[] LogLines = ["GameQuality=> _Low", "GameQuality=> _Medium", "GameQuality=> High", "GameQuality=> _VeryHigh"];

    public RenderPreset? _Low_RenderPipelineAsset { get; set; }

    public RenderPreset? _Medium_RenderPipelineAsset { get; set; }

    public RenderPreset? _High_RenderPipelineAsset { get; set; }

    public RenderPreset? _VeryHigh_RenderPipelineAsset { get; set; }

    /// <summary>The computer's memory in megabytes.</summary>
    public int systemMemory => Device.SystemMemoryMegabytes;

    /// <summary>The quality level in force (0 Low to 3 VeryHigh).</summary>
    public int QualityLevel => Device.QualityLevel;

    /// <summary>Raised with the level's name whenever a level is applied.</summary>
    public GameEvent<string> OnQualityChanged { get; set; } = new();

    protected override void Awake() => ChooseQuality();

    /// <summary>The level for <paramref name="memoryMegabytes"/> of memory: Low up to 3100 MB, Medium up to 4200, High up to 6200, VeryHigh above.</summary>
    public static int LevelForMemory(int memoryMegabytes) =>
        memoryMegabytes > 6200 ? 3 : memoryMegabytes > 4200 ? 2 : memoryMegabytes > 3100 ? 1 : 0;

    /// <summary>The level a start uses: the kept one, or the memory's when none (or a broken one) is kept.</summary>
    public static int StartLevel(PreferenceStore prefs, int memoryMegabytes)
    {
        var kept = prefs.HasKey(QUALITY_PREF) ? prefs.GetInt(QUALITY_PREF, -1) : -1;
        return kept is >= 0 and < 4 ? kept : LevelForMemory(memoryMegabytes);
    }

    /// <summary>The choice of a scene start.</summary>
    public void ChooseQuality()
    {
        Log.Info("Android Version : " + RuntimeInformation.OSDescription);
        if (Prefs.HasKey(QUALITY_PREF) && Prefs.GetInt(QUALITY_PREF, -1) is not (>= 0 and < 4))
            Log.Warning($"The kept render quality {Prefs.GetInt(QUALITY_PREF, -1)} is not a level; choosing by memory again");
        var level = StartLevel(Prefs, systemMemory);
        Apply(level);
        if (Prefs.GetInt(QUALITY_PREF, -1) != level)
            Prefs.SetInt(QUALITY_PREF, level);
    }

    /// <summary>Steps to the next level (after VeryHigh, Low again) and keeps it.</summary>
    public void NextQuality() => SetQuality((QualityLevel + 1) % LevelNames.Length);

    /// <summary>Applies <paramref name="level"/> (clamped to the four levels) and keeps it for the next start.</summary>
    public void SetQuality(int level)
    {
        level = Math.Clamp(level, 0, LevelNames.Length - 1);
        Apply(level);
        Prefs.SetInt(QUALITY_PREF, level);
    }

    /// <summary>Makes <paramref name="_asset"/> the renderer's default preset and the current level's; the field of view is not used.</summary>
    public void UpdateSettings(RenderPreset? _asset, float _FOV)
    {
        if (_asset is null)
            return;
        var settings = RenderWorld.Of(Runtime).Settings;
        settings.DefaultPreset = _asset;
        settings.SetQualityPreset(Math.Clamp(Device.QualityLevel, 0, settings.QualityLevelCount - 1), _asset);
    }

    /// <summary>Switches to quality level <paramref name="_assetIndex"/>.</summary>
    public void UpdateSettings(int _assetIndex) => Device.QualityLevel = _assetIndex;

    private void Apply(int level)
    {
        UpdateSettings(level);
        UpdateSettings(PresetOf(level), 0f);
        Log.Info(LogLines[level]);
        // The upper levels aim for 60 frames a second; the lower ones leave the pace to the display.
        Device.TargetFrameRate = level >= 2 ? HIGH_FRAME_RATE : -1;
        OnQualityChanged.Invoke(LevelNames[level]);
    }

    private RenderPreset? PresetOf(int level) => level switch
    {
        0 => _Low_RenderPipelineAsset,
        1 => _Medium_RenderPipelineAsset,
        2 => _High_RenderPipelineAsset,
        _ => _VeryHigh_RenderPipelineAsset,
    };
}
