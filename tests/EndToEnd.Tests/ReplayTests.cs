/*
 * Records one autopilot run and checks that its replays play back to the same results, are refused
 * when they no longer fit, and serve as ghosts. RecordedRun does the slow part in its constructor,
 * and xUnit shares that one instance among the tests of ReplayTests, then disposes it. The tests
 * must therefore leave the recorded files as they are; those that record or race use a folder of
 * their own. A playback goes through ReplayPlayback.Start and RunHeadless, after which the player
 * holds the result.
 */
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>An autopilot run of levels 1-10 (every main level file and the bonus levels they lead to), recorded into a data folder.</summary>
public sealed class RecordedRun : IDisposable
{
    public RecordedRun()
    {
        Folder = Directory.CreateTempSubdirectory("rollway-replays-").FullName;
        // Disposed when the constructor ends, so the recording game is closed before a test reads
        // its files.
        using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = Folder }, new ManualClock());
        var director = GameLauncher.StartAutoplay(runtime, (1, 10));
        // Property initialisers run before the constructor body, so the list already exists here.
        director.Report = Lines.Add;
        runtime.Scenes.LoadScene(SceneNames.Start);
        // Allows 240 seconds of game time for each of the ten levels, 2400 in all.
        new HeadlessHost(runtime).RunSeconds(10 * 240f);
    }

    public string Folder { get; }

    public List<string> Lines { get; } = [];

    /// <summary>The levels' lines (a fresh data folder's run begins with the tutorial's).</summary>
    public List<string> LevelLines => Lines.FindAll(l => l.StartsWith("level ", StringComparison.Ordinal));

    /// <summary>
    /// Lists the folder anew on each access. The file system promises no order, so tests pick a
    /// level by its file name and not by index. Only the replay subfolder is searched, not the data
    /// folder above it.
    /// </summary>
    public string[] Replays => Directory.GetFiles(Path.Combine(Folder, ReplayStore.FolderName), "*" + ReplayStore.Extension);

    public void Dispose() => DeleteFolder(Folder);

    /// <summary>
    /// Removes a test's data folder. The game's background services may still be finishing a write
    /// there just after the runtime is gone; a folder that will not go is left to the temp cleaner.
    /// </summary>
    public static void DeleteFolder(string folder)
    {
        // Five tries at most, with a failed one ignored, so a busy file cannot fail a test during
        // cleanup.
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
}

public sealed class ReplayTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    /// <summary>
    /// Turns the null that marks an unreadable replay into an exception carrying the reported
    /// problem.
    /// </summary>
    private static Replay Read(string path) => ReplayStore.Read(path, out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// The rows drive playback at 30 and at 144 frames a second; the outcome must depend on the
    /// recorded frames alone, not on how often the host steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Every_recorded_level_plays_back_headless_to_the_same_finish_time_coins_and_respawns_whatever_the_host_rate(float hostDelta)
    {
        // The counts come first because the loop below would pass without checking anything if no
        // replay had been written.
        Assert.Equal(10, run.LevelLines.Count);
        Assert.Equal(10, run.Replays.Length);
        foreach (var path in run.Replays)
        {
            var recorded = Read(path);
            // Each replay gets a new runtime with progress kept in memory, so nothing carries over
            // from one level to the next.
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true }, new ManualClock(), keepProgressInMemory: true);
            var player = ReplayPlayback.Start(runtime, recorded);
            ReplayPlayback.RunHeadless(runtime, player, hostDelta);

            Assert.Equal(recorded.LevelSource, player.PlayedSource);
            Assert.Equal(recorded.Result, player.Result);
            // The line the autoplay run printed for that level is the one a playback prints.
            Assert.Contains(player.Result!.Value.Line(recorded.Level, recorded.LevelFile, recorded.Best), run.LevelLines);
        }
    }

    [Fact]
    public void Steering_by_keys_given_in_the_ball_update_after_the_fixed_steps_plays_back_as_recorded()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-replay-update-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = folder };
            // The block closes the game before its replay file is read below.
            using (var runtime = GameLauncher.CreateRuntime(options, new ManualClock()))
            {
                // The tutorial is done, so the run starts on level 1 and the keys fall into it.
                runtime.Prefs.SetInt(GameLoader.TUTORIAL_PREF, 1);
                var director = GameLauncher.StartAutoplay(runtime, (1, 1));
                director.Report = _ => { };
                runtime.Scenes.LoadScene(SceneNames.Start);
                var host = new HeadlessHost(runtime);
                // The arrow keys push the ball forward and right for half a second while the autopilot drags.
                host.RunFrames(2000, () => EngineObject.FindObjectOfType<ReplayRecorder>() is { IsPlaying: true });
                // Lets the level play for 120 frames first, so the keys are pressed in the middle
                // of the run and not at its start.
                host.RunFrames(120);
                director.Pointer.HoldKey(KeyCode.UpArrow);
                director.Pointer.HoldKey(KeyCode.RightArrow);
                host.RunFrames(30);
                director.Pointer.ReleaseKey(KeyCode.UpArrow);
                director.Pointer.ReleaseKey(KeyCode.RightArrow);
                // Long enough to finish the level, which is needed for the replay read below.
                host.RunSeconds(240f);
            }
            var recorded = Read(Path.Combine(folder, ReplayStore.FolderName, "Lvl1.replay"));
            // Proves that the recording really holds the case under test: at least one frame where
            // some moves, but not all, came late. A frame with 3 moves of which 1 is late would
            // do.
            Assert.Contains(recorded.Frames, f => f.LateMoves > 0 && f.LateMoves < f.MoveCount);

            using var playback = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true }, new ManualClock(), keepProgressInMemory: true);
            var player = ReplayPlayback.Start(playback, recorded);
            ReplayPlayback.RunHeadless(playback, player);
            Assert.Equal(recorded.Result, player.Result);
        }
        finally
        {
            RecordedRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_replay_option_prints_the_recorded_line_and_a_changed_level_file_stops_it()
    {
        var path = Array.Find(run.Replays, p => p.EndsWith("Lvl2.replay", StringComparison.Ordinal))!;
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Success, ReplayPlayback.Run(new LaunchOptions { Headless = true, Replay = path }, output, errors));
        // The lines are in the order of play from level 1, so index 1 is level 2. Trim removes the
        // line end.
        Assert.Equal(run.LevelLines[1], output.ToString().Trim());

        // Decoded, edited and encoded again, so the file is still a readable replay and it is the
        // level check that refuses it.
        var changed = Read(path);
        changed.LevelHash = "0" + changed.LevelHash[1..];
        // Placed beside the replay subfolder, not in it, so run.Replays still finds ten files
        // whichever test runs first.
        var changedPath = Path.Combine(run.Folder, "changed.replay");
        File.WriteAllBytes(changedPath, ReplayCodec.Encode(changed));
        // New writers, so that the empty output checked below is not spoilt by the line printed in
        // the first playback.
        output = new StringWriter();
        errors = new StringWriter();
        Assert.Equal(ExitCodes.Failed, ReplayPlayback.Run(new LaunchOptions { Headless = true, Replay = changedPath }, output, errors));
        Assert.Contains("The level file Lvl2 has changed since this replay was recorded", errors.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());

        File.WriteAllText(changedPath, "not a replay");
        // The errors writer now holds the messages of both refused runs, so the next check looks
        // for text that belongs to this one.
        Assert.Equal(ExitCodes.Failed, ReplayPlayback.Run(new LaunchOptions { Headless = true, Replay = changedPath }, output, errors));
        Assert.Contains("cannot be played: not a replay file", errors.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_level_is_raced_against_its_best_run_as_a_ghost_unless_ghosts_are_switched_off(bool ghostsOn)
    {
        var folder = Directory.CreateTempSubdirectory("rollway-ghost-").FullName;
        try
        {
            var replays = Path.Combine(folder, ReplayStore.FolderName);
            Directory.CreateDirectory(replays);
            var best = Array.Find(run.Replays, p => p.EndsWith("Lvl1.replay", StringComparison.Ordinal))!;
            // The best run must be in place under the level's own file name before the scene
            // loads, as the ghost is taken from there.
            File.Copy(best, Path.Combine(replays, "Lvl1.replay"));
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = folder }, new ManualClock());
            runtime.Prefs.SetInt(PrefsManager.LEVEL, 1);
            runtime.Prefs.SetInt(ReplayGhost.GHOSTS_PREF, ghostsOn ? 1 : 0);
            runtime.Scenes.LoadScene(ClassicScene.Name);
            var host = new HeadlessHost(runtime);
            // Waits up to 30 frames for the scene to be built. Inactive objects are included, so
            // the detector is found even while it is switched off.
            host.RunFrames(30, () => EngineObject.FindObjectOfType<SwipeDetector>(includeInactive: true) is not null);
            host.RunFrames(5);
            // Starts play without a real swipe; no input follows, so the ball is left standing.
            EngineObject.FindObjectOfType<SwipeDetector>(includeInactive: true)!.AutoSwipe();
            host.RunFrames(120);

            var ghost = EngineObject.FindObjectOfType<ReplayGhost>()!;
            // With ghosts off the best run is not even loaded, although its file is there.
            Assert.Equal(ghostsOn, ghost.Best is not null);
            Assert.Equal(ghostsOn, ghost.Ball!.ActiveSelf);
            Assert.Equal(ghostsOn, ghost.DeltaText!.GameObject.ActiveInHierarchy);
            // Nothing for the world to touch: no collider, no body, no sound.
            Assert.Null(ghost.Ball.GetComponent<Collider>());
            Assert.Null(ghost.Ball.GetComponent<Rigidbody>());
            Assert.Null(ghost.Ball.GetComponent<AudioSource>());
            // The rest needs a ghost to look at; the folder is still removed by the finally block.
            if (!ghostsOn)
                return;
            // The ball stood still for two seconds: the ghost has gone on along its path, and the player is behind.
            var recorder = EngineObject.FindObjectOfType<ReplayRecorder>()!;
            // Exact equality works because the ghost's place is computed from the play time, not
            // built up frame by frame.
            Assert.Equal(ghost.Best!.PositionAt(recorder.PlaySeconds), ghost.Ball.Transform.Position);
            Assert.Matches(@"^\+\d+\.\d s$", ghost.DeltaText.Text);

            // The switch turns the ghost off at once and is stored.
            EngineObject.FindObjectOfType<GhostSetting>()!.Toggle();
            Assert.False(ghost.Ball.ActiveSelf);
            // The fallback is 1, so reading 0 shows that the switch was really stored and not just
            // missing.
            Assert.Equal(0, runtime.Prefs.GetInt(ReplayGhost.GHOSTS_PREF, 1));
        }
        finally
        {
            RecordedRun.DeleteFolder(folder);
        }
    }
}
