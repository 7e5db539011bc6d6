/*
 * Tests the boot screen: which scene it picks, how long it waits, and what it records on the way.
 * LoadBoot registers three marker scenes and loads a boot scene with a GameLoader, and each test
 * sets the loader's options in the configure callback. HeldAds stands in for the ads facade and
 * keeps the boot waiting until Released is set. Tests then step the harness and watch the active
 * scene's name, which changes from Boot once the chosen scene is activated.
 */
using System.Collections;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;

namespace Rollway.Game.Tests.Game;

public sealed class GameLoaderTests
{
    /// <summary>An ads facade whose boot wait ends when the test says so.</summary>
    private sealed class HeldAds : AdsManager
    {
        public bool Released { get; set; }

        public override IEnumerator WaitForAdLoading()
        {
            // The condition is polled as frames pass, so setting Released lets the boot go on
            // during a later step rather than at once.
            yield return new WaitUntil(() => Released);
        }
    }

    private sealed record Boot(GameLoader Loader, Slider Slider, Label Version, HeldAds Ads);

    /// <summary>Registers the three gameplay scenes (each a marker object of its own name) and loads a boot scene.</summary>
    private static Boot LoadBoot(EngineHarness harness, Action<GameLoader> configure, bool releasedAds = false)
    {
        // All three are registered before the boot scene loads, so whichever one the loader picks
        // can be loaded. The marker object proves that the scene was really built.
        foreach (var name in new[] { "Tutorial", "Classic", "Mini" })
            harness.Runtime.Scenes.Register(name, _ => new GameObject(name + " Marker"));
        Boot? boot = null;
        harness.LoadScene("Boot", _ =>
        {
            var canvas = UIBuilder.CreateCanvas();
            var loader = new GameObject("Loader").AddComponent<GameLoader>();
            loader.Tutorial = "Tutorial";
            loader.ClassicMode = "Classic";
            loader.MiniMode = "Mini";
            loader.AllowTutorialCheck = true;
            loader.LoadingPanel = new GameObject("Loading Panel");
            loader.PrivacyPolicyPanel = new GameObject("Privacy Policy");
            loader.PrivacyPolicyPanel.SetActive(false);
            var slider = UIBuilder.CreateSlider(canvas.Transform, "Bar");
            loader.LoadingSlider = slider.Transform;
            loader.FillAmountOnly = true;
            var version = UIBuilder.CreateLabel(canvas.Transform, "Version", "");
            loader.VersionText = version;
            var ads = new GameObject("Ads").AddComponent<HeldAds>();
            ads.Released = releasedAds;
            // Runs last but still inside the scene builder, so a test can override the settings
            // above before the loader gets its first frame.
            configure(loader);
            boot = new Boot(loader, slider, version, ads);
        });
        return boot!;
    }

    private static string Active(EngineHarness harness) => harness.ActiveScene.Name;

    [Fact]
    public void Every_boot_counts_one_more_session_and_writes_the_version()
    {
        var data = Directory.CreateTempSubdirectory("rollway-boot-").FullName;
        try
        {
            // One game process per boot, on the same data folder.
            for (var boot = 1; boot <= 10; boot++)
            {
                // Each pass disposes its harness before the next one opens the same folder, so the
                // count can carry over only through the saved data.
                using var harness = new EngineHarness(dataDirectory: data, device: new DeviceOptions { Version = "2.4.1" });
                // The key is absent before the first boot and present before the later ones, which
                // shows that the first session is counted from nothing.
                Assert.Equal(boot == 1, !harness.Runtime.Prefs.HasKey(GameLoader.SESSION_PREF));
                var loaded = LoadBoot(harness, _ => { });
                Assert.Equal(boot, harness.Runtime.Prefs.GetInt(GameLoader.SESSION_PREF));
                Assert.Equal("v 2.4.1", loaded.Version.Text);
            }
        }
        finally
        {
            // The folder is removed even when an assertion fails, so failed runs leave nothing in
            // the temporary directory.
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(true, false, false, false, false, "Tutorial")]
    [InlineData(true, false, false, true, false, "Classic")]
    [InlineData(true, false, false, true, true, "Mini")]
    [InlineData(false, false, false, false, true, "Mini")]
    [InlineData(false, false, false, false, false, "Classic")]
    // The editor switch replaces the designer's tutorial check: on for players, off in the editor.
    [InlineData(false, true, false, false, false, "Tutorial")]
    [InlineData(true, true, true, false, false, "Classic")]
    public void The_boot_chooses_the_scene_by_the_tutorial_key_and_the_checks(
        bool tutorialCheck, bool disableEditorCheck, bool inEditor, bool tutorialDone, bool miniCheck, string expected)
    {
        using var harness = new EngineHarness(device: new DeviceOptions { IsEditor = inEditor });
        if (tutorialDone)
            harness.Runtime.Prefs.SetInt(GameLoader.TUTORIAL_PREF, 1);
        var boot = LoadBoot(harness, loader =>
        {
            loader.AllowTutorialCheck = tutorialCheck;
            loader.DisableEditorTutorialCheck = disableEditorCheck;
            loader.AllowMiniModeCheck = miniCheck;
            loader.FakeLoading = true;
            loader.FakeLoadingDuration = 0.5f;
        }, releasedAds: true);

        Assert.Equal(expected, boot.Loader.AllowedScene);
        // The half-second timed load needs far fewer than 300 frames; the limit just ends a boot
        // that hangs.
        Assert.True(harness.StepUntil(() => Active(harness) == expected, 300));
        Assert.NotNull(GameObject.Find(expected + " Marker"));
    }

    [Fact]
    public void The_timed_mode_fills_the_bar_in_a_third_of_its_time_and_activates_its_duration_after_the_ads_wait()
    {
        using var harness = new EngineHarness();
        var boot = LoadBoot(harness, loader =>
        {
            loader.FakeLoading = true;
            loader.FakeLoadingDuration = 3f;
        });

        // A third of 3 s is 1 s, and the extra 0.02 s covers the last frame.
        harness.StepSeconds(1.02f);
        Assert.Equal(boot.Slider.MaxValue, boot.Slider.Value);

        // The loaded scene waits behind the loading screen as long as the ads wait lasts.
        harness.StepSeconds(5f);
        Assert.Equal("Boot", Active(harness));
        // Progress rests at 0.9 while a loaded scene is held back from activation.
        Assert.Equal(0.9f, boot.Loader.Operation!.Progress);

        boot.Ads.Released = true;
        // The 3 s count from the release, not from the boot: about 6 s have already gone by, yet
        // 2.9 s later the boot scene is still active, and 3.05 s later it is gone.
        harness.StepSeconds(2.9f);
        Assert.Equal("Boot", Active(harness));
        harness.StepSeconds(0.15f);
        Assert.Equal("Tutorial", Active(harness));
        Assert.Contains("Calling Scene", harness.Messages);
    }

    [Fact]
    public void The_privacy_policy_freezes_game_time_so_the_timed_wait_waits_for_it_to_close()
    {
        using var harness = new EngineHarness();
        var boot = LoadBoot(harness, loader =>
        {
            loader.FakeLoading = true;
            loader.FakeLoadingDuration = 1f;
        }, releasedAds: true);
        var loader = boot.Loader;

        loader.PrivacyPolicyOpen();
        Assert.Equal(0f, harness.Runtime.Time.TimeScale);
        Assert.True(loader.PrivacyPolicyPanel!.ActiveSelf);
        Assert.False(loader.LoadingPanel!.ActiveSelf);
        // Ten times the timed duration passes in stepped frames, but with the time scale at 0 none
        // of it counts towards the wait.
        harness.StepSeconds(10f);
        Assert.Equal("Boot", Active(harness));

        loader.PrivacyPolicyClose();
        Assert.Equal(1f, harness.Runtime.Time.TimeScale);
        Assert.False(loader.PrivacyPolicyPanel.ActiveSelf);
        Assert.True(loader.LoadingPanel.ActiveSelf);
        // After closing, the timed second still has to run, so the scene changes only after
        // further frames.
        Assert.True(harness.StepUntil(() => Active(harness) == "Tutorial", 120));
    }

    [Fact]
    public void The_progress_driven_mode_waits_for_pause_after_its_extra_time_and_the_ads_wait()
    {
        using var harness = new EngineHarness();
        var boot = LoadBoot(harness, loader =>
        {
            loader.OriginalLoading = true;
            loader.ExtraTimeInOriginalLoading = 1f;
        }, releasedAds: true);

        // Far longer than the extra second, with the ads already released, so Pause is the one
        // condition left.
        harness.StepSeconds(20f);
        Assert.Equal("Boot", Active(harness));
        Assert.Contains("Loading progress: 0%", harness.Messages);

        // Despite its name, setting Pause to true is what lets the loaded scene activate.
        boot.Loader.Pause = true;
        harness.Step(3);
        Assert.Equal("Tutorial", Active(harness));
    }

    [Fact]
    public void With_neither_mode_the_boot_stays_on_the_loading_screen()
    {
        using var harness = new EngineHarness();
        // Neither FakeLoading nor OriginalLoading is set, so even with the ads released nothing
        // moves the boot on.
        var boot = LoadBoot(harness, _ => { }, releasedAds: true);
        harness.StepSeconds(30f);
        Assert.Equal("Boot", Active(harness));
        Assert.True(boot.Loader.LoadingPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Online_Session")]
    [InlineData(NetworkReachability.NotReachable, "Offline_Session")]
    public void The_boot_logs_an_online_or_offline_session_by_the_device_network_before_activating(NetworkReachability reachability, string expected)
    {
        using var services = new ServiceHarness { Reachability = reachability };
        // Analytics startup is finished before the boot scene loads, so the session event has
        // somewhere to go.
        ServiceHarness.WaitForStartup(services.StartFirebase());
        LoadBoot(services.Harness, loader =>
        {
            loader.FakeLoading = true;
            loader.FakeLoadingDuration = 0.5f;
        }, releasedAds: true);

        Assert.True(services.Harness.StepUntil(() => Active(services.Harness) == "Tutorial", 120));
        // Comparing the whole list also rules out a second event, such as both session kinds being
        // sent in one boot.
        Assert.Equal([expected], services.SentEvents);
    }
}
