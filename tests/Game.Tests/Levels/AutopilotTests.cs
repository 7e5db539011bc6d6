/*
 * Plays the shipped main and bonus levels from start to finish with the autopilot, then checks
 * what the win stored. Each case builds its own AutopilotScene, and Finish drives it until the
 * report and the win have both arrived. Only after that are the stored level and coins read.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Rollway.Game.Tests.Levels;

public sealed class AutopilotTests(ITestOutputHelper output)
{
    public static TheoryData<int> MainLevels => new(Enumerable.Range(1, ShippedLevels.MainCount));

    public static TheoryData<int> BonusLevels => new(Enumerable.Range(1, ShippedLevels.BonusCount));

    [Theory]
    [MemberData(nameof(MainLevels))]
    public void The_autopilot_finishes_every_main_level_and_the_win_advances_the_level_and_credits_the_coins(int level)
    {
        using var scene = new AutopilotScene(level);

        var report = Finish(scene, level);

        Assert.False(scene.Depot.LevelManager.BonusManager.BonusLevelActivated);
        Assert.Equal(scene.Level.Source, LevelManager.LEVEL_DIRECTORY + level.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(level + 1, scene.StoredLevel);
        Assert.Equal(report.Coins * scene.Depot.GameRules.CoinConversion, scene.StoredCoins);
        Assert.True(report.Coins > 0);
    }

    [Theory]
    [MemberData(nameof(BonusLevels))]
    public void The_autopilot_finishes_every_bonus_level_and_completing_it_advances_the_level(int bonus)
    {
        // Bonus 20 is reached through the random draw from 1..20 past level 19.
        using var scene = new AutopilotScene(bonus, bonus: true, random: new GameHarness.ScriptedRandom(bonus));

        var report = Finish(scene, bonus);

        // The colon after the number keeps "Bonus 1" from matching a name such as "Bonus 10:".
        Assert.StartsWith(string.Create(CultureInfo.InvariantCulture, $"Bonus {bonus}:"), scene.Level.LevelName, StringComparison.Ordinal);
        Assert.Equal(bonus + 1, scene.StoredLevel);
        Assert.Equal(report.Coins, scene.StoredCoins);
        Assert.True(scene.Depot.LevelManager.BonusManager.IsBonusLevelCompleted);
    }

    private AutopilotReport Finish(AutopilotScene scene, int number)
    {
        // A par of 20 gives a limit of 90 seconds. Play gets 5 seconds more, so a run slightly
        // over the limit still returns a report and fails with its details.
        var limit = scene.Level.Par * 3f + 30f;
        var report = scene.Play(limit + 5f);
        Assert.NotNull(report);
        output.WriteLine(report!.Line(number));
        Assert.True(report.Finished, report.Line(number));
        Assert.True(report.Seconds <= limit, report.Line(number));
        // The win may follow the finish by up to 300 frames, five seconds at 60 frames a second.
        // One more frame then runs before the callers read the stored values.
        Assert.True(scene.Harness.StepUntil(() => scene.Won, 60 * 5), "the win did not come after the finish");
        scene.Harness.Step();
        return report;
    }
}
