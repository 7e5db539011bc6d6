using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Levels;

/// <summary>Level files with mistakes: the mistake is reported with its file and piece, and play goes on.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    private const string GoodLevel = """
        { "format": 1, "name": "Good",
          "pieces": [ { "type": "straight", "length": 20, "coins": 3 }, { "type": "finish" } ],
          "route": [ { "at": [0, 0, 0], "speed": 8 }, { "at": [0, 0, 17], "speed": 8 } ] }
        """;

    private readonly string _content = Directory.CreateTempSubdirectory("rollway-levels-").FullName;

    public void Dispose() => Directory.Delete(_content, true);

    public static TheoryData<string, string[]> BrokenPieces => new()
    {
        { """{ "type": "spiral", "turns": 3 }""", ["piece 2 (spiral)", "unknown piece type \"spiral\""] },
        { """{ "type": "curve", "radius": -2, "angle": 30 }""", ["piece 2 (curve)", "radius must be above 0"] },
        { """{ "type": "straight", "lenght": 5 }""", ["piece 2 (straight)", "lenght"] },
        { """{ "length": 5 }""", ["piece 2 (no type)", "no \"type\""] },
        { """{ "type": "coins", "count": "many" }""", ["piece 2 (coins)", "count"] },
        { "42", ["piece 2 (no type)", "must be an object"] },
    };

    [Theory]
    [MemberData(nameof(BrokenPieces))]
    public void A_broken_piece_is_reported_with_the_file_and_the_piece_and_the_rest_is_built(string piece, string[] expected)
    {
        Write("Level Data/Classic Levels/Lvl1.json", $$"""
            { "format": 1, "name": "Broken piece",
              "pieces": [ { "type": "straight", "length": 20 }, {{piece}}, { "type": "straight", "length": 10 }, { "type": "finish" } ],
              "route": [ { "at": [0, 0, 0], "speed": 8 }, { "at": [0, 0, 27], "speed": 8 } ] }
            """);
        using var harness = Harness();

        var level = harness.Runtime.Content.Load<GameObject>(LevelManager.LEVEL_DIRECTORY + "1");

        Assert.NotNull(level);
        var error = Assert.Single(harness.Errors).Text;
        Assert.Contains("Level Data/Classic Levels/Lvl1", error, StringComparison.Ordinal);
        Assert.Contains("Lvl1.json", error, StringComparison.Ordinal);
        foreach (var part in expected)
            Assert.Contains(part, error, StringComparison.Ordinal);
        Assert.EndsWith("skipped", error, StringComparison.Ordinal);
        Assert.NotNull(level!.GetComponent<LevelInfo>()!.FinishPoint);
        var parts = level.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Contains("Straight 1", parts);
        Assert.Contains("Straight 3", parts);
        Assert.DoesNotContain(parts, name => name.EndsWith(" 2", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { """{ "format": 1, "pieces": [ { "type": "straight" """, "could not be read" },
        { """[ 1, 2, 3 ]""", "could not be read" },
        { """{ "format": 2, "pieces": [] }""", "format 2" },
        { """{ "format": 1, "colour": "red", "pieces": [] }""", "could not be read" },
        { "", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_level_falls_back_to_level_one_and_the_game_keeps_running(string text, string expected)
    {
        Write("Level Data/Classic Levels/Lvl1.json", GoodLevel);
        Write("Level Data/Classic Levels/Lvl2.json", text);
        using var harness = Harness();
        LevelManager levels = null!;
        harness.LoadScene("Gameplay", _ =>
        {
            var depot = new GameObject("ScriptDepot").AddComponent<ScriptDepot>();
            depot.GameRules = new GameRules
            {
                MainLevels = new GameRules.LevelRule { TotalLevels = 2, RandomMinLevels = 1 },
                LifeRules = new GameRules.LifeRule { TotalLife = 3 },
                CoinConversion = 1,
            };
            var anchor = new GameObject("Level Anchor");
            levels = anchor.AddComponent<LevelManager>();
            levels._level_Init_Pos = anchor.Transform;
            levels.BonusManager = anchor.AddComponent<BonusManager>();
            depot.LevelManager = levels;
        });
        levels.LevelNumber = 2;

        levels.InitLevel();
        harness.Step(120);

        var errors = harness.Errors.Select(e => e.Text).ToArray();
        Assert.Contains(errors, e => e.Contains("Lvl2", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("building level 1 instead", StringComparison.Ordinal));
        Assert.Equal("Good", levels.CurrentLevel!.GetComponent<LevelInfo>()!.LevelName);
    }

    private EngineHarness Harness()
    {
        var harness = new EngineHarness(contentDirectory: _content);
        GameContent.Register(harness.Runtime);
        return harness;
    }

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
