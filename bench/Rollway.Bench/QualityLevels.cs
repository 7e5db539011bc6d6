using Quenlo.Essentials.Optimization;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// Frame time of the track scene in a 540×960 window at each shipped render quality level, the
/// levels interleaved in blocks so that a slow spell of the machine falls on all of them. Smoothed
/// edges are fixed when a window opens, so the window has them (as the upper levels do); the levels
/// differ here in render scale, fog, shadows, highlights and particles. Needs a display.
/// </summary>
public static class QualityLevels
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 200;
    private const int Block = 250;
    private const int Blocks = 4;

    public static BenchmarkReport Run()
    {
        const string name = "track scene frame time at each render quality level, 540x960";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new BenchmarkReport(name, [("skipped", "DISPLAY is not set; run under a virtual X screen (Xvfb)")], false);

        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        runtime.Scenes.Register("Track", _ => TrackScene.Compose());
        runtime.Scenes.LoadScene("Track");
        var content = Path.Combine(ContentPaths.FindContentDirectory()!, QualityPresets.ContentPath + ".json");
        var presets = QualityPresets.Read(content, runtime.Log);
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false, VSync = false });
        runtime.Device.TargetFrameRate = 0;

        var settings = RenderWorld.Of(runtime).Settings;
        for (var level = 0; level < 4; level++)
            settings.SetQualityPreset(level, presets.Of(level));
        var medians = new double[4][];
        for (var level = 0; level < 4; level++)
            medians[level] = new double[Blocks];
        for (var block = 0; block < Blocks; block++)
        {
            for (var level = 0; level < 4; level++)
            {
                runtime.Device.QualityLevel = level;
                medians[level][block] = FrameStats.Measure(() => host.Step(), block == 0 ? Warmup : 20, Block).MedianMicroseconds;
            }
        }

        var rows = new List<(string, string)>();
        for (var level = 0; level < 4; level++)
        {
            Array.Sort(medians[level]);
            var ms = medians[level][Blocks / 2] / 1000;
            rows.Add(($"{RenderPipelineSettings.LevelNames[level]}, median frame", $"{ms:F2} ms"));
            Console.WriteLine($"bench quality {RenderPipelineSettings.LevelNames[level]}: {ms:F2} ms (report only) ok");
        }
        return new BenchmarkReport(name, rows, true);
    }
}
