using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// The game's own frame in its default window at the render quality it starts with: the classic
/// menu (level 1 behind the title and buttons) against playing level 1 (the HUD over the same
/// track), in alternating blocks, each block on a freshly loaded scene: menu frames, then Enter
/// starts the level and play frames follow. Needs a display.
/// </summary>
public static class MenuVsPlay
{
    private const int Block = 150;
    private const int Blocks = 6;
    private const int Settle = 60;
    private const double Target = 1.0;
    // A frame of a 60 Hz display.
    private const double FrameBudgetMicroseconds = 1e6 / 60;

    public static BenchmarkReport Run()
    {
        const string name = "classic menu frame vs play frame, default window";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new BenchmarkReport(name, [("skipped", "DISPLAY is not set; run under a virtual X screen (Xvfb)")], false);

        var dataDir = Directory.CreateTempSubdirectory("rollway-bench-menu-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = dataDir });
            // A player past the tutorial, on level 1.
            runtime.Prefs.SetInt(GameLoader.TUTORIAL_PREF, 1);
            using var host = new WindowHost(runtime, new WindowOptions { VSync = false });
            // After the window: it puts the mouse and keyboard in place.
            var input = new ScriptedInput();
            runtime.Input.Source = input;
            runtime.Device.TargetFrameRate = 0;
            _runtime = runtime;
            host.FrameDelta = _ => 1f / 60f;
            runtime.Scenes.LoadScene(SceneNames.Boot);
            for (var i = 0; i < 3000 && runtime.Scenes.ActiveScene.Name != SceneNames.Classic; i++)
                host.Step();
            host.RunFrames(Settle);
            var preset = RenderWorld.Of(runtime).CurrentPreset;
            if (Environment.GetEnvironmentVariable("ROLLWAY_BENCH_SCREENSHOT") is { Length: > 0 } path)
                host.SaveScreenshot(path);

            var onMenu = 0L;
            var playing = 0L;
            var counting = false;
            var result = Interleaved.Measure(() =>
            {
                host.Step();
                onMenu += counting && !IsPlaying() ? 1 : 0;
            }, () =>
            {
                host.Step();
                playing += counting && IsPlaying() ? 1 : 0;
            }, warmupFrames: 2 * Block, blockFrames: Block, blocks: Blocks,
                enterFirst: () => ToMenu(host), enterSecond: () => ToPlay(host, input), onMeasuring: () => counting = true);

            var ok = BenchLine.AtMost("menu-vs-play", result.Ratio, "x", Target);
            BenchLine.Report("menu frame", result.FirstMedianMicroseconds / 1000, "ms");
            BenchLine.Report("play frame", result.SecondMedianMicroseconds / 1000, "ms");
            var frames = Block * Blocks;
            return new BenchmarkReport(name,
            [
                ("window, smoothed edges", $"{runtime.Screen.Width}x{runtime.Screen.Height}, {(preset.Multisampling ? "on" : "off")} ({preset.Name})"),
                ("menu frame, median", $"{result.FirstMedianMicroseconds / 1000:F2} ms"),
                ("play frame, median", $"{result.SecondMedianMicroseconds / 1000:F2} ms"),
                ("menu / play (median of blocks)", $"{result.Ratio:F2}x (target <= {Target:F1})"),
                ("frames over 16.7 ms, menu / play", $"{100 * result.FirstShareOver(FrameBudgetMicroseconds):F0} % / {100 * result.SecondShareOver(FrameBudgetMicroseconds):F0} %"),
                ("measured frames really on the menu / playing", $"{100.0 * onMenu / frames:F0} % / {100.0 * playing / frames:F0} %"),
            ], ok);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static bool _playing;
    private static Runtime? _runtime;

    private static bool IsPlaying() => _playing;

    /// <summary>Loads the gameplay scene again (as a retry does) and lets its menu settle; the game sets its own frame rate cap on load, lifted here.</summary>
    private static void ToMenu(WindowHost host)
    {
        var depot = ScriptDepot.Main!;
        depot.SceneLoader.LoadAndActvateScene();
        for (var i = 0; i < 600 && (ScriptDepot.Main == depot || ScriptDepot.Main == null); i++)
            host.Step();
        _playing = false;
        _runtime!.Device.TargetFrameRate = 0;
        host.RunFrames(Settle);
    }

    private static void ToPlay(WindowHost host, ScriptedInput input)
    {
        ScriptDepot.Main!.ActionManager.OnGameplay.EVENT?.AddListener(() => _playing = true);
        input.TapKey(KeyCode.Return);
        for (var i = 0; i < 120 && !IsPlaying(); i++)
            host.Step();
        _runtime!.Device.TargetFrameRate = 0;
        host.RunFrames(Settle);
    }
}
