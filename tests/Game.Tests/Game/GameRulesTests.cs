/*
 * Checks how game rules are read from JSON text: a value out of range is moved to the nearest
 * allowed one and reported, while good values come back unchanged with nothing logged. Both tests
 * start from the same valid text and go through one helper, which writes it to a temporary file
 * and returns the rules together with the lines logged during the read. The range test spoils one
 * value per case, so a failure points at one rule.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Game;

public sealed class GameRulesTests
{
    private const string Shipped = """
        {
          "MainLevels": { "TotalLevels": 10, "RandomMinLevels": 4 },
          "BonusLevels": { "AllowBonusLevel": true, "GenericRules": { "TotalLevels": 20, "RandomMinLevels": 1 }, "ShowBonusAfterMainLevel": 5 },
          "LifeRules": { "TotalLife": 3, "ChanceLimit": 1, "ShowSkipButtonAfter": 2 },
          "CoinConversion": 1,
          "WinAnimDuration": 2.0
        }
        """;

    /// <summary>
    /// Each row replaces one name and value in the valid text. The old value belongs to the search
    /// text because TotalLevels and RandomMinLevels occur twice: 10 and 4 select the main levels,
    /// while 20 and 1 under the bonus rules stay untouched.
    /// </summary>
    public static TheoryData<string, string, string, Func<GameRules, object>, object> OutOfRange => new()
    {
        { "no lives", "\"TotalLife\": 3", "\"TotalLife\": 0", r => r.LifeRules.TotalLife, 1 },
        { "a random range above the level count", "\"RandomMinLevels\": 4", "\"RandomMinLevels\": 40", r => r.MainLevels.RandomMinLevels, 10 },
        { "a random range below level 1", "\"RandomMinLevels\": 4", "\"RandomMinLevels\": 0", r => r.MainLevels.RandomMinLevels, 1 },
        { "no levels", "\"TotalLevels\": 10", "\"TotalLevels\": 0", r => r.MainLevels.TotalLevels, 1 },
        { "negative chances", "\"ChanceLimit\": 1", "\"ChanceLimit\": -2", r => r.LifeRules.ChanceLimit, 0 },
        { "a coin worth nothing", "\"CoinConversion\": 1", "\"CoinConversion\": 0", r => r.CoinConversion, 1 },
        { "a negative win show", "\"WinAnimDuration\": 2.0", "\"WinAnimDuration\": -1", r => r.WinAnimDuration, 0f },
        { "a negative bonus interval", "\"ShowBonusAfterMainLevel\": 5", "\"ShowBonusAfterMainLevel\": -5", r => r.BonusLevels.ShowBonusAfterMainLevel, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_reported_and_brought_into_range_so_the_game_can_play(string _, string shipped, string edited, Func<GameRules, object> read, object expected)
    {
        var (rules, lines) = Read(Shipped.Replace(shipped, edited, StringComparison.Ordinal));
        Assert.Equal(expected, read(rules));
        // The line names the field that was out of range.
        var field = edited.Split('"')[1];
        // Other lines are tolerated, since one edit can upset a second value: with TotalLevels at
        // 0, the random minimum of 4 lies above the level count as well.
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Rules ", StringComparison.Ordinal) && l.Text.Contains(field, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_values_are_read_as_they_stand_without_a_line()
    {
        var (rules, lines) = Read(Shipped);
        Assert.Equal((10, 4), (rules.MainLevels.TotalLevels, rules.MainLevels.RandomMinLevels));
        Assert.Equal((3, 1, 2), (rules.LifeRules.TotalLife, rules.LifeRules.ChanceLimit, rules.LifeRules.ShowSkipButtonAfter));
        Assert.Empty(lines);
    }

    private static (GameRules Rules, LogLine[] Lines) Read(string text)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            var log = new Logger();
            var lines = new RingBufferSink();
            log.AddSink(lines);
            // Tuple elements are evaluated from left to right, so the read has done its logging
            // before the snapshot is taken.
            return (GameRules.Read(file, log), lines.Snapshot());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
