/*
 * Writes level files into a temporary content folder and checks how the level manager copes with
 * faulty ones. A broken main level must be logged with its file and field and replaced by level 1,
 * while a broken bonus level gives way to the main level of the same number. Files are written
 * before anything loads them, then a harness reads that folder and Scene supplies a level manager.
 * The level names "Good" and "Second" show which file was actually built.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Levels;

/// <summary>Level files with mistakes: the mistake is reported with its file and field, and the game plays level 1 instead.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    private const string GoodLevel = """
        { "format": 1, "name": "Good",
          "pieces": [ { "type": "straight", "length": 20, "coins": 3 }, { "type": "finish" } ],
          "route": [ { "at": [0, 0, 0], "speed": 8 }, { "at": [0, 0, 17], "speed": 8 } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance for each case, so each works in its own folder. The harness is
    /// disposed at the end of the test method, before Dispose deletes the folder.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("rollway-levels-").FullName;

    public void Dispose() => Directory.Delete(_content, true);

    /// <summary>A level 2 like the good one with <paramref name="pieces"/> between its two pieces and <paramref name="fields"/> added.</summary>
    private static string Level(string pieces = "", string fields = "", string route = """{ "at": [0, 0, 17], "speed": 8 }""") => $$"""
        { "format": 1, "name": "Second", {{fields}}
          "pieces": [ { "type": "straight", "length": 20 }, {{pieces}} { "type": "finish" } ],
          "route": [ { "at": [0, 0, 0], "speed": 8 }, {{route}} ] }
        """;

    /// <summary>
    /// Each row pairs a file's text with a fragment its error must contain. Level puts the inserted
    /// piece after a sound straight and the route argument after a sound first point, so the faulty
    /// entry has index 1 in both lists. 1e999 is well-formed JSON but too large for a
    /// floating-point number, so it reads as Infinity and must be caught by the range checks, not
    /// by the parser.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        // Files that do not read at all.
        { """{ "format": 1, "pieces": [ { "type": "straight" """, "could not be read" },
        { """[ 1, 2, 3 ]""", "could not be read" },
        { """{ "format": 2, "pieces": [] }""", "is in format 2" },
        { """{ "format": 1, "colour": "red", "pieces": [] }""", "could not be read" },
        { "", "could not be read" },
        { Level(route: """{ "at": [0, 1e999, 17], "speed": 8 }"""), "route[1].at" },
        // Pieces that cannot be read or whose values are wrong.
        { Level("""{ "type": "spiral", "turns": 3 },"""), "pieces[1].type \"spiral\" is not a piece kind" },
        { Level("""{ "length": 5 },"""), "pieces[1].type is missing" },
        { Level("42,"), "pieces[1] must be an object, not number" },
        { Level("""{ "type": "straight", "lenght": 5 },"""), "pieces[1].lenght (straight)" },
        { Level("""{ "type": "coins", "count": "many" },"""), "pieces[1].count (coins)" },
        { Level("""{ "type": "curve", "radius": -2, "angle": 30 },"""), "pieces[1].radius must be above 0, not -2" },
        { Level("""{ "type": "straight", "length": 1e999 },"""), "pieces[1].length must be a finite number, not Infinity" },
        { Level("""{ "type": "lift", "travel": -1e999 },"""), "pieces[1].travel must be a finite number, not -Infinity" },
        { Level("""{ "type": "post", "at": [100000, 0, 3] },"""), "pieces[1].at[0] must be within -10000..10000, not 100000" },
        { Level("""{ "type": "wall", "at": [0, 0, 3], "size": [0, 1, 1] },"""), "pieces[1].size[0] must be within 0.05..100, not 0" },
        { Level("""{ "type": "mixZone", "radius": 8 },"""), "pieces[1].snapshot must name a snapshot of the mix" },
        // The file's own numbers, texts and lists.
        { Level(fields: """ "heading": 1e999, """), "heading must be a finite number, not Infinity" },
        { Level(fields: """ "par": -3, """), "par must be within 0..3600, not -3" },
        { Level(fields: """ "width": 0, """), "width must be within 0.5..40, not 0" },
        { Level(route: """{ "at": [0, 0, 17], "speed": 1e999 }"""), "route[1].speed must be a finite number" },
        { Level(route: "null"), "route[1] must be given, not null" },
        { """{ "format": 1, "pieces": null, "route": [] }""", "pieces must be given, not null" },
        { Level(fields: """ "look": null, """), "look must be given, not null" },
        { Level(fields: """ "name": null, """), "name must be given, not null" },
        { Level(fields: """ "look": { "fogEnd": 1e999 }, """), "look.fogEnd must be a finite number" },
        { Level(fields: """ "look": { "skyTop": "#GG0000" }, """), "look.skyTop '#GG0000' is not a colour" },
        { Level(fields: """ "look": { "floor": ["#FFFFFF", null] }, """), "look.floor[1] must be given, not null" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_reported_with_the_field_and_falls_back_to_level_one(string text, string expected)
    {
        // Level 1 must exist and be sound, as it is what the manager falls back to.
        Write("Level Data/Classic Levels/Lvl1.json", GoodLevel);
        Write("Level Data/Classic Levels/Lvl2.json", text);
        using var harness = Harness();
        // Bonus levels are switched off so that level 2 is certain to come from the main level
        // folder.
        var levels = Scene(harness, bonusEvery: 0);
        levels.LevelNumber = 2;

        levels.InitLevel();
        harness.Step(120);

        var errors = harness.Errors.Select(e => e.Text).ToArray();
        // A single error must hold both the file and the expected fragment; finding them in two
        // separate messages is not enough.
        Assert.Contains(errors, e => e.StartsWith("Level 'Level Data/Classic Levels/Lvl2' (Lvl2.json)", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("building level 1 instead", StringComparison.Ordinal));
        Assert.Equal("Good", levels.CurrentLevel!.GetComponent<LevelInfo>()!.LevelName);
        // The problem stays readable on the manager after the fallback has been built, and it
        // still names the level that failed.
        Assert.StartsWith("Lvl2.json", levels.BuildProblem, StringComparison.Ordinal);
        Assert.Contains(expected, levels.BuildProblem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_level_builds_every_piece_with_no_problem()
    {
        // The inserted piece ends with a comma because Level places it directly before the finish
        // piece.
        Write("Level Data/Classic Levels/Lvl2.json", Level("""{ "type": "straight", "length": 10 },"""));
        using var harness = Harness();

        // Loads through the content system alone, with no scene or level manager, so nothing can
        // fall back and hide a failure.
        var level = harness.Runtime.Content.Load<GameObject>(LevelManager.LEVEL_DIRECTORY + "2");

        Assert.NotNull(level);
        Assert.Null(harness.Runtime.Content.Problem(LevelManager.LEVEL_DIRECTORY + "2"));
        var parts = level!.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        // Pieces are numbered by kind: the template's own straight is the first and the inserted
        // one the second.
        Assert.Contains("Straight 1", parts);
        Assert.Contains("Straight 2", parts);
    }

    [Fact]
    public void A_broken_bonus_level_gives_the_main_level_and_says_why_the_bonus_was_not_built()
    {
        Write("Level Data/Classic Levels/Lvl2.json", Level());
        Write("BonusLevels/bonus_lvl2.json", Level(fields: """ "par": 1e999, """));
        using var harness = Harness();
        // A bonus every 2 levels makes one due at level 2, so the broken bonus file is tried
        // before the main level.
        var levels = Scene(harness, bonusEvery: 2);
        levels.LevelNumber = 2;

        levels.InitLevel();

        Assert.Equal("Second", levels.CurrentLevel!.GetComponent<LevelInfo>()!.LevelName);
        // The text must match in full: the problem kept is that of the bonus file, even though the
        // main level was built without trouble.
        Assert.Equal("bonus_lvl2.json: par must be a finite number, not Infinity", levels.BuildProblem);
    }

    /// <summary>A gameplay scene with two main levels and a bonus level every <paramref name="bonusEvery"/> (0: none).</summary>
    private static LevelManager Scene(EngineHarness harness, int bonusEvery)
    {
        // The callback runs before LoadScene returns, so the variable is set by the time it is
        // handed back.
        LevelManager levels = null!;
        harness.LoadScene("Gameplay", _ =>
        {
            var depot = new GameObject("ScriptDepot").AddComponent<ScriptDepot>();
            // The rules are built in code, with two main levels so that level 2 is within range.
            // With bonusEvery at 0 the bonus rule is off.
            depot.GameRules = new GameRules
            {
                MainLevels = new GameRules.LevelRule { TotalLevels = 2, RandomMinLevels = 1 },
                BonusLevels = new GameRules.BonusLevelRule { AllowBonusLevel = bonusEvery > 0, ShowBonusAfterMainLevel = bonusEvery },
                LifeRules = new GameRules.LifeRule { TotalLife = 3 },
                CoinConversion = 1,
            };
            var anchor = new GameObject("Level Anchor");
            levels = anchor.AddComponent<LevelManager>();
            // The level is placed at the anchor's own transform. Nothing in this scene calls
            // InitLevel at start, so a test can set the level number first and then build.
            levels._level_Init_Pos = anchor.Transform;
            levels.BonusManager = anchor.AddComponent<BonusManager>();
            depot.LevelManager = levels;
        });
        return levels;
    }

    private EngineHarness Harness()
    {
        // Points the content at the temporary folder and registers the game's readers, which
        // loading a level file depends on. The caller disposes the harness.
        var harness = new EngineHarness(contentDirectory: _content);
        GameContent.Register(harness.Runtime);
        return harness;
    }

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_content, relative);
        // The relative path contains subfolders that a new temporary folder lacks, and
        // WriteAllText does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
