using System.Diagnostics;
using System.Globalization;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// The longest frame of a boot (from the first frame of a fresh game, through the loading screen and
/// the background load, to the classic scene playing) and of a level reload (a retry: the gameplay
/// scene loaded again through its scene loader), headless. A frame over twice the frame budget (33 ms)
/// would be a visible stall. The boot is the first game of the process and the bench is precompiled
/// like the game, so it pays for first use as a player's start does.
/// </summary>
public static class BootFrames
{
    private const double Budget = 33.0;
    private const int Reloads = 10;

    public static BenchmarkReport Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-bench-boot-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = dataDir }, new ManualClock());
            // A player who has done the tutorial: the boot loads the classic scene.
            runtime.Prefs.SetInt(GameLoader.TUTORIAL_PREF, 1);
            var host = new HeadlessHost(runtime);
            // As a precompiled game does, the first frame comes at once: the JIT warm-up runs in the background, waited for by no frame.
            runtime.Scenes.LoadScene(SceneNames.Boot);

            var (boot, bootFrame, bootFrames, activation) = Longest(host, () => runtime.Scenes.ActiveScene.Name == SceneNames.Classic, 60);
            var reload = 0.0;
            var reloadFrames = 0;
            for (var i = 0; i < Reloads; i++)
            {
                var depot = ScriptDepot.Main!;
                depot.SceneLoader.LoadAndActvateScene();
                var (longest, _, frames, _) = Longest(host, () => ScriptDepot.Main != depot && ScriptDepot.Main != null, 30);
                reload = Math.Max(reload, longest);
                reloadFrames = frames;
            }

            BenchLine.AtMost("boot longest frame", boot, "ms", Budget, "F1");
            BenchLine.AtMost("boot classic activation frame", activation, "ms", Budget, "F1");
            BenchLine.AtMost("level reload longest frame", reload, "ms", Budget, "F1");
            return new BenchmarkReport("boot and level reload, headless, longest frame",
            [
                ("boot: longest frame", string.Create(CultureInfo.InvariantCulture, $"{boot:F1} ms (frame {bootFrame} of {bootFrames}, target <= {Budget} ms)")),
                ("boot: classic scene's activation", string.Create(CultureInfo.InvariantCulture, $"{activation:F1} ms (the longer of its frame and the next, target <= {Budget} ms)")),
                ("level reload: longest frame", string.Create(CultureInfo.InvariantCulture, $"{reload:F1} ms (worst of {Reloads}, {reloadFrames} frames each, target <= {Budget} ms)")),
            ], boot <= Budget && activation <= Budget && reload <= Budget);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Steps until <paramref name="done"/> and <paramref name="after"/> frames more; the longest frame in ms, its index, the
    /// frame count, and the longer of the frame that made <paramref name="done"/> true and the next (its first physics step may fall there).
    /// </summary>
    private static (double Longest, int Index, int Frames, double Arrival) Longest(HeadlessHost host, Func<bool> done, int after)
    {
        var longest = 0.0;
        var index = 0;
        var frames = 0;
        var arrival = 0.0;
        var left = after;
        while (left > 0 && frames < 100_000)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (ms > longest)
                (longest, index) = (ms, frames);
            frames++;
            if (left >= after - 1 && (left < after || done()))
                arrival = Math.Max(arrival, ms);
            if (done())
                left--;
        }
        return (longest, index, frames, arrival);
    }
}
