/*
 * Makes the level paths from fixed counts and not from a directory scan, so a new numbered level
 * is tested only once its count here is raised. All joins the three groups into theory data, 54
 * cases in all, and the generator test compares its file count with the same groups.
 */
using System.Globalization;

namespace Rollway.Game.Tests.Levels;

/// <summary>The resource paths of every level the rules can ask for.</summary>
internal static class ShippedLevels
{
    public const int MainCount = 30;
    public const int BonusCount = 20;

    public static IEnumerable<string> MainLevels() =>
        Enumerable.Range(1, MainCount).Select(n => LevelManager.LEVEL_DIRECTORY + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// BONUS_LEVEL_DIRECTORY is a format string that takes the number, while LEVEL_DIRECTORY is a
    /// prefix the number is appended to.
    /// </summary>
    public static IEnumerable<string> Bonus() =>
        Enumerable.Range(1, BonusCount).Select(k => string.Format(CultureInfo.InvariantCulture, BonusManager.BONUS_LEVEL_DIRECTORY, k));

    /// <summary>The tracks of the tutorial and the mini mode.</summary>
    public static IEnumerable<string> ModeLevels() =>
        ["Level Data/Tutorial/Tutorial", .. Enumerable.Range(1, 3).Select(n => "Level Data/Mini Tracks/Mini" + n.ToString(CultureInfo.InvariantCulture))];

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var path in MainLevels().Concat(Bonus()).Concat(ModeLevels()))
            data.Add(path);
        return data;
    }
}
