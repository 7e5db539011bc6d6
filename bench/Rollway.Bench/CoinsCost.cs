using System.Diagnostics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// What coins cost a whole run: the whole game headless while the autopilot plays a straight level
/// of 200 pieces of 8 m from start to finish, once with 1,600 coins on it (a coin a metre, every
/// one taken as the ball rolls through them) and once with none. Each run is a fresh game (two
/// cannot share a process); the two kinds alternate, after a pair that warms up. A run's time is
/// its frames' total from the start of play to the finish; other work on a shared machine only
/// ever adds to it, so each side's fastest run is taken and the ratio is theirs. What the main thread
/// allocates over the same frames is counted too: after the first six seconds of play (what the
/// level sets up once is done by then), the run with coins less the run without, per coin taken in
/// that time, is what taking a coin leaves for the collector.
/// </summary>
public static class CoinsCost
{
    private const int Pieces = 200;
    private const float PieceLength = 8f;
    private const int CoinsPerPiece = 8;
    private const int Pairs = 5;
    private const double Target = 1.2;
    private const int SettleFrames = 300;

    public static BenchmarkReport Run()
    {
        Play(CoinsPerPiece);
        Play(0);
        var with = new double[Pairs];
        var without = new double[Pairs];
        var perCoin = new double[Pairs];
        var frames = 0;
        var coins = Pieces * CoinsPerPiece;
        for (var i = 0; i < Pairs; i++)
        {
            (without[i], _, var bytesWithout, _) = Play(0);
            (with[i], frames, var bytesWith, var taken) = Play(CoinsPerPiece);
            perCoin[i] = (bytesWith - bytesWithout) / (double)Math.Max(1, taken);
        }
        var ratio = with.Min() / without.Min();
        var ok = BenchLine.AtMost("coins", ratio, "x", Target);
        ok &= BenchLine.AtMost("coins allocated per coin", Median(perCoin), "B", 0.0, "F1");
        BenchLine.Report($"coins run {coins}", with.Min(), "ms", "F1");
        BenchLine.Report("coins run 0", without.Min(), "ms", "F1");
        return new BenchmarkReport($"coins: a whole autoplayed run of {Pieces} pieces with {coins} coins against none, headless",
        [
            ($"run with {coins} coins (fastest, median)", $"{with.Min():F1} ms, {Median(with):F1} ms over {frames} frames"),
            ("run without coins (fastest, median)", $"{without.Min():F1} ms, {Median(without):F1} ms"),
            ("ratio of the fastest runs", $"{ratio:F2}x (target <= {Target:F1}x)"),
            ("allocated per coin taken (median of the pairs)", $"{Median(perCoin):F1} B (target 0)"),
        ], ok);
    }

    /// <summary>
    /// Milliseconds of the frames from the start of play to the finish and their number; the bytes the
    /// main thread allocated after the settling frames, and the coins taken in that time.
    /// </summary>
    private static (double Milliseconds, int Frames, long Bytes, int CoinsTaken) Play(int coinsPerPiece)
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-bench-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = dataDir }, new ManualClock());
            var path = LevelManager.LEVEL_DIRECTORY + "1";
            runtime.Content.RegisterAsset(path, () => GeneratedTrack.Build(runtime, Pieces, PieceLength, coinsPerPiece, path));
            var director = GameLauncher.StartAutoplay(runtime, (1, 1));
            director.Report = _ => { };
            runtime.Scenes.LoadScene(SceneNames.Classic);
            var host = new HeadlessHost(runtime);
            for (var i = 0; i < 600 && ScriptDepot.Main?.LevelManager?.CurrentLevel == null; i++)
                host.Step();
            var allocatedBefore = 0L;
            var earnedBefore = 0;
            var watch = Stopwatch.StartNew();
            var frames = 0;
            for (; frames < 40000 && director.Results.Count == 0; frames++)
            {
                // What the level sets up in its first seconds of play (its bodies, the occlusion's filing) is not counted.
                if (frames == SettleFrames)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    earnedBefore = Earned();
                }
                host.Step();
            }
            var elapsed = watch.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (director.Results.Count == 0 || !director.Results[0].Outcome.Finished)
                throw new InvalidOperationException($"the autopilot did not finish the generated level ({coinsPerPiece} coins a piece)");
            var conversion = Math.Max(1, ScriptDepot.Main?.GameRules?.CoinConversion ?? 1);
            return (elapsed, frames, allocated, (Earned() - earnedBefore) / conversion);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static int Earned() => ScriptDepot.Main?.PlayerReference?.PlayerTrigger?.EarnedCoins ?? 0;

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
