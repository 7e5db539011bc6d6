using Rollway.Engine;

/// <summary>A level the player has reached, with its best time and the medal that time earns.</summary>
public sealed record LevelRecord(LevelPick Pick, float? BestTime, float Par, RunTimer.Medal Medal);

/// <summary>The levels the level select lists, read from the stored progress and the best times.</summary>
public static class LevelRecords
{
    /// <summary>Bonus levels that exist, numbered from 1.</summary>
    public const int BonusLevelCount = 20;

    /// <summary>
    /// The main levels up to the stored level number (at most the last main level), then every bonus
    /// level finished at least once (it has a best time), each in number order.
    /// </summary>
    public static List<LevelRecord> Reached(PreferenceStore prefs, ContentLoader content, GameRules rules, int levelNumber)
    {
        var records = new List<LevelRecord>();
        var lastMain = Math.Min(Math.Max(1, levelNumber), Math.Max(1, rules.MainLevels.TotalLevels));
        for (var n = 1; n <= lastMain; n++)
            records.Add(Read(prefs, content, new LevelPick(false, n)));
        for (var k = 1; k <= BonusLevelCount; k++)
        {
            var pick = new LevelPick(true, k);
            if (prefs.HasKey(RunTimer.BEST_TIME_PREFIX + pick.KeyName))
                records.Add(Read(prefs, content, pick));
        }
        return records;
    }

    private static LevelRecord Read(PreferenceStore prefs, ContentLoader content, LevelPick pick)
    {
        var key = RunTimer.BEST_TIME_PREFIX + pick.KeyName;
        float? best = prefs.HasKey(key) && prefs.GetFloat(key) > 0f ? prefs.GetFloat(key) : null;
        var par = content.Load<GameObject>(pick.Path)?.GetComponent<LevelInfo>()?.Par ?? 0f;
        var medal = best is { } time ? RunTimer.MedalFor(time, par) : RunTimer.Medal.None;
        return new LevelRecord(pick, best, par, medal);
    }
}
