/*
 * Checks the run timer's clock, medals, best-run records and label texts by playing whole runs on
 * a headless engine. Each run is a freshly loaded scene holding a timer, its two labels and a
 * level with a par of 20 seconds. Runs built on one harness share its preferences, which is how a
 * later run meets the records of an earlier one. Game time passes only when a test steps the
 * harness, so nothing waits on a real clock.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Game;

public sealed class RunTimerTests
{
    /// <summary>
    /// Both limits belong to the better medal: with a par of 20, gold includes 20 and silver
    /// includes 30, which is 20 × 1.5. A par of 0 gives no medal, however fast the run.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 20f, RunTimer.Medal.Gold)]
    [InlineData(20f, 20f, RunTimer.Medal.Gold)]
    [InlineData(20.1f, 20f, RunTimer.Medal.Silver)]
    [InlineData(30f, 20f, RunTimer.Medal.Silver)]
    [InlineData(30.1f, 20f, RunTimer.Medal.Bronze)]
    [InlineData(5f, 0f, RunTimer.Medal.None)]
    public void The_medal_is_gold_at_par_silver_within_half_again_and_bronze_beyond(float seconds, float par, RunTimer.Medal medal) =>
        Assert.Equal(medal, RunTimer.MedalFor(seconds, par));

    private sealed class Run
    {
        /// <summary>
        /// Building another run on the same harness loads a new scene with a new timer, while the
        /// stored preferences stay.
        /// </summary>
        public Run(EngineHarness harness)
        {
            Harness = harness;
            harness.LoadScene("Run", _ =>
            {
                var go = new GameObject("Timer");
                Timer = go.AddComponent<RunTimer>();
                var canvas = UIBuilder.CreateCanvas();
                Timer.HudTime = UIBuilder.CreateLabel(canvas.Transform, "Time", "");
                Timer.WinTimes = UIBuilder.CreateLabel(canvas.Transform, "Times", "");
                Level = new GameObject("Level").AddComponent<LevelInfo>();
                // The last segment of this path, Lvl4, ends the preference keys that the tests
                // read, such as BestTime_Lvl4.
                Level.Source = "Level Data/Classic Levels/Lvl4";
                Level.Par = 20f;
            });
        }

        public EngineHarness Harness { get; }
        public RunTimer Timer { get; private set; } = null!;
        public LevelInfo Level { get; private set; } = null!;
        public PreferenceStore Prefs => Harness.Runtime.Prefs;

        /// <summary>Plays <paramref name="seconds"/> of game time and finishes with <paramref name="coins"/>.</summary>
        public void Play(float seconds, int coins)
        {
            Timer.Begin();
            Harness.StepSeconds(seconds);
            Timer.Finish(Level, coins);
        }

    }

    [Fact]
    public void A_finish_keeps_the_best_time_and_coins_apart_and_the_clock_counts_game_time_only()
    {
        using var harness = GameHarness.Create();
        var first = new Run(harness);
        // With the time scale at 0, sixty frames leave the elapsed time at 0. The Play call below
        // begins the timer again at normal speed.
        first.Harness.Runtime.Time.TimeScale = 0f;
        first.Timer.Begin();
        harness.Step(60);
        Assert.Equal(0f, first.Timer.Elapsed);
        first.Harness.Runtime.Time.TimeScale = 1f;
        first.Play(25f, 12);

        Assert.Equal("0:25", first.Timer.HudTime!.Text);
        // The tolerance leaves room for a run being made of whole frames.
        Assert.Equal(25f, first.Prefs.GetFloat("BestTime_Lvl4"), 0.05f);
        Assert.Equal(12, first.Prefs.GetInt("BestCoins_Lvl4"));
        Assert.Equal(RunTimer.Medal.Silver, first.Timer.RunMedal);
        Assert.Equal("TIME 25.0 s   PAR 20 s   BEST 25.0 s   SILVER", first.Timer.WinTimes!.Text);
        // Nothing counts after the finish.
        harness.Step(30);
        Assert.Equal(25f, first.Timer.Elapsed, 0.05f);

        // A slower run with more coins keeps the time and takes the coins; a faster one takes the time.
        var second = new Run(harness);
        // 40 seconds is beyond the silver limit of 30, so the medal is bronze. Time and coins are
        // judged separately: 25 stays because 40 is slower, and 20 coins replace 12.
        second.Play(40f, 20);
        Assert.Equal(25f, second.Prefs.GetFloat("BestTime_Lvl4"), 0.05f);
        Assert.Equal(20, second.Prefs.GetInt("BestCoins_Lvl4"));
        Assert.Equal("TIME 40.0 s   PAR 20 s   BEST 25.0 s   BRONZE", second.Timer.WinTimes!.Text);
        var third = new Run(harness);
        third.Play(15f, 3);
        Assert.Equal(15f, third.Prefs.GetFloat("BestTime_Lvl4"), 0.05f);
        Assert.Equal(20, third.Prefs.GetInt("BestCoins_Lvl4"));
        Assert.Equal(RunTimer.Medal.Gold, third.Timer.RunMedal);
    }

    [Fact]
    public void A_stored_best_time_that_is_not_a_positive_number_is_replaced()
    {
        using var harness = GameHarness.Create();
        // Zero is lower than any time a run can take, so a plain "keep the smaller" comparison
        // would hold on to it for good.
        harness.Runtime.Prefs.SetFloat("BestTime_Lvl4", 0f);
        var run = new Run(harness);
        run.Play(30f, 1);
        Assert.Equal(30f, run.Prefs.GetFloat("BestTime_Lvl4"), 0.05f);
    }
}
