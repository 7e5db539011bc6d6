/*
 * Writes the load time of four levels, loaded in turn through one harness, and then the harness's
 * errors to the test output. Nothing is asserted: a level that loads as null is printed as "null",
 * and only an exception fails the test.
 */
using System.Diagnostics;
using Rollway.Engine;
using Xunit.Abstractions;

namespace Rollway.Game.Tests.Levels;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var harness = GameHarness.Create(_ => { });
        foreach (var path in new[] { "Level Data/Classic Levels/Lvl1", "Level Data/Classic Levels/Lvl5", "Level Data/Classic Levels/Lvl10", "BonusLevels/bonus_lvl3" })
        {
            var sw = Stopwatch.StartNew();
            var level = harness.Runtime.Content.Load<GameObject>(path);
            output.WriteLine($"{path}: {(level == null ? "null" : level.Name)} in {sw.ElapsedMilliseconds} ms");
        }
        foreach (var e in harness.Errors)
            output.WriteLine(e.Text);
    }
}
