/*
 * Defines the game's command-line options, parses the arguments and starts what they ask for. Run
 * builds an instance and calls Invoke, which stops with a usage error if parsing found any problem
 * and otherwise lets the parser run Launch. Launch either prints the analytics outbox or copies
 * the values into a LaunchOptions for GameLauncher. The Parse methods share one contract: return
 * the value, or add an error to the result and return null. That added error is what keeps Launch
 * from running on a bad value.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Rollway.App.Autoplay;
using Rollway.Engine;

namespace Rollway.App;

/// <summary>
/// The game's options: each value is read and checked while parsing, so every bad option or value
/// is a usage error (exit status 2) with one line saying what is wrong, before anything starts.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Each option object is also the key Launch uses to read its value, so a new option needs a
    /// field here, a place in the root command's list and a line in Launch.
    /// </summary>
    private readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, with a fixed frame time" };
    /// <summary>
    /// Nullable, so that an option left out (null) differs from an explicit 0, which ParseFrames
    /// accepts.
    /// </summary>
    private readonly Option<int?> Frames = new("--frames") { Description = "Stop after this many frames", CustomParser = ParseFrames };
    private readonly Option<float?> Seconds = new("--seconds") { Description = "Stop after this many seconds of play", CustomParser = ParseSeconds };
    private readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = $"Folder for saved progress (default: ${ContentPaths.DataDirectoryVariable}, else the per-user data folder)",
        CustomParser = ParseFolder,
    };
    private readonly Option<bool> Development = new("--development") { Description = "Run as a development build (test tools on, no analytics sent)" };
    private readonly Option<bool> Editor = new("--editor") { Description = "Run as the desktop development editor (space stops the ball)" };
    private readonly Option<bool> PrintAnalytics = new("--analytics", "--print-analytics") { Description = "Print the analytics outbox of the data folder and exit" };
    private readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file before exiting (use with --frames or --seconds)" };
    private readonly Option<(int Width, int Height)?> Size = new("--size")
    {
        Description = "Window size as WIDTHxHEIGHT (default: a portrait window fitted to the screen; never larger than the screen)",
        CustomParser = ParseSize,
    };
    private readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the autopilot play the levels of --levels and print one line per level; exits 0 only if every level finished" };
    private readonly Option<bool> TakeRewards = new("--take-rewards") { Description = "With --autoplay: accept every rewarded offer (free coins, the menu's magnet, another chance, the win multiplier) and add the rewards and coins credited to each line" };
    private readonly Option<string?> Replay = new("--replay") { Description = "Play back a recorded attempt (a .replay file, e.g. from the data folder's replays folder) and print its level line; exits 1 if its level file has changed" };
    private readonly Option<string?> Scene = new("--scene")
    {
        Description = "Start in this scene instead of the boot scene: boot, tutorial, classic or mini (for development)",
        CustomParser = ParseScene,
    };
    private readonly Option<(int First, int Last)?> Levels = new("--levels")
    {
        Description = "Level numbers the autopilot plays, as A-B or N (default: 1-10)",
        CustomParser = ParseLevels,
    };

    private readonly Option<bool> ReportFirstFrame = new("--report-first-frame")
    {
        Description = "Print how long after the process started its first frame was shown (a tester's tool; the start-up bench reads it)",
    };

    private readonly Option<int?> WatchAds = new("--watch-ads")
    {
        Description = "Once the ad services are up, ask for N rewarded ads one after another and print one line per ad (a tester's tool)",
        CustomParser = ParseWatchAds,
    };

    /// <summary>Runs the game as the arguments ask and gives the process's exit status.</summary>
    public static int Run(string[] args, TextWriter errors) => new CommandLine().Invoke(args, errors);

    /// <summary>
    /// Returns the process's exit status: Usage for parse errors, otherwise whatever the chosen
    /// action returns, which for a normal start is Launch's result.
    /// </summary>
    private int Invoke(string[] args, TextWriter errors)
    {
        var root = new RootCommand(
            "Rollway: push and spin a ball along obstacle tracks.\n\n" +
            $"The game's content (levels, rules, sounds, fonts) is read from ${ContentPaths.ContentDirectoryVariable} if set, " +
            "else from the 'content' folder beside the program or in the source tree above it.\n" +
            $"Exit status: {ExitCodes.Success} success, {ExitCodes.Failed} a level or the game failed, {ExitCodes.Usage} a usage error " +
            "(a bad option or value, or a data folder that cannot be used or is in use by another copy).")
        {
            Headless, Frames, Seconds, DataDir, Development, Editor, PrintAnalytics, Screenshot, Size, Autoplay, TakeRewards, Levels, WatchAds, Scene, Replay, ReportFirstFrame,
        };
        root.SetAction(parse => Launch(parse, errors));
        var result = root.Parse(args);
        // A request for help wins over errors: "--help --frames abc" shows the help text instead
        // of complaining about the frames.
        if (result.Errors.Count > 0 && result.Action is not System.CommandLine.Help.HelpAction)
        {
            // Every error is printed, so someone with two bad values sees both in one go.
            foreach (var error in result.Errors)
                errors.WriteLine(error.Message);
            errors.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        return result.Invoke();
    }

    /// <summary>
    /// Runs only after parsing succeeded, so each value is either absent or already within its
    /// range. What remains to check here is how options combine: a combination that cannot work
    /// returns Usage, while one that merely has no effect gets a warning and the game still starts.
    /// </summary>
    private int Launch(ParseResult parse, TextWriter errors)
    {
        // Handled before any launch options are built: printing the outbox ends the process
        // without starting the game, and options other than the data folder are ignored.
        if (parse.GetValue(PrintAnalytics))
        {
            // Only read: a folder that does not exist yet has no outbox, but a file is no folder at all.
            var folder = ContentPaths.ResolveDataDirectory(parse.GetValue(DataDir));
            if (DataFolder.Unusable(folder) is { } problem)
            {
                errors.WriteLine(problem);
                return ExitCodes.Usage;
            }
            return AnalyticsOutboxPrinter.Print(folder, Console.Out);
        }
        var options = new LaunchOptions
        {
            Headless = parse.GetValue(Headless),
            Frames = parse.GetValue(Frames),
            Seconds = parse.GetValue(Seconds),
            DataDirectory = parse.GetValue(DataDir),
            // Unset: as built (Debug builds are development builds).
            Development = parse.GetValue(Development) ? true : null,
            Editor = parse.GetValue(Editor),
            Screenshot = parse.GetValue(Screenshot),
            WindowWidth = parse.GetValue(Size)?.Width,
            WindowHeight = parse.GetValue(Size)?.Height,
            Autoplay = parse.GetValue(Autoplay),
            AutoplayLevels = parse.GetValue(Levels) ?? (1, 10),
            TakeRewards = parse.GetValue(TakeRewards),
            WatchAds = parse.GetValue(WatchAds),
            Scene = parse.GetValue(Scene),
            Replay = parse.GetValue(Replay),
            ReportFirstFrame = parse.GetValue(ReportFirstFrame),
        };
        // The screenshot is taken from the window, so this pair is refused outright. Going on
        // would end the run without the file the user asked for.
        if (options.Headless && options.Screenshot is not null)
        {
            errors.WriteLine("--screenshot needs a window; leave out --headless");
            return ExitCodes.Usage;
        }
        // GetResult tells whether the option was typed at all, which is what the warning depends
        // on.
        if (options.Headless && parse.GetResult(Size) is not null)
            errors.WriteLine("warning: --size does nothing with --headless (there is no window)");
        // Asks the parse result and not options.AutoplayLevels, because that already holds the
        // default 1-10 when nothing was typed.
        if (!options.Autoplay && parse.GetResult(Levels) is not null)
            errors.WriteLine("warning: --levels does nothing without --autoplay");
        if (!options.Autoplay && options.TakeRewards)
            errors.WriteLine("warning: --take-rewards does nothing without --autoplay");
        if (options.Frames is not null && options.Seconds is not null)
            errors.WriteLine("warning: --seconds does nothing with --frames (the run stops after the frames)");
        return GameLauncher.Run(options, errors);
    }

    /// <summary>
    /// Returns the scene name that ByOption holds for the typed word, not the word itself, so the
    /// rest of the game never sees the command-line spelling. The error lists the table's keys, so
    /// a scene added there shows up in the message by itself.
    /// </summary>
    private static string? ParseScene(ArgumentResult result)
    {
        var text = Single(result);
        if (Scenes.SceneNames.ByOption.TryGetValue(text, out var scene))
            return scene;
        result.AddError($"--scene must be one of {string.Join(", ", Scenes.SceneNames.ByOption.Keys)}, not '{text}'");
        return null;
    }

    /// <summary>
    /// Digits only: "-5", "+5" and "1.5" are refused, and so is 2147483648, which is one too large
    /// for an int. Zero is allowed.
    /// </summary>
    private static int? ParseFrames(ArgumentResult result)
    {
        var text = Single(result);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
            return frames;
        result.AddError($"--frames must be a whole number of frames, 0 or more, not '{text}'");
        return null;
    }

    /// <summary>
    /// Accepts a fraction or an exponent, so "1.5" and "1e3" (1,000 seconds) both work. The decimal
    /// sign is a point whatever the system's language, so "1,5" is refused.
    /// </summary>
    private static float? ParseSeconds(ArgumentResult result)
    {
        var text = Single(result);
        // "NaN", "Infinity" and numbers too large for a float (1e40) are no length of time.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0f)
            return seconds;
        result.AddError($"--seconds must be a number of seconds, 0 or more, not '{text}'");
        return null;
    }

    /// <summary>
    /// Like ParseFrames, but zero is refused too, since asking for no ads would leave nothing to
    /// report.
    /// </summary>
    private static int? ParseWatchAds(ArgumentResult result)
    {
        var text = Single(result);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1)
            return count;
        result.AddError($"--watch-ads must be a whole number of ads, 1 or more, not '{text}'");
        return null;
    }

    /// <summary>
    /// Refuses an empty or blank name, which a script can produce by passing an unset variable in
    /// quotes. Any other text is returned as typed, without trimming.
    /// </summary>
    private static string? ParseFolder(ArgumentResult result)
    {
        var text = Single(result);
        if (!string.IsNullOrWhiteSpace(text))
            return text;
        result.AddError("--data-dir needs a folder, not an empty name");
        return null;
    }

    /// <summary>
    /// Splits at either case of the letter: "540x960" and "540X960" both give (540, 960). "540" has
    /// one part and "540x960x2" has three, so both fail, as does "0x960" because each side must be
    /// above zero.
    /// </summary>
    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = Single(result);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width > 0 && height > 0)
            return (width, height);
        result.AddError($"--size must look like 540x960, not '{text}'");
        return null;
    }

    /// <summary>
    /// Leaves the reading and the order check to LevelRange, so "5-2" and "0-3" end in the same
    /// message as text that is no range at all. An absent option never gets here, and Launch
    /// supplies 1-10.
    /// </summary>
    private static (int, int)? ParseLevels(ArgumentResult result)
    {
        var text = Single(result);
        if (LevelRange.TryParse(text, out var range))
            return range;
        result.AddError($"--levels must look like 1-10 or 3, with 1 <= A <= B, not '{text}'");
        return null;
    }

    /// <summary>The option's value as typed (the parser has already refused a missing one).</summary>
    private static string Single(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
}
