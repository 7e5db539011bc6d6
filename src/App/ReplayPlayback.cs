using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.App;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded attempt back, headless or in a window, on a game whose
/// progress lives only in memory (the player's saves are not touched), and prints the attempt's
/// level line. A replay of a level file that has changed since it was recorded says so and stops.
/// </summary>
public static class ReplayPlayback
{
    /// <summary>Frames shown after the end of the recording in a window, so the finish can be seen.</summary>
    private const int AfterFrames = 90;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var path = options.Replay!;
        var replay = ReplayStore.Read(path, out var problem);
        if (replay is null)
        {
            errors.WriteLine($"The replay {path} cannot be played: {problem}");
            return ExitCodes.Failed;
        }
        using var runtime = GameLauncher.CreateRuntime(options, clock: options.Headless ? new ManualClock(DateTime.Now) : null, keepProgressInMemory: true);
        if (ContentCheck.Problem(runtime) is { } contentProblem)
        {
            errors.WriteLine(contentProblem);
            return ExitCodes.Failed;
        }
        if (Mismatch(runtime, replay) is { } mismatch)
        {
            errors.WriteLine(mismatch);
            return ExitCodes.Failed;
        }
        var player = Start(runtime, replay);
        if (options.Headless)
        {
            RunHeadless(runtime, player);
        }
        else if (RunWindowed(runtime, player, options, errors) is { } failure)
        {
            return failure;
        }
        return Report(player, output, errors);
    }

    /// <summary>Why <paramref name="replay"/> cannot be played on this game's content, or null.</summary>
    public static string? Mismatch(Runtime runtime, Replay replay)
    {
        var hash = ReplayStore.HashOf(runtime.Content, replay.LevelSource);
        if (hash.Length == 0)
            return $"The replay is of the level file {replay.LevelFile}, which this game does not have";
        if (hash != replay.LevelHash)
            return $"The level file {replay.LevelFile} has changed since this replay was recorded (game {replay.GameVersion}); it cannot be played back";
        return null;
    }

    /// <summary>Sets the recorded level and ball and loads the level scene with the player in it.</summary>
    public static ReplayPlayer Start(Runtime runtime, Replay replay)
    {
        runtime.Prefs.SetInt(PrefsManager.LEVEL, replay.Level);
        // The bonus flags decide whether the level number builds its bonus level: set them so it builds the recorded kind.
        var bonus = replay.LevelSource.StartsWith("BonusLevels/", StringComparison.Ordinal);
        runtime.Prefs.SetString(BonusManager.BonusLevelIncompleteStr, bonus ? bool.TrueString : bool.FalseString);
        runtime.Prefs.SetString(BonusManager.BonusLevelCompletedStr, bonus ? bool.FalseString : bool.TrueString);
        if (replay.Ball.Length > 0)
            runtime.Prefs.SetString(PrefsManager.SELECTED_BALL, replay.Ball);
        var holder = new GameObject("Replay");
        EngineObject.DontDestroyOnLoad(holder);
        var player = holder.AddComponent<ReplayPlayer>();
        player.Replay = replay;
        runtime.Scenes.LoadScene(ClassicScene.Name);
        return player;
    }

    /// <summary>Runs the recorded frames without a window; <paramref name="hostDelta"/> is what a host would have fed (unused while the recording lasts).</summary>
    public static void RunHeadless(Runtime runtime, ReplayPlayer player, float hostDelta = HeadlessHost.DefaultFrameDelta)
    {
        var clock = runtime.Clock as ManualClock;
        while (player.Result is null && !player.Done && !runtime.QuitRequested)
        {
            var delta = player.BeforeFrame(hostDelta);
            clock?.Advance(delta);
            runtime.Frame(delta);
        }
        // The last recorded frame ends the attempt; one more frame lets the recorder see that.
        if (player.Result is null)
            runtime.Frame(hostDelta);
    }

    private static int? RunWindowed(Runtime runtime, ReplayPlayer player, LaunchOptions options, TextWriter errors)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(runtime, new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight });
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(e.Message);
            return ExitCodes.Failed;
        }
        using (host)
        {
            // The recorded frames are shown at the rate they were recorded at, whatever the display's rate.
            if (player.Replay.Frames.Count > 0 && player.Replay.Frames[0].Delta > 0f)
                runtime.Device.TargetFrameRate = (int)MathF.Round(1f / player.Replay.Frames[0].Delta);
            host.FrameDelta = player.BeforeFrame;
            var after = 0;
            while ((player.Result is null || after++ < AfterFrames) && (options.Frames is not { } limit || host.FramesRun < limit) && host.Step())
            {
            }
            if (options.Screenshot is { } shot)
                host.SaveScreenshot(shot);
        }
        return null;
    }

    private static int Report(ReplayPlayer player, TextWriter output, TextWriter errors)
    {
        var replay = player.Replay;
        if (player.Result is not { } result)
        {
            errors.WriteLine($"The replay of level {replay.Level} stopped before its attempt ended");
            return ExitCodes.Failed;
        }
        var file = player.PlayedSource[(player.PlayedSource.LastIndexOf('/') + 1)..];
        output.WriteLine(result.Line(replay.Level, file, replay.Best));
        if (player.PlayedSource != replay.LevelSource || result != replay.Result)
        {
            errors.WriteLine($"The playback differs from the recording, which was: {replay.Line}");
            return ExitCodes.Failed;
        }
        return ExitCodes.Success;
    }
}
