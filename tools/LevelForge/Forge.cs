using System.Globalization;

namespace Rollway.LevelForge;

/// <summary>Every level file the game ships, by its path under content/, with its exact text.</summary>
public static class Forge
{
    public static IEnumerable<(string RelativePath, string Text)> Files()
    {
        var main = MainLevels.All();
        for (var i = 0; i < main.Count; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            yield return ($"Level Data/Classic Levels/Lvl{n}.json", Write(main[i], $"Main level {n}, \"{main[i].Name}\"."));
        }
        for (var k = 1; k <= BonusLevels.Count; k++)
        {
            var plan = BonusLevels.For(k);
            yield return ($"BonusLevels/bonus_lvl{k.ToString(CultureInfo.InvariantCulture)}.json", Write(plan, $"Bonus level {k}, \"{plan.Name}\"."));
        }
    }

    private static string Write(LevelPlan plan, string what) =>
        LevelWriter.Write(plan.ToFile(), plan.Pieces, $"{what} Made by tools/LevelForge: edit the plan there and run it again rather than this file.");
}
