/*
 * Checks how the render quality level is chosen at the start, changed by the player and kept in
 * the preferences. Scene fakes the device's memory, optionally saves a preference, then loads a
 * scene with the settings component and steps once so that it has applied its level. The tests
 * read the outcome from the device, the render world and the preferences, which must agree. The
 * last test instead compares the presets loaded from the game's own content.
 */
using Quenlo.Essentials.Optimization;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Essentials;

public sealed class RenderQualityTests
{
    /// <summary>
    /// The tests compare these by reference, so each level needs its own object; the last three
    /// differ only in name.
    /// </summary>
    private static readonly RenderPreset[] Presets =
    [
        new() { Name = "L", RenderScale = 0.5f },
        new() { Name = "M" },
        new() { Name = "H" },
        new() { Name = "V" },
    ];

    private static (EngineHarness, RenderPipelineSettings) Scene(int memory, Action<PreferenceStore>? before = null)
    {
        var harness = new EngineHarness(device: new DeviceOptions { SystemMemoryMegabytesOverride = memory });
        // A saved level must be in place before the scene loads, because the component picks its
        // level as it starts.
        before?.Invoke(harness.Runtime.Prefs);
        RenderPipelineSettings? settings = null;
        harness.LoadScene("Quality", _ =>
        {
            settings = new GameObject("Quality").AddComponent<RenderPipelineSettings>();
            (settings._Low_RenderPipelineAsset, settings._Medium_RenderPipelineAsset, settings._High_RenderPipelineAsset, settings._VeryHigh_RenderPipelineAsset) =
                (Presets[0], Presets[1], Presets[2], Presets[3]);
        });
        harness.Step();
        return (harness, settings!);
    }

    /// <summary>
    /// The rows test the limits from both sides: 3100 MB is still Low and 3101 is Medium, 6200 is
    /// still High and 6201 is VeryHigh.
    /// </summary>
    [Theory]
    [InlineData(2048, 0, "GameQuality=> _Low", -1)]
    [InlineData(3100, 0, "GameQuality=> _Low", -1)]
    [InlineData(3101, 1, "GameQuality=> _Medium", -1)]
    [InlineData(4200, 1, "GameQuality=> _Medium", -1)]
    [InlineData(6200, 2, "GameQuality=> High", 60)]
    [InlineData(6201, 3, "GameQuality=> _VeryHigh", 60)]
    public void The_first_start_picks_the_level_by_memory_renders_with_its_preset_and_keeps_it(int memory, int level, string line, int frameRate)
    {
        var (harness, _) = Scene(memory);
        using (harness)
        {
            Assert.Equal(level, harness.Runtime.Device.QualityLevel);
            Assert.Same(Presets[level], RenderWorld.Of(harness.Runtime).CurrentPreset);
            Assert.Equal(frameRate, harness.Runtime.Device.TargetFrameRate);
            // The fallback of -1 is no level, so a preference that was not written fails here,
            // even for level 0.
            Assert.Equal(level, harness.Runtime.Prefs.GetInt(RenderPipelineSettings.QUALITY_PREF, -1));
            var messages = harness.Messages;
            Assert.Contains(messages, m => m.StartsWith("Android Version : ", StringComparison.Ordinal));
            // A missing line has index -1, which cannot be greater than that of the version line
            // found above, so this checks presence as well as order.
            Assert.True(Array.IndexOf(messages, line) > Array.FindIndex(messages, m => m.StartsWith("Android Version", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_player_s_level_is_kept_over_the_memory_s_and_stepping_wraps_from_very_high_to_low()
    {
        // 8000 MB alone would choose level 3, so starting at 1 shows that the saved level wins.
        var (harness, settings) = Scene(8000, prefs => prefs.SetInt(RenderPipelineSettings.QUALITY_PREF, 1));
        using (harness)
        {
            var shown = new List<string>();
            settings.OnQualityChanged.AddListener(shown.Add);
            Assert.Equal(1, settings.QualityLevel);

            settings.NextQuality();
            settings.NextQuality();
            Assert.Equal(60, harness.Runtime.Device.TargetFrameRate);
            settings.NextQuality();
            // The listener was added after the start, so the first level is not listed; the three
            // steps go from 1 to 2, 3 and round to 0.
            Assert.Equal(["High", "VeryHigh", "Low"], shown);
            Assert.Same(Presets[0], RenderWorld.Of(harness.Runtime).CurrentPreset);
            Assert.Equal(-1, harness.Runtime.Device.TargetFrameRate);
            Assert.Equal(0, harness.Runtime.Prefs.GetInt(RenderPipelineSettings.QUALITY_PREF, -1));
            // A saved 0 must count as a choice and not as nothing saved, or this much memory would
            // give 3.
            Assert.Equal(0, RenderPipelineSettings.StartLevel(harness.Runtime.Prefs, 8000));
        }
    }

    [Fact]
    public void A_kept_value_that_is_no_level_is_reported_and_the_memory_chooses_again()
    {
        // Levels run from 0 to 3, so 9 is refused. 4000 MB then gives level 1, which also replaces
        // the 9 in the preferences.
        var (harness, settings) = Scene(4000, prefs => prefs.SetInt(RenderPipelineSettings.QUALITY_PREF, 9));
        using (harness)
        {
            Assert.Equal(1, settings.QualityLevel);
            Assert.Contains(harness.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("render quality 9"));
            Assert.Equal(1, harness.Runtime.Prefs.GetInt(RenderPipelineSettings.QUALITY_PREF, -1));
        }
    }

    [Fact]
    public void The_shipped_presets_grow_richer_with_each_level()
    {
        using var harness = GameHarness.Create();
        var presets = harness.Runtime.Content.Load<QualityPresets>(QualityPresets.ContentPath)!;
        Assert.Empty(harness.Errors);
        for (var level = 1; level < 4; level++)
        {
            RenderPreset lower = presets.Of(level - 1), upper = presets.Of(level);
            Assert.True(upper.RenderScale >= lower.RenderScale && upper.ParticleDensity >= lower.ParticleDensity && upper.MaxShadows >= lower.MaxShadows);
            // Equal values pass the check above, so this asks for at least one real difference
            // between neighbours. The names are blanked because a different name alone would
            // satisfy it.
            Assert.NotEqual(lower with { Name = "" }, upper with { Name = "" });
        }
        Assert.False(presets.Low.Multisampling);
        Assert.True(presets.VeryHigh.Multisampling);
    }
}
