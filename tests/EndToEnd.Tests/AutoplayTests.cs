using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

public sealed class AutoplayTests
{
    [Fact]
    public void Levels_one_to_twelve_play_through_the_game_meeting_a_bonus_level_at_each_multiple_of_five()
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-autoplay-").FullName;
        try
        {
            var lines = new List<string>();
            using (var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = dataDir }, new ManualClock()))
            {
                var director = GameLauncher.StartAutoplay(runtime, (1, 12));
                director.Report = lines.Add;
                runtime.Scenes.LoadScene(SceneNames.Classic);
                new HeadlessHost(runtime).RunSeconds(12 * 240f);

                Assert.Equal(12, lines.Count);
                Assert.All(lines, line => Assert.Matches(@"^level \d+: finished in \d+\.\d s, coins \d+/\d+, respawns \d+$", line));
                Assert.True(director.AllFinished);
                var bonus = director.Results.Where(r => r.Source.StartsWith("BonusLevels/", StringComparison.Ordinal)).Select(r => r.Level);
                Assert.Equal([5, 10], bonus);
                Assert.Equal("BonusLevels/bonus_lvl5", director.Results[4].Source);
                Assert.Equal("Level Data/Classic Levels/Lvl6", director.Results[5].Source);
                Assert.Empty(Array.FindAll(runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
            }

            // Every win was kept: the level number advanced past the last one played and the coins were credited.
            using var store = PreferenceStore.Open(dataDir, new Logger());
            Assert.Equal(13, store.GetInt("Level"));
            var credited = lines.Sum(l => int.Parse(l.Split("coins ")[1].Split('/')[0], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(credited, store.GetInt("Coins"));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void The_command_line_autoplay_prints_one_line_per_level_and_exits_cleanly()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rollway-autoplay-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = AppProcess.Run(TimeSpan.FromMinutes(5), "--headless", "--autoplay", "--levels", "1-10", "--data-dir", dataDir);
            Assert.True(result.ExitCode == 0, result.Output + result.Errors);
            var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A fresh data folder boots into the tutorial, which the autopilot plays first.
            Assert.Equal(11, lines.Length);
            Assert.Matches(@"^tutorial: finished in \d+\.\d s$", lines[0]);
            for (var n = 1; n <= 10; n++)
                Assert.StartsWith($"level {n}: finished in ", lines[n], StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, true);
        }
    }
}
