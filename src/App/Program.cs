using System.CommandLine;
using Rollway.App;
using Rollway.App.Autoplay;

var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time" };
var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
var seconds = new Option<float?>("--seconds") { Description = "Stop after this many seconds of play" };
var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress (default: $ROLLWAY_DATA_DIR, else the per-user data folder)" };
var development = new Option<bool>("--development") { Description = "Run as a development build (test tools on, no analytics sent)" };
var editor = new Option<bool>("--editor") { Description = "Run as the desktop development editor (keyboard steering with the arrow keys, space to stop)" };
var printAnalytics = new Option<bool>("--analytics", "--print-analytics") { Description = "Print the analytics outbox of the data folder and exit" };
var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file before exiting (use with --frames or --seconds)" };
var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default: a portrait window fitted to the screen)" };
var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play the levels of --levels and print one line per level; exits 0 only if every level finished" };
var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the boot scene: boot, tutorial, classic or mini (for development)" };
var levels = new Option<string?>("--levels") { Description = "Level numbers the autopilot plays, as A-B or N (default: 1-10)" };

var root = new RootCommand("Rollway: push and spin a ball along obstacle tracks.")
{
    headless, frames, seconds, dataDir, development, editor, printAnalytics, screenshot, size, autoplay, levels, scene,
};
root.SetAction(parse =>
{
    if (parse.GetValue(printAnalytics))
        return AnalyticsOutboxPrinter.Print(Rollway.Engine.ContentPaths.ResolveDataDirectory(parse.GetValue(dataDir)), Console.Out);
    var (width, height) = (default(int?), default(int?));
    if (parse.GetValue(size) is { } text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
        {
            Console.Error.WriteLine($"--size must look like 540x960, not '{text}'");
            return 2;
        }
        (width, height) = (w, h);
    }
    var range = (First: 1, Last: 10);
    if (parse.GetValue(levels) is { } levelText && !LevelRange.TryParse(levelText, out range))
    {
        Console.Error.WriteLine($"--levels must look like 1-10 or 3, with 1 <= A <= B, not '{levelText}'");
        return 2;
    }
    string? startScene = null;
    if (parse.GetValue(scene) is { } sceneText && !Rollway.App.Scenes.SceneNames.ByOption.TryGetValue(sceneText, out startScene))
    {
        Console.Error.WriteLine($"--scene must be one of {string.Join(", ", Rollway.App.Scenes.SceneNames.ByOption.Keys)}, not '{sceneText}'");
        return 2;
    }
    var options = new LaunchOptions
    {
        Headless = parse.GetValue(headless),
        Frames = parse.GetValue(frames),
        Seconds = parse.GetValue(seconds),
        DataDirectory = parse.GetValue(dataDir),
        Development = parse.GetValue(development) ? true : null,
        Editor = parse.GetValue(editor),
        Screenshot = parse.GetValue(screenshot),
        WindowWidth = width,
        WindowHeight = height,
        Autoplay = parse.GetValue(autoplay),
        AutoplayLevels = range,
        Scene = startScene,
    };
    return GameLauncher.Run(options);
});
return root.Parse(args).Invoke();
