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
            while (checker._2xSlider!.Value < 1f && frames < 100)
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
}
