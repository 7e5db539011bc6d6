using Rollway.App.Autoplay;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Message;
using Rollway.Engine;

namespace Rollway.App;

/// <summary>Sets up the runtime with the game's scenes and content and runs it in a window, or headless.</summary>
public static class GameLauncher
{
    /// <summary>An unattended run gives up after this long per level, whatever the autopilot thinks.</summary>
    private const float AutoplaySecondsPerLevel = 600f;

    public static int Run(LaunchOptions options)
    {
        if (options.Frames is < 0 || options.Seconds is < 0)
        {
            Console.Error.WriteLine("--frames and --seconds must not be negative");
            return 2;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            Console.Error.WriteLine("--screenshot needs a window; leave out --headless");
            return 2;
        }

        // One game process per data folder: a second copy would overwrite the first one's progress.
        using var folderLock = DataFolderLock.Acquire(ContentPaths.ResolveDataDirectory(options.DataDirectory));
        if (folderLock.State == DataFolderLockState.InUse)
            return FolderInUse(options, folderLock.Folder);
        if (folderLock.State == DataFolderLockState.Unavailable)
            Console.Error.WriteLine($"warning: the data folder {folderLock.Folder} cannot be locked ({folderLock.Problem}); another copy of the game could overwrite this one's progress");

        using var runtime = CreateRuntime(options, clock: options.Headless ? new ManualClock(DateTime.Now) : null);
        var director = options.Autoplay ? StartAutoplay(runtime, options.AutoplayLevels) : null;
        runtime.Scenes.LoadScene(options.Scene ?? SceneNames.Start);
        var code = options.Headless ? RunHeadless(runtime, options) : RunWindowed(runtime, options, director);
        if (director is null || code != 0)
            return code;
        return director.AllFinished ? 0 : 1;
    }

    /// <summary>Exit status of a copy that found its data folder in use by another copy.</summary>
    public const int FolderInUseExitCode = 2;

    private const float MessageSeconds = 10f;

    /// <summary>Says that another copy has the folder (on a short screen too, when windowed) and touches nothing.</summary>
    private static int FolderInUse(LaunchOptions options, string folder)
    {
        var text = $"Another copy of Rollway is already using the data folder {folder}. Close it first, or start this one with --data-dir to use another folder.";
        Console.Error.WriteLine(text);
        if (options.Headless)
            return FolderInUseExitCode;
        using var runtime = new Runtime(new RuntimeOptions { Audio = new AudioOptions { UseDevice = false } });
        GameContent.Register(runtime);
        MessageScene.Register(runtime, "ALREADY RUNNING", text);
        runtime.Scenes.LoadScene(MessageScene.Name);
        try
        {
            using var host = new WindowHost(runtime, new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight });
            // Up for a few seconds, or until closed.
            if (options.Frames is { } frames)
                host.RunFrames(frames);
            else
                host.RunSeconds(options.Seconds ?? MessageSeconds);
            if (options.Screenshot is { } path)
                host.SaveScreenshot(path);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
        }
        return FolderInUseExitCode;
    }

    /// <summary>The autopilot's director, kept across scene loads, and the level number it starts on.</summary>
    public static AutoplayDirector StartAutoplay(Runtime runtime, (int First, int Last) levels)
    {
        var pointer = new ScriptedInput();
        runtime.Input.Source = pointer;
        runtime.Prefs.SetInt(PrefsManager.LEVEL, levels.First);
        var go = new GameObject("Autoplay");
        EngineObject.DontDestroyOnLoad(go);
        var director = go.AddComponent<AutoplayDirector>();
        director.Pointer = pointer;
        director.FirstLevel = levels.First;
        director.LastLevel = levels.Last;
        return director;
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options)
    {
        // Headless frames are not paced by a clock: compile first rather than spin frames waiting for it.
        CodeWarmup.Completion.Wait();
        var host = new HeadlessHost(runtime);
        if (options.Frames is { } frameCount)
            host.RunFrames(frameCount);
        else if (options.Seconds is { } secondCount)
            host.RunSeconds(secondCount);
        else if (options.Autoplay)
            host.RunSeconds(AutoplaySecondsPerLevel * (options.AutoplayLevels.Last - options.AutoplayLevels.First + 1));
        else
            host.RunSeconds(10f);
        return 0;
    }

    private static int RunWindowed(Runtime runtime, LaunchOptions options, AutoplayDirector? director)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(runtime, new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            // The autopilot drives the pointer instead of the mouse.
            if (director is not null)
                runtime.Input.Source = director.Pointer;
            if (options.Frames is { } frameCount)
                host.RunFrames(frameCount);
            else if (options.Seconds is { } secondCount)
                host.RunSeconds(secondCount);
            else
                host.Run();
            if (options.Screenshot is { } path)
            {
                host.SaveScreenshot(path);
                if (!File.Exists(path))
                    return 1;
            }
        }
        return 0;
    }

    public static Runtime CreateRuntime(LaunchOptions options, IClock? clock = null)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = ContentPaths.ResolveDataDirectory(options.DataDirectory),
            Clock = clock,
            // An unattended run's report is the output; the game's own lines would bury it.
            ConsoleMinimumLevel = options.Autoplay ? LogLevel.Warning : LogLevel.Info,
            // Sound reaches the speakers only in a window; headless runs keep time silently.
            Audio = new AudioOptions { UseDevice = !options.Headless },
            Device = new DeviceOptions
            {
                IsDevelopmentBuild = options.Development ?? IsDebugBuild,
                IsEditor = options.Editor,
            },
        });
        GameContent.Register(runtime);
        SceneNames.RegisterAll(runtime);
        WarmUp(runtime.Content);
        return runtime;
    }

    /// <summary>
    /// Compiles the game's code in the background once per process, and reads the rules and a level
    /// there once so the readers' type information is built too; the boot scene waits for it before it builds.
    /// </summary>
    private static void WarmUp(ContentLoader content)
    {
        var rules = content.FindFile(GameRules.ContentPath, ".json");
        var level = content.FindFile(LevelManager.LEVEL_DIRECTORY + "1", ".json");
        CodeWarmup.Start(() =>
        {
            var quiet = new Logger();
            if (rules is not null)
                GameRules.Read(rules, quiet);
            try
            {
                if (level is not null)
                    System.Text.Json.JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(level), LevelPieces.Json);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
            {
                // The real read reports it.
            }
        }, typeof(Runtime).Assembly, typeof(GameLoader).Assembly, typeof(GameLauncher).Assembly, typeof(Jitter2.World).Assembly);
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
