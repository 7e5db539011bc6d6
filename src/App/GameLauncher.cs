using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.App;

/// <summary>Sets up the runtime with the game's scenes and content and runs it on the chosen host.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        if (options.Frames is < 0 || options.Seconds is < 0)
        {
            Console.Error.WriteLine("--frames and --seconds must not be negative");
            return 2;
        }

        using var runtime = CreateRuntime(options, clock: options.Headless ? new ManualClock(DateTime.Now) : null);
        runtime.Scenes.LoadScene(SceneNames.Boot);

        // The window host arrives with rendering; until then every run is headless.
        var host = new HeadlessHost(runtime);
        if (options.Frames is { } frameCount)
            host.RunFrames(frameCount);
        else if (options.Seconds is { } secondCount)
            host.RunSeconds(secondCount);
        else
            host.RunSeconds(10f);
        return 0;
    }

    public static Runtime CreateRuntime(LaunchOptions options, IClock? clock = null)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = ContentPaths.ResolveDataDirectory(options.DataDirectory),
            Clock = clock,
            Device = new DeviceOptions
            {
                IsDevelopmentBuild = options.Development || IsDebugBuild,
                IsEditor = options.Editor,
            },
        });
        SceneNames.RegisterAll(runtime);
        return runtime;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
