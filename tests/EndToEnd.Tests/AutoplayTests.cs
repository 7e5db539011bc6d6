/*
 * Lets the autopilot play whole levels headless and checks the report lines, the director's
 * results and the saved progress. The in-process tests share one pattern: create a runtime on a
 * manual clock, start the autoplay director, collect its lines through Report, load the classic
 * scene and run the host for a limited game time. PayingAds stands in for the ad services where
 * rewards matter and must exist before the scene loads. One test runs the real executable through
 * AppProcess instead. Each test uses a data folder of its own and deletes it at the end.
 */
using Quenlo.Monetization;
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
                var host = new HeadlessHost(runtime);
                // Allows 240 seconds of game time per level, 2880 in all.
                host.RunSeconds(12 * 240f);
                // A window goes on drawing after the run asked to quit (a last screenshot waits for the win card).
                for (var i = 0; i < 60; i++)
                    host.Step();

                Assert.Equal(12, lines.Count);
                Assert.All(lines, line => Assert.Matches(@"^level \d+: finished in \d+\.\d s, coins \d+/\d+, respawns \d+, best \d+\.\d s, played (Lvl|bonus_lvl)\d+$", line));
                Assert.True(director.AllFinished);
                var bonus = director.Results.Where(r => r.Source.StartsWith("BonusLevels/", StringComparison.Ordinal)).Select(r => r.Level);
                Assert.Equal([5, 10], bonus);
                // Results count from zero, so index 4 is level 5. Index 5 playing Lvl6 shows that
                // a bonus level takes its number's place and does not push later levels back.
                Assert.Equal("BonusLevels/bonus_lvl5", director.Results[4].Source);
                Assert.Equal("Level Data/Classic Levels/Lvl6", director.Results[5].Source);
                Assert.Empty(Array.FindAll(runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
            }

            // Every win was kept: the level number advanced past the last one played and the coins were credited.
            using var store = PreferenceStore.Open(dataDir, new Logger());
            // Opened only after the runtime is disposed. Twelve wins from level 1 leave 13 as the
            // next level.
            Assert.Equal(13, store.GetInt("Level"));
            // Takes the first number after "coins ", so "coins 34/50, respawns 0" gives 34.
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
        // Only the path is made up here, so the game starts without a folder. That is why the
        // cleanup checks that it exists.
        var dataDir = Path.Combine(Path.GetTempPath(), "rollway-autoplay-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = AppProcess.Run(TimeSpan.FromMinutes(5), "--headless", "--autoplay", "--levels", "1-10", "--data-dir", dataDir);
            Assert.True(result.ExitCode == 0, result.Output + result.Errors);
            var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A fresh data folder boots into the tutorial, which the autopilot plays first.
            Assert.Equal(11, lines.Length);
            Assert.Matches(@"^tutorial: finished in \d+\.\d s$", lines[0]);
            // The tutorial holds index 0, so level n sits at index n and ten levels make eleven
            // lines.
            for (var n = 1; n <= 10; n++)
                Assert.StartsWith($"level {n}: finished in ", lines[n], StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, true);
        }
    }

    /// <summary>An ads facade whose every rewarded ad is shown and pays at once.</summary>
    private sealed class PayingAds : AdsManager
    {
        public int Shown { get; private set; }

        /// <summary>
        /// Calls back within the same call, in the order shown, rewarded, closed. The fail callback
        /// is never used, and the index and reload flag make no difference.
        /// </summary>
        public override void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
        {
            Shown++;
            onViewSuccess?.Invoke();
            onRewardGranted?.Invoke();
            onAdClose?.Invoke();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_rewards_the_autopilot_claims_the_gift_and_multiplies_every_win_and_without_it_declines_them(bool takeRewards)
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-rewards-").FullName;
        try
        {
            var lines = new List<string>();
            using (var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, TakeRewards = takeRewards, DataDirectory = dataDir }, new ManualClock()))
            {
                var adsObject = new GameObject("Ads");
                // The object has to outlive the scene loads between levels, or the later ads would
                // have no facade to show them.
                EngineObject.DontDestroyOnLoad(adsObject);
                var ads = adsObject.AddComponent<PayingAds>();
                var director = GameLauncher.StartAutoplay(runtime, (1, 2), takeRewards);
                director.Report = lines.Add;
                runtime.Scenes.LoadScene(SceneNames.Classic);
                new HeadlessHost(runtime).RunSeconds(2 * 240f);

                Assert.True(director.AllFinished, string.Join("\n", lines));
                if (!takeRewards)
                {
                    Assert.Equal(0, ads.Shown);
                    // The pattern ends right after the played level, so a line that went on to
                    // mention rewards would fail.
                    Assert.All(lines, line => Assert.Matches(@"respawns \d+, best \d+\.\d s, played \w+$", line));
                    return;
                }
                // The menu's gift on the first level, level 2's magnet offer, and a multiplier of at least 2 on every win.
                Assert.True(ads.Shown >= 4, $"{ads.Shown} ads shown");
                var stored = 0;
                for (var i = 0; i < lines.Count; i++)
                {
                    var match = System.Text.RegularExpressions.Regex.Match(lines[i], @"coins (\d+)/\d+, respawns \d+, best \d+\.\d s, played \w+, rewards (\d+), coins credited (\d+)$");
                    Assert.True(match.Success, lines[i]);
                    var (picked, rewards, credited) = (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value));
                    Assert.Equal(2, rewards);
                    // The first level's credit is lowered by 500 before it is compared. With 30
                    // coins picked, level 1 must credit at least 560 and level 2 at least 60.
                    Assert.True(credited - (i == 0 ? 500 : 0) >= 2 * picked, lines[i]);
                    // Level 1 may end with no coins picked. Later levels must have some, because
                    // with 0 the doubling check would pass for any credit.
                    Assert.True(i == 0 || picked > 0, lines[i]);
                    stored += credited;
                }
                // The wallet must equal the sum of the reported credits, so no reward is paid
                // without being reported.
                Assert.Equal(stored, runtime.Prefs.GetInt("Coins", 0));
            }
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Taking_rewards_the_autopilot_takes_another_chance_when_out_of_balls_and_plays_on_to_the_finish()
    {
        var dataDir = Directory.CreateTempSubdirectory("rollway-chance-").FullName;
        try
        {
            var lines = new List<string>();
            // Disposed on leaving the try block, before the finally clause deletes its folder.
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, TakeRewards = true, DataDirectory = dataDir }, new ManualClock());
            var adsObject = new GameObject("Ads");
            EngineObject.DontDestroyOnLoad(adsObject);
            adsObject.AddComponent<PayingAds>();
            var director = GameLauncher.StartAutoplay(runtime, (1, 1), takeRewards: true);
            director.Report = lines.Add;
            runtime.Scenes.LoadScene(SceneNames.Classic);
            var host = new HeadlessHost(runtime);
            // Waits up to 30 seconds for the autopilot to be attached, then lets it play for two,
            // so that the falls happen during a run.
            host.RunSeconds(30f, () => ScriptDepot.Main?.GetComponent<Autopilot>() != null);
            host.RunSeconds(2f);

            // Three falls in a row: the balls are gone with the chance left.
            var depot = ScriptDepot.Main!;
            // Calls the respawn directly instead of steering the ball off the track.
            for (var i = 0; i < 3; i++)
                depot.GameManager.RespawnPlayer();
            host.RunSeconds(240f);

            var line = Assert.Single(lines);
            Assert.Matches(@"^level 1: finished in .*, rewards 3, coins credited \d+$", line);
            // Shows that the run went on by using up the chance, not by having balls to spare.
            Assert.Equal(0, depot.GameManager.ChancesLeft);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
