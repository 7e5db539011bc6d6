using System.Globalization;
using Quenlo.Essentials.Audio;
using Rollway.App.Autoplay;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Message;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App;

/// <summary>Sets up the runtime with the game's scenes and content and runs it in a window, or headless.</summary>
public static class GameLauncher
{
    /// <summary>An unattended run gives up after this long per level, whatever the autopilot thinks.</summary>
    private const float AutoplaySecondsPerLevel = 600f;

    /// <summary>How long a windowed run shows why the game cannot start before it exits by itself.</summary>
    private const float ErrorScreenSeconds = 30f;

    public static int Run(LaunchOptions options) => Run(options, Console.Error);

    /// <summary>Runs the game; usage errors and the reason the game cannot start go to <paramref name="errors"/>.</summary>
    public static int Run(LaunchOptions options, TextWriter errors)
    {
        // The graphics driver loads on a worker thread while the data folder and the runtime are made
        // ready. It is waited for before returning, also where no window opened: a process must not end
        // while a library is still being loaded.
        if (!options.Headless)
            GraphicsPreload.Start();
        try
        {
            return RunGame(options, errors);
        }
        finally
        {
            GraphicsPreload.Release();
        }
    }

    private static int RunGame(LaunchOptions options, TextWriter errors)
    {
        if (options.Frames is < 0 || options.Seconds is < 0)
        {
            errors.WriteLine("--frames and --seconds must not be negative");
            return ExitCodes.Usage;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            errors.WriteLine("--screenshot needs a window; leave out --headless");
            return ExitCodes.Usage;
        }
        // A replay plays on progress kept in memory: it needs no data folder and takes no lock.
        if (options.Replay is not null)
            return ReplayPlayback.Run(options, Console.Out, errors);
        if (DataFolder.Prepare(ContentPaths.ResolveDataDirectory(options.DataDirectory)) is { } dataProblem)
        {
            errors.WriteLine(dataProblem);
            return ExitCodes.Usage;
        }

        // One game process per data folder: a second copy would overwrite the first one's progress.
        using var folderLock = DataFolderLock.Acquire(ContentPaths.ResolveDataDirectory(options.DataDirectory));
        if (folderLock.State == DataFolderLockState.InUse)
            return FolderInUse(options, folderLock.Folder, errors);
        if (folderLock.State == DataFolderLockState.Unavailable)
            errors.WriteLine($"warning: the data folder {folderLock.Folder} cannot be locked ({folderLock.Problem}); another copy of the game could overwrite this one's progress");

        // The rules file is checked on a worker thread; a windowed start makes its runtime on another
        // while this thread opens the window, the costliest part of a start.
        var contentRoot = Path.GetFullPath(ContentPaths.FindContentDirectory());
        var contentCheck = Task.Run(() => ContentCheck.Problem(contentRoot));
        Runtime MakeRuntime() => CreateRuntime(options, clock: options.Headless ? new ManualClock(DateTime.Now) : null);
        var runtimeMaking = options.Headless ? null : Task.Run(MakeRuntime);
        using var window = options.Headless ? null : OpenWindow(options, errors);
        using var runtime = runtimeMaking?.GetAwaiter().GetResult() ?? MakeRuntime();
        using var host = window is null ? null : new WindowHost(runtime, window);
        var contentProblem = contentCheck.GetAwaiter().GetResult();
        if (contentProblem is not null)
            errors.WriteLine(contentProblem);
        if (!options.Headless && host is null)
            return ExitCodes.Failed;
        if (contentProblem is not null)
        {
            if (host is not null)
                ShowError(host, runtime, options, contentProblem);
            return ExitCodes.Failed;
        }
        if (options.ReportFirstFrame)
            runtime.FirstFrameEnded += ReportFirstFrame;
        var director = options.Autoplay ? StartAutoplay(runtime, options.AutoplayLevels, options.TakeRewards) : null;
        var watcher = options.WatchAds is { } ads ? StartAdWatcher(ads) : null;
        runtime.Scenes.LoadScene(options.Scene ?? SceneNames.Start);
        var code = host is null ? RunHeadless(runtime, options, watcher) : RunWindowed(host, runtime, options, director);
        if (director is null || code != ExitCodes.Success)
            return code;
        director.ReportUnfinished(options.Headless || options.Frames is not null || options.Seconds is not null ? "time limit" : "window closed");
        return director.AllFinished ? ExitCodes.Success : ExitCodes.Failed;
    }

    /// <summary>The line <c>--report-first-frame</c> prints when the first frame has been shown (headless: run).</summary>
    public const string FirstFrameLine = "first frame: {0:F1} ms after the process started";

    private static void ReportFirstFrame() =>
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, FirstFrameLine, ProcessClock.SinceStart.TotalMilliseconds));

    /// <summary>The window's size, position and full-screen state, in the data folder.</summary>
    public const string WindowPlacementFile = "window.json";

    /// <summary>Where F12 saves its pictures, in the data folder.</summary>
    public const string ScreenshotFolder = "Screenshots";

    /// <summary>The longest a last screenshot waits for a win screen to settle (the finish show and the counters take about four seconds).</summary>
    public const float WinSettleSeconds = 10f;

    /// <summary>
    /// A window that says why the game cannot start, until the player closes it or a while has passed:
    /// the message screen, or without the content's fonts a plain one drawn with the built-in font.
    /// </summary>
    private static void ShowError(WindowHost host, Runtime runtime, LaunchOptions options, string problem)
    {
        if (runtime.Content.FindFile(Font.DefaultPath) is not null)
        {
            MessageScene.Register(runtime, "CANNOT START", problem);
            runtime.Scenes.LoadScene(MessageScene.Name);
        }
        else
            runtime.AddOverlayPainter(new MessagePainter("Rollway cannot start", problem));
        ShowMessage(host, options, ErrorScreenSeconds);
    }

    /// <summary>Keeps a message window up for the frames or seconds asked for, else <paramref name="seconds"/> or until closed, then saves the screenshot asked for.</summary>
    private static void ShowMessage(WindowHost host, LaunchOptions options, float seconds)
    {
        if (options.Frames is { } frameCount)
            host.RunFrames(frameCount);
        else
            host.RunSeconds(options.Seconds ?? seconds);
        if (options.Screenshot is { } path)
            host.SaveScreenshot(path);
    }

    private const float MessageSeconds = 10f;

    /// <summary>Says that another copy has the folder (on a short screen too, when windowed) and touches nothing.</summary>
    private static int FolderInUse(LaunchOptions options, string folder, TextWriter errors)
    {
        var text = $"Another copy of Rollway is already using the data folder {folder}. Close it first, or start this one with --data-dir to use another folder.";
        errors.WriteLine(text);
        if (options.Headless)
            return ExitCodes.Usage;
        using var runtime = new Runtime(new RuntimeOptions { Audio = new AudioOptions { UseDevice = false } });
        GameContent.Register(runtime);
        MessageScene.Register(runtime, "ALREADY RUNNING", text);
        runtime.Scenes.LoadScene(MessageScene.Name);
        try
        {
            using var host = new WindowHost(runtime, WindowOptionsFor(options));
            ShowMessage(host, options, MessageSeconds);
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(e.Message);
        }
        return ExitCodes.Usage;
    }

    /// <summary>The autopilot's director, kept across scene loads, and the level number it starts on.</summary>
    public static AutoplayDirector StartAutoplay(Runtime runtime, (int First, int Last) levels, bool takeRewards = false)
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
        director.TakeRewards = takeRewards;
        return director;
    }

    /// <summary>The tester's ad watcher, kept across scene loads.</summary>
    public static AdWatcher StartAdWatcher(int count)
    {
        var go = new GameObject("Ad Watcher");
        EngineObject.DontDestroyOnLoad(go);
        var watcher = go.AddComponent<AdWatcher>();
        watcher.Count = count;
        return watcher;
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options, AdWatcher? watcher)
    {
        // Headless frames are not paced by a clock: a build compiled by the JIT warms up first rather
        // than spin frames waiting for it. A precompiled one starts at once.
#if !READY_TO_RUN
        CodeWarmup.Completion.Wait();
#endif
        var host = new HeadlessHost(runtime);
        if (watcher is not null && options.Frames is null && options.Seconds is null)
        {
            // Each ad can take a minute to become ready and another to play.
            for (var limit = 120 * 60 * watcher.Count; !watcher.Done && limit > 0; limit--)
                host.RunFrames(1);
            return 0;
        }
        if (options.Frames is { } frameCount)
            host.RunFrames(frameCount);
        else if (options.Seconds is { } secondCount)
            host.RunSeconds(secondCount);
        else if (options.Autoplay)
            host.RunSeconds(AutoplaySecondsPerLevel * ((long)options.AutoplayLevels.Last - options.AutoplayLevels.First + 1));
        else
            host.RunSeconds(10f);
        return ExitCodes.Success;
    }

    private static WindowOptions WindowOptionsFor(LaunchOptions options) => new() { Width = options.WindowWidth, Height = options.WindowHeight };

    /// <summary>The game's window, to be placed where the player left it; null, with the reason on <paramref name="errors"/>, when none can open.</summary>
    private static OpenedWindow? OpenWindow(LaunchOptions options, TextWriter errors)
    {
        try
        {
            var data = ContentPaths.ResolveDataDirectory(options.DataDirectory);
            return WindowHost.OpenAhead(WindowOptionsFor(options) with
            {
                PlacementFile = Path.Combine(data, WindowPlacementFile),
                ScreenshotFolder = Path.Combine(data, ScreenshotFolder),
            });
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(e.Message);
            return null;
        }
    }

    private static int RunWindowed(WindowHost host, Runtime runtime, LaunchOptions options, AutoplayDirector? director)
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
            // A run that ends during a level's win shows the win card once its counters have counted.
            host.RunWhile(Scenes.Classic.ClassicScene.WinScreenSettling, WinSettleSeconds);
            host.SaveScreenshot(path);
            if (!File.Exists(path))
                return ExitCodes.Failed;
        }
        return ExitCodes.Success;
    }

    public static Runtime CreateRuntime(LaunchOptions options, IClock? clock = null, bool keepProgressInMemory = false)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = keepProgressInMemory ? null : ContentPaths.ResolveDataDirectory(options.DataDirectory),
            Clock = clock,
            // An unattended run's report is the output; the game's own lines would bury it.
            ConsoleMinimumLevel = options.Autoplay || options.Replay is not null ? LogLevel.Warning : LogLevel.Info,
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
    /// Compiles the game's code in the background once per process, and first reads the music settings
    /// (the boot's first settings file), the rules, the ball catalogue and a level there once so the
    /// readers' code and type information are ready too; in a build compiled by the JIT the boot
    /// scene waits for it before it builds, a precompiled build (whose code is mostly ready) does not.
    /// </summary>
    private static void WarmUp(ContentLoader content)
    {
        var music = content.FindFile(MusicSettings.CONTENT_PATH, ".json");
        var balls = content.FindFile(BallCatalogue.PATH, ".json");
        var rules = content.FindFile(GameRules.ContentPath, ".json");
        var level = content.FindFile(LevelManager.LEVEL_DIRECTORY + "1", ".json");
        CodeWarmup.Start(() =>
        {
            var quiet = new Logger();
            // The boot's second frame reads the music settings: the process's first settings file.
            if (music is not null)
                MusicSettings.From(ConfigFile.Parse(File.ReadAllText(music), music, quiet));
            if (rules is not null)
                GameRules.Read(rules, quiet);
            // The boot reads the ball catalogue while its loading screen is up.
            if (balls is not null)
                BallCatalogue.FromJson(File.ReadAllText(balls), balls, quiet);
            if (level is not null)
                System.Text.Json.JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(level), LevelPieces.Json);
        }, typeof(Runtime).Assembly, typeof(GameLoader).Assembly, typeof(GameLauncher).Assembly, typeof(Jitter2.World).Assembly);
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
