/*
 * Pairs each level's path with its text, in the order main, bonus, tutorial, mini. It is an
 * iterator, so plans are built and serialised only as the caller enumerates, and a second
 * enumeration builds them again.
 */
using System.Globalization;

namespace Rollway.LevelForge;

/// <summary>Every level file the game ships, by its path under content/, with its exact text.</summary>
public static class Forge
{
    public static IEnumerable<(string RelativePath, string Text)> Files()
    {
        var main = MainLevels.All();
        // List position gives the file number: main[0] becomes Lvl1.json, so a plan inserted in
        // the middle renumbers the ones after it.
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
        var tutorial = ModeLevels.Tutorial();
        yield return ($"{ModeLevels.TutorialPath}.json", Write(tutorial, $"The tutorial, \"{tutorial.Name}\"."));
        var mini = ModeLevels.Mini();
        for (var i = 0; i < mini.Count; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            yield return ($"{ModeLevels.MiniPath}{n}.json", Write(mini[i], $"Mini-mode track {n}, \"{mini[i].Name}\"."));
        }
    }

    /// <summary>
    /// The closing note goes into the level text to send editors back to the plan, since another
    /// run produces the text afresh.
    /// </summary>
    private static string Write(LevelPlan plan, string what) =>
        LevelWriter.Write(plan.ToFile(), plan.Pieces, $"{what} Made by tools/LevelForge: edit the plan there and run it again rather than this file.");
}
