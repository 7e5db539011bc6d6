using System.Numerics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.Replays.Tests;

/// <summary>
/// Autopilot runs over every shipped level, recorded into data folders: one long session of the main
/// levels in the game's own order (a bonus level takes every fifth level's place, drawn at random past
/// level 19), the main levels it passes over picked from the level select, and a session of the 20
/// bonus levels, the last of them picked from the level select too.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    public const int MainLevels = 30;
    public const int BonusLevels = 20;
    public const int BonusEvery = 5;

    public RecordedRun()
    {
        Main.Play(1, MainLevels);
        for (var n = BonusEvery; n <= MainLevels; n += BonusEvery)
        {
            var pick = new LevelPick(false, n);
            Picked.Play(n, n, (runtime, _) => LevelReplay.Choose(runtime, pick));
        }
        Bonus.Play(1, BonusLevels, (runtime, next) =>
        {
            // Each bonus level below the last is the one the stored level number names once a bonus
            // level is due; the last is only ever drawn at random, so it is picked from the level select.
            if (next < BonusLevels)
                runtime.Prefs.SetString(BonusManager.BonusLevelIncompleteStr, bool.TrueString);
            else
                LevelReplay.Choose(runtime, new LevelPick(true, next));
        });
    }

    /// <summary>The main levels' session (its data folder also serves the other replay tests).</summary>
    public RecordedSession Main { get; } = new("main");

    /// <summary>The main levels a bonus level takes the place of, picked from the level select.</summary>
    public RecordedSession Picked { get; } = new("picked");

    public RecordedSession Bonus { get; } = new("bonus");

    private RecordedSession[] Sessions => [Main, Picked, Bonus];

    public string Folder => Main.Folder;

    public List<string> LevelLines => Main.LevelLines;

    public string[] Replays => Main.Replays;

    /// <summary>Every recording of the level file <paramref name="file"/> ("Lvl3", "bonus_lvl7") with the level lines of the session that made it.</summary>
    public IEnumerable<(string Path, List<string> Lines)> RecordingsOf(string file)
    {
        foreach (var session in Sessions)
        {
            var path = Path.Combine(session.Folder, ReplayStore.FolderName, file + ReplayStore.Extension);
            if (File.Exists(path))
                yield return (path, session.LevelLines);
        }
    }

    public void Dispose()
    {
        foreach (var session in Sessions)
            DeleteFolder(session.Folder);
    }

    /// <summary>
    /// Removes a test's data folder. The game's background services may still be finishing a write
    /// there just after the runtime is gone; a folder that will not go is left to the temp cleaner.
    /// </summary>
    public static void DeleteFolder(string folder)
    {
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

/// <summary>Recorded autopilot runs in one data folder, and the lines they printed.</summary>
public sealed class RecordedSession(string name)
{
    public string Folder { get; } = Directory.CreateTempSubdirectory($"rollway-replays-{name}-").FullName;

    public List<string> Lines { get; } = [];

    public List<string> LevelLines => Lines.FindAll(l => l.StartsWith("level ", StringComparison.Ordinal));

    public string[] Replays => Directory.GetFiles(Path.Combine(Folder, ReplayStore.FolderName), "*" + ReplayStore.Extension);

    /// <summary>Plays levels <paramref name="first"/> to <paramref name="last"/> in one game; <paramref name="beforeLevel"/> prepares each level by its number.</summary>
    public void Play(int first, int last, Action<Runtime, int>? beforeLevel = null)
    {
        using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = Folder }, new ManualClock());
        runtime.Prefs.SetInt(GameLoader.TUTORIAL_PREF, 1);
        var director = GameLauncher.StartAutoplay(runtime, (first, last));
        beforeLevel?.Invoke(runtime, first);
        director.Report = line =>
        {
            Lines.Add(line);
            beforeLevel?.Invoke(runtime, first + director.Results.Count);
        };
        runtime.Scenes.LoadScene(SceneNames.Start);
        // As the game's own headless run does: a build compiled by the JIT boots once its code warm-up
        // is done, which would otherwise take up the session's game time at headless speed.
        CodeWarmup.Completion.GetAwaiter().GetResult();
        new HeadlessHost(runtime).RunSeconds((last - first + 1) * 240f);
    }
}

public sealed class ReplayTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    private static Replay Read(string path) => ReplayStore.Read(path, out var problem) ?? throw new InvalidOperationException(problem);

    public static TheoryData<string, int> EveryLevelFileAtTwoHostRates()
    {
        var data = new TheoryData<string, int>();
        var files = Enumerable.Range(1, RecordedRun.MainLevels).Select(n => $"Lvl{n}")
            .Concat(Enumerable.Range(1, RecordedRun.BonusLevels).Select(k => $"bonus_lvl{k}"));
        foreach (var file in files)
        {
            data.Add(file, 30);
            data.Add(file, 144);
        }
        return data;
    }

    [Fact]
    public void The_sessions_finish_every_level_and_record_every_shipped_level_file()
    {
        var lines = run.Main.LevelLines.Concat(run.Picked.LevelLines).Concat(run.Bonus.LevelLines).ToList();
        Assert.Equal(RecordedRun.MainLevels + RecordedRun.MainLevels / RecordedRun.BonusEvery + RecordedRun.BonusLevels, lines.Count);
        Assert.All(lines, line => Assert.Contains(": finished in ", line, StringComparison.Ordinal));
        // In the game's own order a bonus level takes every fifth level's place; past level 19 it is drawn at random.
        Assert.All(Enumerable.Range(1, RecordedRun.MainLevels), n =>
            Assert.Equal(n % RecordedRun.BonusEvery == 0, run.Main.LevelLines[n - 1].Contains("played bonus_lvl", StringComparison.Ordinal)));
        Assert.All(run.Picked.LevelLines, line => Assert.Matches(@"^level (\d+): .*, played Lvl\1$", line));
        Assert.All(Enumerable.Range(1, RecordedRun.BonusLevels), k => Assert.EndsWith($"played bonus_lvl{k}", run.Bonus.LevelLines[k - 1], StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(EveryLevelFileAtTwoHostRates))]
    public void Every_shipped_level_recorded_at_60_fps_plays_back_headless_to_the_same_path_finish_time_coins_and_respawns(string file, int hostRate)
    {
        var recordings = run.RecordingsOf(file).ToList();
        Assert.NotEmpty(recordings);
        foreach (var (path, lines) in recordings)
        {
            var recorded = Read(path);
            Assert.All(recorded.Frames, f => Assert.Equal(1f / 60f, f.Delta));
            var player = PlayBack(recorded, 1f / hostRate);

            Assert.Equal(recorded.LevelSource, player.PlayedSource);
            Assert.Equal(recorded.Result, player.Result);
            AssertSamePath(recorded, player);
            // The line the autoplay session printed for that level is the one a playback prints.
            Assert.Contains(player.Result!.Value.Line(recorded.Level, recorded.LevelFile, recorded.Best), lines);
        }
    }

    [Fact]
    public void A_level_played_back_after_other_levels_in_the_same_game_plays_as_it_does_first()
    {
        var recordings = new[] { "Lvl12", "bonus_lvl6", "Lvl13", "Lvl14" }.Select(f => Read(run.RecordingsOf(f).Last().Path)).ToList();
        using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true }, new ManualClock(), keepProgressInMemory: true);
        foreach (var recorded in recordings)
        {
            var player = ReplayPlayback.Start(runtime, recorded);
            ReplayPlayback.RunHeadless(runtime, player);

            Assert.Equal(recorded.LevelSource, player.PlayedSource);
            Assert.Equal(recorded.Result, player.Result);
            AssertSamePath(recorded, player);
            EngineObject.Destroy(player.GameObject);
            runtime.Frame(HeadlessHost.DefaultFrameDelta);
        }
    }

    private static ReplayPlayer PlayBack(Replay recorded, float hostDelta)
    {
        using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true }, new ManualClock(), keepProgressInMemory: true);
        var player = ReplayPlayback.Start(runtime, recorded);
        ReplayPlayback.RunHeadless(runtime, player, hostDelta);
        return player;
    }

    /// <summary>The played-back ball passes every stored point of the recorded path (kept to the millimetre).</summary>
    private static void AssertSamePath(Replay recorded, ReplayPlayer player)
    {
        Assert.Equal(recorded.Path.Count, player.PlayedPath.Count);
        for (var i = 0; i < recorded.Path.Count; i++)
            Assert.True(Vector3.Distance(recorded.Path[i], player.PlayedPath[i]) < 0.001f, $"{recorded.LevelFile}: at {i * Replay.PathInterval:F1} s the ball was at {player.PlayedPath[i]}, recorded {recorded.Path[i]}");
    }

    [Fact]
    public void Steering_by_keys_given_in_the_ball_update_after_the_fixed_steps_plays_back_as_recorded()
    {
        var folder = Directory.CreateTempSubdirectory("rollway-replay-update-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = folder };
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
                host.RunFrames(120);
                director.Pointer.HoldKey(KeyCode.UpArrow);
                director.Pointer.HoldKey(KeyCode.RightArrow);
                host.RunFrames(30);
                director.Pointer.ReleaseKey(KeyCode.UpArrow);
                director.Pointer.ReleaseKey(KeyCode.RightArrow);
                host.RunSeconds(240f);
            }
            var recorded = Read(Path.Combine(folder, ReplayStore.FolderName, "Lvl1.replay"));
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
        Assert.Equal(run.LevelLines[1], output.ToString().Trim());

        var changed = Read(path);
        changed.LevelHash = "0" + changed.LevelHash[1..];
        var changedPath = Path.Combine(run.Folder, "changed.replay");
        File.WriteAllBytes(changedPath, ReplayCodec.Encode(changed));
        output = new StringWriter();
        errors = new StringWriter();
        Assert.Equal(ExitCodes.Failed, ReplayPlayback.Run(new LaunchOptions { Headless = true, Replay = changedPath }, output, errors));
        Assert.Contains("The level file Lvl2 has changed since this replay was recorded", errors.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());

        File.WriteAllText(changedPath, "not a replay");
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
            File.Copy(best, Path.Combine(replays, "Lvl1.replay"));
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = folder }, new ManualClock());
            runtime.Prefs.SetInt(PrefsManager.LEVEL, 1);
            runtime.Prefs.SetInt(ReplayGhost.GHOSTS_PREF, ghostsOn ? 1 : 0);
            runtime.Scenes.LoadScene(ClassicScene.Name);
            var host = new HeadlessHost(runtime);
            host.RunFrames(30, () => EngineObject.FindObjectOfType<SwipeDetector>(includeInactive: true) is not null);
            host.RunFrames(5);
            EngineObject.FindObjectOfType<SwipeDetector>(includeInactive: true)!.AutoSwipe();
            host.RunFrames(120);

            var ghost = EngineObject.FindObjectOfType<ReplayGhost>()!;
            Assert.Equal(ghostsOn, ghost.Best is not null);
            Assert.Equal(ghostsOn, ghost.Ball!.ActiveSelf);
            Assert.Equal(ghostsOn, ghost.DeltaText!.GameObject.ActiveInHierarchy);
            // Nothing for the world to touch: no collider, no body, no sound.
            Assert.Null(ghost.Ball.GetComponent<Collider>());
            Assert.Null(ghost.Ball.GetComponent<Rigidbody>());
            Assert.Null(ghost.Ball.GetComponent<AudioSource>());
            if (!ghostsOn)
                return;
            // The ball stood still for two seconds: the ghost has gone on along its path, and the player is behind.
            var recorder = EngineObject.FindObjectOfType<ReplayRecorder>()!;
            Assert.Equal(ghost.Best!.PositionAt(recorder.PlaySeconds), ghost.Ball.Transform.Position);
            Assert.Matches(@"^\+\d+\.\d s$", ghost.DeltaText.Text);

            // The switch turns the ghost off at once and is stored.
            EngineObject.FindObjectOfType<GhostSetting>()!.Toggle();
            Assert.False(ghost.Ball.ActiveSelf);
            Assert.Equal(0, runtime.Prefs.GetInt(ReplayGhost.GHOSTS_PREF, 1));
        }
        finally
        {
            RecordedRun.DeleteFolder(folder);
        }
    }
}
