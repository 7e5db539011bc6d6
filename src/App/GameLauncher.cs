using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.App;

/// <summary>Sets up the runtime with the game's scenes and content and runs it in a window, or headless.</summary>
public static class GameLauncher
{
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

        using var runtime = CreateRuntime(options, clock: options.Headless ? new ManualClock(DateTime.Now) : null);
        runtime.Scenes.LoadScene(SceneNames.Start);
        return options.Headless ? RunHeadless(runtime, options) : RunWindowed(runtime, options);
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options)
    {
        var host = new HeadlessHost(runtime);
        if (options.Frames is { } frameCount)
            host.RunFrames(frameCount);
        else
            host.RunSeconds(options.Seconds ?? 10f);
        return 0;
    }

    private static int RunWindowed(Runtime runtime, LaunchOptions options)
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
            // Sound reaches the speakers only in a window; headless runs keep time silently.
            Audio = new AudioOptions { UseDevice = !options.Headless },
            Device = new DeviceOptions
            {
                IsDevelopmentBuild = options.Development || IsDebugBuild,
                IsEditor = options.Editor,
            },
        });
        GameContent.Register(runtime);
        SceneNames.RegisterAll(runtime);
        return runtime;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
