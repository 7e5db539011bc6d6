/*
 * Starts the game as a separate process with real command-line arguments and checks its exit code
 * and what it printed.
 */
namespace Rollway.EndToEnd.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void A_headless_run_of_a_hundred_frames_on_a_fresh_data_folder_exits_cleanly_and_reports_its_first_frame_once()
    {
        // Only a name is made up here, so the game has to create the folder itself. That is also
        // why the clean-up first checks that it exists.
        var dataDir = Path.Combine(Path.GetTempPath(), "rollway-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = AppProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--frames", "100", "--report-first-frame", "--data-dir", dataDir);
            Assert.True(result.ExitCode == 0, result.Errors);
            var reports = result.Output.Split('\n').Where(line => line.StartsWith("first frame: ", StringComparison.Ordinal)).ToList();
            Assert.Single(reports);
            // The carriage return is trimmed because the output is split on line feeds alone, and
            // a leftover one would stop the pattern from matching at the end.
            Assert.Matches(@"^first frame: \d+\.\d ms after the process started$", reports[0].TrimEnd('\r'));
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")));
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var result = AppProcess.Run(TimeSpan.FromMinutes(1), "--help");
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--data-dir" })
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
    }
}
