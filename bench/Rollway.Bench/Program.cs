/*
 * Maps each name to a benchmark's Run method and runs those named on the command line, in that
 * order, ignoring case. The exit code is 0 when every report met its targets, 1 when one did not,
 * and 2 for an unknown name.
 */
using Rollway.Bench;

// Whole-frame benchmarks run by name; with no name, all of them run.
var benchmarks = new Dictionary<string, Func<BenchmarkReport>>(StringComparer.OrdinalIgnoreCase)
{
    ["scene1000"] = SceneOfThousandObjects.Run,
    ["ui"] = UIScreen.Run,
    ["tweens"] = RunningTweens.Run,
    ["render"] = RenderedTrack.Run,
    ["quality"] = QualityLevels.Run,
    ["particles"] = ParticleDrawing.Run,
    ["menu"] = MenuVsPlay.Run,
    ["physics"] = PhysicsStep.Run,
    ["levelscale"] = LevelScale.Run,
    ["coins"] = CoinsCost.Run,
    ["levelbuild"] = LevelBuild.Run,
    ["ball"] = RollingBall.Run,
    ["autoplay10"] = AutoplayLevel.Run,
    ["boot"] = BootFrames.Run,
    ["startup"] = StartUp.Run,
    ["video"] = VideoDecode.Run,
};

var names = args.Length == 0 ? [.. benchmarks.Keys] : args;
var failed = false;
foreach (var name in names)
{
    if (!benchmarks.TryGetValue(name, out var run))
    {
        // Benchmarks named before the unknown one have already run and printed their reports.
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
        return 2;
    }
    var report = run();
    Console.WriteLine(report);
    failed |= !report.MetTargets;
}
return failed ? 1 : 0;
