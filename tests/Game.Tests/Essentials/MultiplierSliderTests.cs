/*
 * Checks the bonus bar on which a needle sweeps back and forth and picks the multiplier it stands
 * at. Scene builds a checker with its slider and the given multipliers; a test then either places
 * the needle by hand and calls CheckValues, or starts the sweep and steps frames. Since the sweep
 * runs on real time, the tests compare the needle with the sum of frame lengths, not with game
 * time.
 */
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Essentials;

public sealed class MultiplierSliderTests
{
    private static (EngineHarness, _2xSliderChecker) Scene(params float[] multipliers)
    {
        var harness = GameHarness.Create(_ => { });
        var canvas = UIBuilder.CreateCanvas();
        var checker = new GameObject("2x").AddComponent<_2xSliderChecker>();
        checker._2xSlider = UIBuilder.CreateSlider(canvas.Transform, "Needle");
        checker._multipliers = multipliers;
        return (harness, checker);
    }

    /// <summary>
    /// The rows fit five marks at 0, 0.25, 0.5, 0.75 and 1, with the nearest one winning. So 0.125,
    /// exactly between the first two, still gives 2, while 0.376, just past the 0.375 between the
    /// second and third, gives 4; five equal parts would give 3 there.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(0.125f, 2f)]
    [InlineData(0.376f, 4f)]
    [InlineData(1f, 2f)]
    public void The_needle_picks_the_multiplier_whose_stretch_it_stands_in(float needle, float expected)
    {
        var (harness, checker) = Scene(2, 3, 4, 3, 2);
        using (harness)
        {
            checker._2xSlider!.Value = needle;
            checker.CheckValues();
            Assert.Equal(expected, checker.GiveValue);
        }
    }

    [Fact]
    public void One_sweep_takes_its_duration_of_real_time_even_while_the_game_is_paused_and_starts_once()
    {
        var (harness, checker) = Scene(1, 2, 3);
        using (harness)
        {
            var label = UIBuilder.CreateLabel(checker.Transform, "Multiplier", "", 40, Color.White);
            harness.Runtime.Time.TimeScale = 0f;
            checker.StartMultiplier(label);
            var frames = 0;
            // The frame limit ends the loop if the needle never arrives, and the range check below
            // then fails.
            while (checker._2xSlider!.Value < 0.999f && frames < 100)
            {
                harness.Step();
                frames++;
            }
            // 0.5 s at 60 frames a second, counting the step the sweep makes as it starts.
            Assert.InRange(frames, 28, 31);
            Assert.Equal("3", label.Text);

            checker.StartMultiplier(null);
            var value = checker.GiveValue;
            var stoppedAt = checker._2xSlider.Value;
            // A needle still sweeping would cover 0.2 / 0.5 = 0.4 of the bar in this time, so an
            // unchanged value shows that the second call left it standing.
            harness.StepSeconds(0.2f);
            Assert.Equal(value, checker.GiveValue);
            Assert.Equal(stoppedAt, checker._2xSlider.Value);
        }
    }

    [Fact]
    public void An_empty_bar_marks_the_needle_started_but_never_sweeps()
    {
        var (harness, checker) = Scene();
        using (harness)
        {
            checker.StartMultiplier(null);
            harness.StepSeconds(0.3f);
            Assert.Equal(0f, checker._2xSlider!.Value);
            Assert.Equal(0f, checker.GiveValue);
        }
    }

    [Fact]
    public void Over_uneven_frames_the_needle_sweeps_out_and_back_without_dwelling_at_either_end()
    {
        var (harness, checker) = Scene(2, 3, 4, 3, 2);
        using (harness)
        {
            // Frames of 10, 37 and 23 ms in turn: ends are passed in mid-frame, several times each.
            var hosts = new[] { 0.010f, 0.037f, 0.023f }.Select(d => new HeadlessHost(harness.Runtime, d)).ToArray();
            checker.StartMultiplier((Label?)null);
            harness.Step();
            // Still on the way out: the needle shows how long it has swept.
            var swept = checker._2xSlider!.Value * 0.5;
            var atEnd = 0;
            var turns = 0;
            var previous = checker._2xSlider.Value;
            var rising = true;
            // 300 frames are 100 rounds of 70 ms, so 7 s or 14 sweeps, each ending in one turn.
            for (var i = 0; i < 300; i++)
            {
                // The three hosts drive the same runtime with different frame lengths, so taking
                // them in turn makes the frames uneven.
                var host = hosts[i % hosts.Length];
                host.Step();
                swept += host.FrameDelta;
                var value = checker._2xSlider.Value;
                // A full trip is 0.5 s out and 0.5 s back, so whole seconds drop out: after 1.3 s
                // the needle stands where it did after 0.3 s, at 0.6.
                Assert.Equal(_2xSliderChecker.NeedleAt((float)(swept % 1.0), 0.5f), value, 3);
                // Counts frames in a row at an end. One is allowed, since a frame may land exactly
                // there; two would mean the needle waited.
                atEnd = value is <= 0f or >= 1f ? atEnd + 1 : 0;
                Assert.True(atEnd <= 1, $"the needle stood at an end for {atEnd} frames");
                // An unchanged value is skipped, as it would otherwise read as falling and count
                // as a turn.
                if (value != previous && value > previous != rising)
                {
                    rising = !rising;
                    turns++;
                }
                previous = value;
            }
            // About 7 s of sweeping at half a second a sweep.
            Assert.InRange(turns, 13, 15);
        }
    }

    [Fact]
    public void The_plain_text_start_sweeps_without_writing_its_text_and_the_demo_pays_ten_coins_times_the_value()
    {
        var (harness, checker) = Scene(2, 5);
        using (harness)
        {
            var canvas = UIBuilder.CreateCanvas();
            var demo = new GameObject("Demo").AddComponent<Demo2X>();
            demo._2xMultiplier = checker;
            demo._multiplierText = UIBuilder.CreatePlainText(canvas.Transform, "Multiplier", "x");
            demo._finalText = UIBuilder.CreatePlainText(canvas.Transform, "Final", "");
            // After 0.5 s the needle is near the top. With two multipliers the upper half picks 5,
            // so a frame more or less does not change the payout of 5 * 10 = 50.
            harness.StepSeconds(0.5f);
            Assert.True(checker.IsSweeping);
            Assert.Equal("x", demo._multiplierText.Text);

            demo._2XBtn();
            Assert.False(checker.IsSweeping);
            Assert.Equal("50 Coins Received", demo._finalText.Text);
        }
    }
}
