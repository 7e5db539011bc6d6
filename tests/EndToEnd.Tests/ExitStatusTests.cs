/*
 * Runs the built game with bad options, unusable folders, broken content or too little time, and
 * checks the exit status together with the text it prints. Each case gets its own temporary
 * folder, with the data folder and any copied content inside it. Content problems are set up by
 * pointing ROLLWAY_CONTENT_DIR at a missing folder or at a damaged copy of the shipped one, so the
 * shipped files are not touched. Autoplay cases also compare the printed level lines, since a run
 * can go on after a failure and still end with a failing status.
 */
using Rollway.App;

namespace Rollway.EndToEnd.Tests;

/// <summary>How the built game ends when it is asked for something it cannot do: its exit status and the one line that says why.</summary>
public sealed class ExitStatusTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("rollway-exit-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Named but not created, so whether it exists afterwards tells if the game got as far as
    /// starting.
    /// </summary>
    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>
    /// Each row holds the arguments and a piece of the expected message. 1e40 is an ordinary double
    /// but too large for a float, and 5-2 is a range that runs backwards. In the row with --frames
    /// alone the next argument on the command line is --headless, and a message that names --frames
    /// is enough.
    /// </summary>
    public static TheoryData<string[], string> UsageErrors => new()
    {
        { ["--frames", "abc"], "--frames must be a whole number of frames, 0 or more, not 'abc'" },
        { ["--frames", "-3"], "--frames must be a whole number" },
        { ["--seconds", "NaN"], "--seconds must be a number of seconds, 0 or more, not 'NaN'" },
        { ["--seconds", "Infinity"], "not 'Infinity'" },
        { ["--seconds", "1e40"], "not '1e40'" },
        { ["--seconds", "-1"], "not '-1'" },
        { ["--size", "100"], "--size must look like 540x960, not '100'" },
        { ["--levels", "5-2"], "--levels must look like 1-10 or 3" },
        { ["--colour", "red"], "--colour" },
        { ["--frames"], "--frames" },
        { ["--data-dir", " "], "--data-dir needs a folder" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_bad_option_or_value_is_a_usage_error_that_says_what_is_wrong(string[] arguments, string expected)
    {
        // The row that tests --data-dir brings its own value, so the usual one is left out and the
        // option is not given twice.
        string[] data = arguments.Contains("--data-dir") ? [] : ["--data-dir", DataDir];
        var result = AppProcess.Run(Timeout, [.. arguments, "--headless", .. data]);

        Assert.Equal(ExitCodes.Usage, result.ExitCode);
        Assert.Contains(expected, result.Errors, StringComparison.Ordinal);
        // This is how a line of a .NET stack trace begins, so the player must get a message and
        // not an exception dump.
        Assert.DoesNotContain("   at ", result.Errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(DataDir), "nothing starts on a usage error");
    }

    /// <summary>
    /// Relative names are placed under the test's folder, where "file" is an ordinary file. For
    /// file/deeper/saves the message has to name the file that is in the way, not the missing
    /// folders below it. Folders cannot be made under /proc, so that row covers a failing creation.
    /// </summary>
    public static TheoryData<string, string> UnusableDataFolders => new()
    {
        { "file", "it is a file, not a folder" },
        { "file/saves", "/file is a file, not a folder" },
        { "file/deeper/saves", "/file is a file, not a folder" },
        { "/proc/rollway-saves", "cannot be created" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_that_cannot_be_used_is_one_line_naming_it_and_status_2(string folder, string reason)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
        var dataDir = Path.IsPathRooted(folder) ? folder : Path.Combine(_folder, folder);

        // The three rows built on the file run in both modes and the /proc row only headless,
        // which makes 7 runs over the four rows.
        foreach (var mode in new[] { "--headless", "--analytics" })
        {
            if (mode == "--analytics" && folder.StartsWith('/'))
                continue; // Printing only reads: a folder not there yet has no outbox, and nothing is created.
            var result = AppProcess.Run(Timeout, mode, "--frames", "1", "--data-dir", dataDir);

            Assert.Equal(ExitCodes.Usage, result.ExitCode);
            var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Data folder {dataDir} cannot be", line, StringComparison.Ordinal);
            Assert.Contains(reason, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Options_that_do_nothing_in_the_chosen_mode_are_warned_about_and_the_run_goes_on()
    {
        // Both values are well formed, so the warnings are about the mode alone and the run still
        // succeeds.
        var result = AppProcess.Run(Timeout, "--headless", "--frames", "5", "--size", "800x600", "--levels", "2-3", "--data-dir", DataDir);

        Assert.Equal(ExitCodes.Success, result.ExitCode);
        Assert.Contains("warning: --size does nothing with --headless", result.Errors, StringComparison.Ordinal);
        Assert.Contains("warning: --levels does nothing without --autoplay", result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_the_content_folder_variable_and_the_exit_statuses()
    {
        var result = AppProcess.Run(Timeout, "--help");

        Assert.Equal(ExitCodes.Success, result.ExitCode);
        Assert.Contains("ROLLWAY_CONTENT_DIR", result.Output, StringComparison.Ordinal);
        Assert.Contains("2 a usage error", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_content_folder_is_one_line_naming_it_and_status_1()
    {
        // The folder is never created, so its absence is the only thing wrong.
        var missing = Path.Combine(_folder, "no-content");

        var result = AppProcess.Run(Timeout, Content(missing), "--headless", "--frames", "5", "--data-dir", DataDir);

        Assert.Equal(ExitCodes.Failed, result.ExitCode);
        Assert.Equal(
            $"The game cannot start: there is no content folder at {missing} (set ROLLWAY_CONTENT_DIR to the game's content folder)",
            result.Errors.Trim());
    }

    /// <summary>
    /// In order: text that breaks off, a word where a number belongs, the valid JSON value null,
    /// which leaves no rules, and no file at all. A null row means that the file is deleted, which
    /// differs from a file containing the word null.
    /// </summary>
    public static TheoryData<string?, string> BrokenRules => new()
    {
        { """{ "MainLevels": { "TotalLevels": 10 """, "does not parse" },
        { """{ "MainLevels": { "TotalLevels": "ten" } }""", "does not parse" },
        { "null", "is empty" },
        { null, "has no rules file (Rules/GameRules.json)" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void Rules_that_do_not_parse_are_one_line_naming_the_file_and_status_1(string? rules, string reason)
    {
        var content = CopyContent();
        var file = Path.Combine(content, "Rules", "GameRules.json");
        if (rules is null)
            File.Delete(file);
        else
            File.WriteAllText(file, rules);

        var result = AppProcess.Run(Timeout, Content(content), "--headless", "--frames", "5", "--data-dir", DataDir);

        Assert.Equal(ExitCodes.Failed, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game cannot start: ", line, StringComparison.Ordinal);
        // With the file gone the message names the content folder, and otherwise the rules file
        // itself.
        Assert.Contains(rules is null ? content : file, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_shows_why_the_game_cannot_start_and_then_exits_with_status_1(bool contentThere)
    {
        VirtualScreen.Require();
        var screenshot = Path.Combine(_folder, "error.png");
        var content = Path.Combine(_folder, "no-content");
        if (contentThere)
        {
            // With its fonts the content gives the themed message screen; without, a plain one.
            content = CopyContent();
            // A lone brace does not parse, while the fonts and the rest of the copy stay usable
            // for the message screen.
            File.WriteAllText(Path.Combine(content, "Rules", "GameRules.json"), "{");
        }

        var result = AppProcess.Run(Timeout, Content(content), "--frames", "10", "--screenshot", screenshot, "--data-dir", DataDir);

        Assert.Equal(ExitCodes.Failed, result.ExitCode);
        Assert.Contains(contentThere ? "does not parse" : "there is no content folder at", result.Errors, StringComparison.Ordinal);
        Assert.True(File.Exists(screenshot), result.Errors);
        // Over 1000 bytes, so the picture file has real content and is not just an empty file left
        // behind.
        Assert.True(new FileInfo(screenshot).Length > 1000);
    }

    [Fact]
    public void Autoplay_counts_a_broken_level_file_as_a_failed_level_and_names_what_it_played()
    {
        var content = CopyContent();
        var level3 = Path.Combine(content, "Level Data", "Classic Levels", "Lvl3.json");
        // 1e999 is beyond the range of a double and is read as Infinity, which the expected
        // message quotes. The replacement needs the format entry spelled exactly like this. If it
        // did not match, level 3 would stay intact and the checks below would fail.
        File.WriteAllText(level3, File.ReadAllText(level3).Replace("\"format\": 1,", "\"format\": 1, \"heading\": 1e999,", StringComparison.Ordinal));

        var result = AppProcess.Run(TimeSpan.FromMinutes(4), Content(content), "--headless", "--autoplay", "--levels", "2-4", "--data-dir", DataDir);

        Assert.Equal(ExitCodes.Failed, result.ExitCode);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A fresh data folder boots into the tutorial first.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("tutorial: finished in ", lines[0], StringComparison.Ordinal);
        Assert.Matches(@"^level 2: finished in .*, played Lvl2$", lines[1]);
        Assert.Equal("level 3: failed (level file broken: Lvl3.json: heading must be a finite number, not Infinity)", lines[2]);
        Assert.Matches(@"^level 4: finished in .*, played Lvl4$", lines[3]);
    }

    [Fact]
    public void Autoplay_that_runs_out_of_time_mid_level_says_so_and_does_not_succeed()
    {
        // Starting in the classic scene leaves out the tutorial, and 3 seconds are too few for
        // level 1. The only line is therefore about level 1, and levels 2 and 3 are never reached.
        // The two-minute timeout is the test's own limit on the process.
        var result = AppProcess.Run(Timeout, "--headless", "--autoplay", "--levels", "1-3", "--seconds", "3", "--scene", "classic", "--data-dir", DataDir);

        Assert.Equal(ExitCodes.Failed, result.ExitCode);
        Assert.Equal("level 1: stopped after 3.0 s (time limit)", result.Output.Trim());
    }

    /// <summary>
    /// The environment for the child process only, so this process and the other tests keep their
    /// own content folder.
    /// </summary>
    private static Dictionary<string, string> Content(string folder) => new() { ["ROLLWAY_CONTENT_DIR"] = folder };

    /// <summary>A copy of the shipped content folder to break.</summary>
    private string CopyContent()
    {
        var source = Rollway.Engine.ContentPaths.FindContentDirectory();
        var copy = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path below the source is kept, so Rules/GameRules.json ends up as
            // content/Rules/GameRules.json. The copy does not overwrite, so this can be called
            // once per test, whose folder starts empty.
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
