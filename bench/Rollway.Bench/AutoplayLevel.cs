using System.Diagnostics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// The whole game headless while the autopilot plays main level 10 ("Grand Tour", the longest): the
/// classic scene with its screens, sound, the ball and every level component. Frames are measured
/// once play is under way; the level's build is timed as the scene builds it. Frames in which nothing
/// happens allocate nothing; game events allocate a little by their nature (a coin taken gets its
/// fly-in component, a checkpoint writes its console line), so those are reported apart.
/// </summary>
public static class AutoplayLevel
{
    public static BenchmarkReport Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-bench-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = dataDir }, new ManualClock());
            // Level 10 is a multiple of the bonus interval: mark the bonus as done so the main level is built.
            runtime.Prefs.SetString(BonusManager.BonusLevelCompletedStr, bool.TrueString);
            var director = GameLauncher.StartAutoplay(runtime, (10, 10));
            director.Report = _ => { };
            runtime.Scenes.LoadScene(SceneNames.Classic);
            var host = new HeadlessHost(runtime);

            var build = TimeLevelBuild(host);
            host.RunFrames(60);
            var (median, p99, allocations) = FrameStats.MeasureFrames(host.Step, warmupFrames: 600, measuredFrames: 1800);
            var stillPlaying = director.Results.Count == 0;
            var level = ScriptDepot.Main?.LevelManager.CurrentLevel?.GetComponent<LevelInfo>()?.LevelName ?? "?";
            return new BenchmarkReport($"level 10 ({level}) under autoplay, headless, whole game",
            [
                ("median frame", $"{median:F1} µs"),
                ("99th percentile frame", $"{p99:F1} µs"),
                ("allocated per frame, steady state (median)", $"{allocations.MedianBytes:F0} B (target 0)"),
                ("frames allocating nothing", $"{allocations.ZeroShare:P0}"),
                ("allocated per frame, mean with events", $"{allocations.MeanBytes:F1} B (coins taken, checkpoints, impacts)"),
                ("largest single frame", $"{allocations.LargestFrame} B"),
                ("scene with the level built", $"{build:F1} ms"),
                ("still playing when measured", stillPlaying ? "yes" : "no (the run ended early)"),
            ], allocations.MedianBytes == 0 && stillPlaying);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Milliseconds of the frames in which the scene is built and activated (its start builds the level).</summary>
    private static double TimeLevelBuild(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 10 && ScriptDepot.Main?.LevelManager?.CurrentLevel == null; i++)
            host.Step();
        return watch.Elapsed.TotalMilliseconds;
    }
}
