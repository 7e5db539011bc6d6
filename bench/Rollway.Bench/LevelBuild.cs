using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// How long the longest level (main level 10) takes to become playable: reading and building its
/// template in a fresh game (every mesh, material and texture made anew), building it again with the
/// shared level kit already filled, and copying the template into a scene with its first physics
/// step (what every retry and next-level load pays).
/// </summary>
public static class LevelBuild
{
    private const string Level = "Level Data/Classic Levels/Lvl10";
    private const int Runs = 15;
    private const double ColdTargetMs = 100;
    private const double PlaceTargetMs = 16;

    public static BenchmarkReport Run()
    {
        var cold = new double[Runs];
        var warm = new double[Runs];
        var place = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
            GameContent.Register(runtime);
            var start = Stopwatch.GetTimestamp();
            var template = runtime.Content.Load<GameObject>(Level) ?? throw new InvalidOperationException($"{Level} did not build");
            cold[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            // The content cache holds the template now; a builder with the same (filled) kit shows the warm cost.
            var file = runtime.Content.FindFile(Level, ".json")!;
            var builder = new LevelBuilder(runtime, new LevelKit());
            builder.Read(file, Level);
            start = Stopwatch.GetTimestamp();
            builder.Read(file, Level);
            warm[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            runtime.Scenes.Register("Bench", _ => { });
            runtime.Scenes.LoadScene("Bench");
            var host = new HeadlessHost(runtime);
            host.Step();
            start = Stopwatch.GetTimestamp();
            EngineObject.Instantiate(template);
            host.Step();
            place[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var coldMs = Median(cold);
        var placeMs = Median(place);
        return new BenchmarkReport("level build: main level 10 (the longest)",
        [
            ("read and build, fresh game (median)", $"{coldMs:F1} ms (target <= {ColdTargetMs:F0} ms)"),
            ("read and build, kit filled (median)", $"{Median(warm):F1} ms"),
            ("copy into scene + first frame (median)", $"{placeMs:F1} ms (target <= {PlaceTargetMs:F0} ms)"),
        ], coldMs <= ColdTargetMs && placeMs <= PlaceTargetMs);
    }

    private static double Median(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
