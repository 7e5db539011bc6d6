/*
 * Runs the launcher twice in this process on one temporary data folder and checks what each run
 * left there. The first run autoplays levels 1 to 3 and the second level 4, so the second starts
 * from the preferences and outbox the first saved. Results are read back through the preference
 * store and the outbox printer after each run has returned.
 */
using Rollway.App;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

public sealed class BootRunTests
{
    [Fact]
    public void A_fresh_autoplay_run_boots_plays_the_tutorial_and_the_levels_and_leaves_sessions_screens_and_level_events_in_the_outbox()
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-boot-run-").FullName;
        try
        {
            // Not a development build, so analytics are recorded as a player's game records them.
            var options = new LaunchOptions { Headless = true, Autoplay = true, AutoplayLevels = (1, 3), DataDirectory = dataDir, Development = false };
            Assert.Equal(0, GameLauncher.Run(options));

            var printed = new StringWriter();
            Assert.Equal(0, AnalyticsOutboxPrinter.Print(dataDir, printed));
            var outbox = printed.ToString();
            Assert.Matches("(Online|Offline)_Session", outbox);
            Assert.Contains("screen_view  {\"screen_name\":\"Tutorial_Menu\"}", outbox, StringComparison.Ordinal);
            Assert.Contains("screen_view  {\"screen_name\":\"Classic_Gameplay\"}", outbox, StringComparison.Ordinal);
            Assert.Matches("Tutorial_Complete_(online|offline)", outbox);
            for (var n = 1; n <= 3; n++)
                Assert.Matches($"Classic_Level_{n}_Complete_(online|offline)", outbox);
            using (var store = PreferenceStore.Open(dataDir, new Logger()))
            {
                // "Level" stands one past the last level completed, so finishing 1 to 3 leaves 4,
                // which is where the second run picks up.
                Assert.Equal(1, store.GetInt("Session"));
                Assert.True(store.HasKey("Classic Tutorial"));
                Assert.Equal(4, store.GetInt("Level"));
            }

            // The second start counts a second session and goes straight to the game.
            Assert.Equal(0, GameLauncher.Run(options with { AutoplayLevels = (4, 4) }));
            using (var store = PreferenceStore.Open(dataDir, new Logger()))
                Assert.Equal(2, store.GetInt("Session"));
            printed = new StringWriter();
            AnalyticsOutboxPrinter.Print(dataDir, printed);
            // The outbox still holds the first run's events, so these counts cover both runs: one
            // tutorial menu from the first start and none from the second, but a session from
            // each.
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(printed.ToString(), "Tutorial_Menu"));
            Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(printed.ToString(), "(Online|Offline)_Session").Count);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
