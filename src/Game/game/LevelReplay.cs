using System.Runtime.CompilerServices;
using Rollway.Engine;

/// <summary>A level the player can pick by hand: main level n, or bonus level n.</summary>
public readonly record struct LevelPick(bool Bonus, int Number)
{
    /// <summary>The level's resource path.</summary>
    public string Path => Bonus
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, BonusManager.BONUS_LEVEL_DIRECTORY, Number)
        : LevelManager.LEVEL_DIRECTORY + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level's file name, as the best-time keys name it ("Lvl3", "bonus_lvl5").</summary>
    public string KeyName => RunTimer.KeyName(Path);
}

/// <summary>
/// The level the player chose to replay from the level select. It outlives the scene reloads of one
/// run of the game (retry and restart replay it again) and ends when the replay is won or skipped;
/// it is never stored, so the next start of the game plays the player's own level again.
/// </summary>
public static class LevelReplay
{
    private static readonly ConditionalWeakTable<Runtime, StrongBox<LevelPick?>> _chosen = new();

    public static LevelPick? Chosen(Runtime runtime) => _chosen.TryGetValue(runtime, out var box) ? box.Value : null;

    public static void Choose(Runtime runtime, LevelPick? pick) => _chosen.GetOrCreateValue(runtime).Value = pick;

    public static void End(Runtime runtime) => Choose(runtime, null);
}
