/*
 * Plays the boot, tutorial, mini and classic scenes in a headless runtime and checks both what the
 * screens show and what ends up in the stored preferences. Scene tests load a scene, let Settle
 * step frames until it is active, then act through button presses, scripted pointer input or an
 * autopilot. They reach the running scene through static handles such as ScriptDepot.Main,
 * ClassicScene.LastScreens and MiniScene.Last, which must be read again after a reload. Time moves
 * only as the host is stepped, so waits are counted in frames. The settings-file test stands apart
 * and uses an EngineHarness with its own content folder.
 */
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Boot;
using Rollway.App.Scenes.Classic;
using Rollway.App.Scenes.Mini;
using Rollway.App.Scenes.Services;
using Rollway.App.Scenes.Tutorial;
using Rollway.Engine;
using Rollway.Engine.Testing;
using VelmoraAssets.Firebase;

namespace Rollway.EndToEnd.Tests;

/// <summary>The scenes around the classic game, as the game composes them, played headless.</summary>
public sealed class GameScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so every case begins
    /// with an empty folder and therefore as a first run: no tutorial mark, no stored level, and
    /// the gift still to be offered.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("rollway-scenes-").FullName;
    /// <summary>
    /// Each runtime is added right after it is created, so Dispose closes it even when a later
    /// assertion throws.
    /// </summary>
    private readonly List<Runtime> _runtimes = [];

    public void Dispose()
    {
        // The runtimes are closed before the folder is deleted, because they work with files
        // inside it.
        foreach (var runtime in _runtimes)
            runtime.Dispose();
        DeleteFolder(_dataDir);
    }

    /// <summary>
    /// The closed games' background services may still be finishing a write in the data folder just
    /// after the runtime is gone; a folder that will not go is left to the temp cleaner.
    /// </summary>
    private static void DeleteFolder(string folder)
    {
        // Tries up to five times without a pause and stops as soon as the folder is gone. Only an
        // IOException leads to another try.
        for (var attempt = 0; attempt < 5 && Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The returned runtime stays owned by the _runtimes list, so callers must not dispose it. The
    /// scene is already settled on return.
    /// </summary>
    private (Runtime Runtime, HeadlessHost Host) Start(string scene, bool autoplay = false)
    {
        var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = autoplay, DataDirectory = _dataDir }, new ManualClock());
        _runtimes.Add(runtime);
        // Installed before the scene loads; tests that need the pointer cast Input.Source back to
        // ScriptedInput.
        runtime.Input.Source = new ScriptedInput();
        runtime.Scenes.LoadScene(scene);
        var host = new HeadlessHost(runtime);
        Settle(runtime, host, scene);
        return (runtime, host);
    }

    /// <summary>Steps until <paramref name="scene"/>, built over however many frames its steps take, is the active scene and its objects have started.</summary>
    private static void Settle(Runtime runtime, HeadlessHost host, string scene)
    {
        // Gives the load 600 frames at most. The assertion after the loop turns a load that never
        // finishes into a failure naming both scenes.
        for (var i = 0; i < 600 && runtime.Scenes.ActiveScene.Name != scene; i++)
            host.Step();
        Assert.Equal(scene, runtime.Scenes.ActiveScene.Name);
        host.RunFrames(2);
    }

    /// <summary>A first run's menu offers the free coins once its popup queue runs; the player closes it.</summary>
    private static void CloseGift(HeadlessHost host)
    {
        // LastScreens is that of the scene built most recently, so this must be called after
        // Settle.
        var screens = ClassicScene.LastScreens!;
        RunUntil(host, () => screens.FreeCoinsPanel.ActiveSelf, 3f);
        screens.FreeCoinsClose.Press();
        host.Step();
    }

    /// <summary>
    /// Converts seconds to frames at 60 a second, so 3 seconds allow up to 180 steps. The condition
    /// is tested before each step, which means one that already holds costs no frame, and once more
    /// at the end for the result; it should therefore have no side effects.
    /// </summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60f && !condition(); i++)
            host.Step();
        return condition();
    }

    [Fact]
    public void The_tutorial_hints_follow_the_player_and_its_win_marks_it_done_and_goes_on_to_the_classic_game()
    {
        // Start is not used here because it installs its own ScriptedInput, while this run is
        // steered by the autoplay director.
        var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = _dataDir }, new ManualClock());
        _runtimes.Add(runtime);
        var lines = new List<string>();
        // The pair is the first and last level to play, so the run asks to quit once level 1 is
        // done and that ends the loop below.
        var director = GameLauncher.StartAutoplay(runtime, (1, 1));
        director.Report = lines.Add;
        runtime.Scenes.LoadScene(SceneNames.Tutorial);
        var host = new HeadlessHost(runtime);
        Settle(runtime, host, SceneNames.Tutorial);

        // Read once while the tutorial is active. The loop runs on into the classic level, so it
        // checks the guide and its visibility on every frame before reading the text.
        var guide = TutorialScene.Last!.Value.Guide;
        var hints = new List<string>();
        for (var i = 0; i < 240 * 60 && !runtime.QuitRequested; i++)
        {
            // A hint stays up for many frames but is noted only when it differs from the last one
            // noted. A hint that came back after another would be listed twice and fail the
            // comparison.
            if (guide != null && guide.Hint!.ActiveInHierarchy && (hints.Count == 0 || hints[^1] != guide.HintText!.Text))
                hints.Add(guide.HintText!.Text);
            host.Step();
        }

        Assert.Equal(["SWIPE UP TO START", "DRAG TO ROLL THE BALL", "ROLL OVER THE COIN", "PASS THE CHECKPOINT", "ROLL TO THE FINISH!"], hints);
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^tutorial: finished in \d+\.\d s$", lines[0]);
        Assert.StartsWith("level 1: finished in ", lines[1], StringComparison.Ordinal);
        Assert.True(runtime.Prefs.HasKey("Classic Tutorial"));
        Assert.Equal(ClassicScene.Name, runtime.Scenes.ActiveScene.Name);
        // The tutorial is not a level: the level number moved only with the classic level won.
        Assert.Equal(2, runtime.Prefs.GetInt("Level"));
    }

    [Fact]
    public void The_loading_screen_link_opens_the_scrollable_privacy_policy_over_frozen_time_and_back_returns()
    {
        var (runtime, host) = Start(SceneNames.Boot);
        var (loader, _, policy, link) = BootScene.Last!.Value;
        var pointer = (ScriptedInput)runtime.Input.Source!;
        // The click goes to the link's place on screen through the pointer, not through Press, so
        // the link must really be reachable there. Press and release fall in separate frames.
        var centre = ((Rollway.Engine.UI.RectTransform)link.Transform).WorldRect.Center;
        pointer.MovePointer(centre);
        pointer.PressPointer();
        host.Step();
        pointer.ReleasePointer();
        host.Step();

        Assert.True(policy.Panel.ActiveInHierarchy);
        Assert.False(loader.LoadingPanel!.ActiveSelf);
        Assert.Equal(0f, runtime.Time.TimeScale);
        // The text has to be longer than its window, or the scroll step checked next could not
        // move it.
        Assert.True(policy.Text.LineCount > policy.Text.VisibleLines);
        policy.Text.ScrollDown();
        Assert.Equal(policy.Text.StepLines, policy.Text.FirstLine);
        // The loading waits while the policy is read.
        host.RunSeconds(20f);
        Assert.Equal(SceneNames.Boot, runtime.Scenes.ActiveScene.Name);

        policy.Back.Press();
        Assert.False(policy.Panel.ActiveSelf);
        Assert.Equal(1f, runtime.Time.TimeScale);
        // Ten seconds are enough here, while twenty passed above without leaving the boot scene,
        // so it was the open policy that held the loading. With no tutorial mark stored, the next
        // scene is the tutorial.
        Assert.True(RunUntil(host, () => runtime.Scenes.ActiveScene.Name == SceneNames.Tutorial, 10f));
    }

    [Fact]
    public void Skipping_the_tutorial_marks_it_done_and_loads_the_classic_game()
    {
        var (runtime, host) = Start(SceneNames.Tutorial);
        TutorialScene.Last!.Value.Skip.Press();
        Assert.True(RunUntil(host, () => runtime.Scenes.ActiveScene.Name == ClassicScene.Name, 3f));
        Assert.True(runtime.Prefs.HasKey("Classic Tutorial"));
    }

    [Fact]
    public void The_mini_mode_switches_tracks_keeps_the_choice_and_loses_a_round_whose_countdown_runs_out()
    {
        var (runtime, host) = Start(SceneNames.Mini);
        CloseGift(host);
        var (round, selector, _, right) = MiniScene.Last!.Value;
        Assert.Equal(3, selector.Modes.Length);
        // With no stored choice the first track is shown, and exactly one track is active at a
        // time.
        Assert.Equal([true, false, false], selector.Modes.Select(m => m.ActiveSelf));

        right.Press();
        Assert.Equal([false, true, false], selector.Modes.Select(m => m.ActiveSelf));
        Assert.Equal("ZIG ZAG: 11 s", ClassicScene.LastScreens!.MenuLevel.Text);

        // A retry is a fresh load that keeps the chosen track.
        var depot = ScriptDepot.Main!;
        depot.SceneLoader.LoadAndActvateScene();
        // The reloaded scene has the same name, so a new ScriptDepot is the sign that the load is
        // complete. The round and selector are then read again, as the old ones belong to the
        // scene that was replaced.
        Assert.True(RunUntil(host, () => ScriptDepot.Main != depot, 3f));
        host.RunFrames(2);
        (round, selector, _, _) = MiniScene.Last!.Value;
        Assert.Equal(1, selector.ClickIndex);
        Assert.Equal([false, true, false], selector.Modes.Select(m => m.ActiveSelf));

        var actions = ScriptDepot.Main!.ActionManager;
        var lost = false;
        actions.OnLose.EVENT!.AddListener(() => lost = true);
        actions.Gameplay();
        Assert.Equal("TIME 11", ClassicScene.LastScreens!.HudLevel.Text);
        // Pause freezes the clock.
        actions.Pause();
        host.RunSeconds(30f);
        // No frame runs between Gameplay and Pause, so the clock must still hold exactly 11 after
        // 30 paused seconds.
        Assert.Equal(11f, round.TimeLeft);
        actions.Resume();
        // The two waits bracket the limit: 10.9 seconds leave 0.1 on the clock, and 0.2 more bring
        // the total to 11.1, past the 11 allowed.
        host.RunSeconds(10.9f);
        Assert.False(lost);
        host.RunSeconds(0.2f);
        Assert.True(lost);
        Assert.True(ClassicScene.LastScreens!.LosePanel.ActiveSelf);
        Assert.Contains(ClassicScene.LastScreens.LosePanel.GetComponentsInChildren<Rollway.Engine.UI.Label>(), l => l.Text == "Time's up! Give it another sprint");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_mini_track_can_be_won_before_its_countdown_runs_out(int track)
    {
        var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = _dataDir }, new ManualClock());
        _runtimes.Add(runtime);
        // The track is read when the scene is built, so the choice is stored before the load; this
        // is why the test does not go through Start.
        runtime.Prefs.SetInt(MiniRound.TRACK_PREF, track);
        var pointer = new ScriptedInput();
        runtime.Input.Source = pointer;
        runtime.Scenes.LoadScene(SceneNames.Mini);
        var host = new HeadlessHost(runtime);
        Settle(runtime, host, SceneNames.Mini);
        CloseGift(host);
        var depot = ScriptDepot.Main!;
        var round = MiniScene.Last!.Value.Round;
        // Watching both outcomes ends the wait on a loss too, instead of running out the full 60
        // seconds.
        var (won, lost) = (false, false);
        depot.ActionManager.OnFinish.EVENT!.AddListener(() => won = true);
        depot.ActionManager.OnLose.EVENT!.AddListener(() => lost = true);

        depot.ActionManager.Gameplay();
        var pilot = depot.AddComponent<Autopilot>();
        // The autopilot must write to the same pointer object the runtime reads, or its steering
        // would not reach the ball.
        pilot.Pointer = pointer;
        pilot.Level = round.Track;
        Assert.True(RunUntil(host, () => won || lost, 60f));

        Assert.True(won, $"{round.Track!.LevelName}: lost with {round.TimeLeft:F1} s left");
        // The autopilot drives well; a player gets about twice its time.
        Assert.True(round.TimeLeft > round.Track!.Par * 0.4f, $"{round.Track.LevelName}: {round.TimeLeft:F1} s of {round.Track.Par} s left");
        // Together with the check above this keeps the remaining time between 40 and 75 percent of
        // par: for a par of 11 seconds, between 4.4 and 8.25.
        Assert.True(round.TimeLeft < round.Track.Par * 0.75f, $"{round.Track.LevelName}: {round.TimeLeft:F1} s of {round.Track.Par} s left, too easy");
    }

    [Fact]
    public void The_services_are_composed_once_and_survive_scene_changes()
    {
        var (runtime, host) = Start(SceneNames.Classic);
        var services = CoreServices.Ensure();
        Assert.Same(services.Firebase, FirebaseManager.Main);
        // Living in the persistent scene is what lets the services outlast a scene load.
        Assert.Same(runtime.Scenes.PersistentScene, services.Firebase.GameObject.Scene);

        ScriptDepot.Main!.SceneLoader.LoadAndActvateScene();
        host.RunSeconds(1f);
        Assert.Same(services, CoreServices.Ensure());
        Assert.Same(services.Firebase, FirebaseManager.Main);
        Assert.Same(services.Connection, VelmoraAssets.Networking.ConnectionDetector.Main);
        // The checks above only compare known references; counting the objects also shows that the
        // reload added no second copy.
        Assert.Single(EngineObject.FindObjectsOfType<FirebaseManager>());
        Assert.Single(EngineObject.FindObjectsOfType<VelmoraAssets.Networking.AdsLoading>());
    }

    [Fact]
    public void A_malformed_settings_file_is_one_line_naming_the_file_and_the_field_and_the_default_is_used()
    {
        var content = Directory.CreateTempSubdirectory("rollway-config-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Config"));
            // Covers a field of the wrong type and a valid one; originalLoading is left out on
            // purpose to cover a missing field.
            File.WriteAllText(Path.Combine(content, "Config", "Loading.json"), """{ "fakeLoadingDuration": "three", "fakeLoading": false }""");
            File.WriteAllText(Path.Combine(content, "Config", "Broken.json"), "{ not json");
            using var harness = new EngineHarness(contentDirectory: content);

            var loading = ConfigFile.Read(harness.Runtime.Content, harness.Runtime.Log, "Config/Loading");
            Assert.Equal(3f, loading.Number("fakeLoadingDuration", 3f));
            Assert.False(loading.Flag("fakeLoading", true));
            // A missing field gives the default without a warning, which is why only two warnings
            // are expected below.
            Assert.True(loading.Flag("originalLoading", true));
            var broken = ConfigFile.Read(harness.Runtime.Content, harness.Runtime.Log, "Config/Broken");
            // A file that cannot be parsed still gives a usable object, and its fields fall back
            // to the caller's defaults.
            Assert.Equal(2f, broken.Number("any", 2f));

            var warnings = Array.FindAll(harness.LogLines, l => l.Level == LogLevel.Warning);
            Assert.Equal(2, warnings.Length);
            Assert.Equal("Settings Config/Loading.json: \"fakeLoadingDuration\" should be a number from 0 to any, not \"three\"; using 3", warnings[0].Text);
            Assert.StartsWith("Settings Config/Broken.json are not valid JSON", warnings[1].Text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
