/*
 * Checks which level is built for a stored level number, and how main and bonus levels share that
 * number. The scene helper registers empty templates under the paths the managers load from and
 * wires a level manager, a bonus manager and the given rules into a gameplay scene. A test then
 * sets the level number or the bonus flags, calls InitLevel and recognises the result by its name,
 * since each template's root is named after its path. Progress lives in the harness's preferences,
 * so tests read the keys there to see what was stored.
 */
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Game;

public sealed class LevelProgressionTests
{
    /// <summary>
    /// With the defaults, levels 1 to 10 are played in order, later ones are drawn from 4 to 10,
    /// and multiples of 5 are bonus levels. Tests about main levels pass an interval of 1000 to
    /// keep the multiple rule out of their way.
    /// </summary>
    private static GameRules Rules(int total = 10, int randomMin = 4, int bonusEvery = 5, bool allowBonus = true) => new()
    {
        MainLevels = new GameRules.LevelRule { TotalLevels = total, RandomMinLevels = randomMin },
        BonusLevels = new GameRules.BonusLevelRule { AllowBonusLevel = allowBonus, ShowBonusAfterMainLevel = bonusEvery },
        LifeRules = new GameRules.LifeRule { TotalLife = 3, ChanceLimit = 1, ShowSkipButtonAfter = 2 },
        CoinConversion = 1,
        WinAnimDuration = 2f,
    };

    /// <summary>
    /// A gameplay scene with a depot, a level anchor and level templates named after their paths; with
    /// <paramref name="contentDirectory"/> the shipped level files are out of reach, so only the templates exist.
    /// </summary>
    private static (EngineHarness Harness, LevelManager Levels) Scene(GameRules rules, IRandom? random = null, int mainLevels = 20, int bonusLevels = 20, string? contentDirectory = null)
    {
        // Assigned inside the scene callback, which has to run before LoadScene returns; the
        // null-forgiving return below relies on that.
        LevelManager? levels = null;
        var harness = GameHarness.Create(random: random, contentDirectory: contentDirectory);
        for (var i = 1; i <= mainLevels; i++)
            RegisterLevel(harness, LevelManager.LEVEL_DIRECTORY + i.ToString(CultureInfo.InvariantCulture));
        for (var i = 1; i <= bonusLevels; i++)
            RegisterLevel(harness, string.Format(CultureInfo.InvariantCulture, BonusManager.BONUS_LEVEL_DIRECTORY, i));
        // The rules and both managers are connected while the scene is being composed, so they are
        // in place before a test calls InitLevel.
        harness.LoadScene("Gameplay", _ =>
        {
            var depot = new GameObject("ScriptDepot").AddComponent<ScriptDepot>();
            depot.GameRules = rules;
            var anchor = new GameObject("Level Anchor");
            levels = anchor.AddComponent<LevelManager>();
            levels._level_Init_Pos = anchor.Transform;
            levels.BonusManager = anchor.AddComponent<BonusManager>();
            depot.LevelManager = levels;
        });
        return (harness, levels!);
    }

    private static void RegisterLevel(EngineHarness harness, string path) =>
        harness.Runtime.Content.RegisterTemplate(path, root => root.Name = path);

    [Fact]
    public void A_fresh_install_reads_level_one_without_creating_keys()
    {
        var (harness, levels) = Scene(Rules());
        using (harness)
        {
            Assert.Equal(1, levels.LevelNumber);
            Assert.False(levels.BonusManager.ShouldShowBonusLevel);
            Assert.False(levels.BonusManager.IsBonusLevelCompleted);
            // Reading the number and both flags must rely on defaults; a getter that stored its
            // default would leave a key here.
            Assert.Empty(harness.Runtime.Prefs.Keys());
        }
    }

    /// <summary>
    /// A stored number below 1 counts as 1 before the advance, so 0 and int.MinValue both end at 2.
    /// At int.MaxValue the advance stays put, where a plain increment would wrap to a negative
    /// number.
    /// </summary>
    public static TheoryData<int, bool, int> StoredLevelCases => new()
    {
        // stored level, bonus level (completed) or main level (incremented), level read after the advance
        { 7, false, 8 },
        { int.MaxValue - 1, false, int.MaxValue },
        { int.MaxValue, false, int.MaxValue },
        { int.MaxValue, true, int.MaxValue },
        { 0, false, 2 },
        { int.MinValue, true, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredLevelCases))]
    public void The_level_number_never_reads_below_one_nor_wraps_past_the_last_number(int stored, bool bonus, int after)
    {
        var (harness, levels) = Scene(Rules(bonusEvery: 1000));
        using (harness)
        {
            // Written straight to the preferences, so the value reaches the getters exactly as
            // stored, without passing through the LevelNumber setter.
            harness.Runtime.Prefs.SetInt(LevelManager.LEVEL_PREF, stored);
            Assert.Equal(Math.Max(1, stored), levels.LevelNumber);
            Assert.Equal(Math.Max(1, stored), levels.BonusManager.BonusLevel);
            if (bonus)
                levels.BonusManager.BonusLevelCompleted();
            else
                levels.IncrementLevel();
            Assert.Equal(after, harness.Runtime.Prefs.GetInt(LevelManager.LEVEL_PREF));
        }
    }

    /// <summary>
    /// The order of the rules shows in the rows: a ban beats everything, an unfinished bonus level
    /// is due at any number even after one was completed, and completion switches off the multiple
    /// rule. An interval of 0 means no multiple is ever due, so it must not be used as a divisor.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool> BonusDueCases => new()
    {
        // level, every N, allowed, should show (left unfinished), completed, due
        { 5, 5, true, false, false, true },
        { 4, 5, true, false, false, false },
        { 10, 5, true, false, false, true },
        { 15, 5, true, false, true, false },
        { 7, 5, true, true, false, true },
        { 7, 5, true, true, true, true },
        { 5, 5, false, true, false, false },
        { 5, 0, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(BonusDueCases))]
    public void A_bonus_level_is_due_by_the_multiple_rule_or_when_left_unfinished(int level, int every, bool allowed, bool shouldShow, bool completed, bool due)
    {
        var (harness, levels) = Scene(Rules(bonusEvery: every, allowBonus: allowed));
        using (harness)
        {
            levels.LevelNumber = level;
            levels.BonusManager.ShouldShowBonusLevel = shouldShow;
            levels.BonusManager.IsBonusLevelCompleted = completed;
            Assert.Equal(due, levels.BonusManager.CanShowBonuslevel);
        }
    }

    [Fact]
    public void Levels_one_to_four_build_main_levels_and_level_five_builds_bonus_level_five()
    {
        var (harness, levels) = Scene(Rules());
        using (harness)
        {
            // The same manager builds level after level, so the activated flag must be false after
            // each main level and true only once level 5 is built.
            for (var n = 1; n <= 4; n++)
            {
                levels.LevelNumber = n;
                levels.InitLevel();
                Assert.Equal($"Level Data/Classic Levels/Lvl{n}", levels.CurrentLevel!.Name);
                Assert.False(levels.BonusManager.BonusLevelActivated);
                Assert.Same(levels.Transform, levels.CurrentLevel.Transform.Parent);
            }
            levels.LevelNumber = 5;
            levels.InitLevel();
            Assert.Equal("BonusLevels/bonus_lvl5", levels.CurrentLevel!.Name);
            Assert.True(levels.BonusManager.BonusLevelActivated);
            // Building the bonus level already marks it as unfinished, so leaving the game midway
            // makes it due again. The flag is stored as the text True or False.
            Assert.Equal("True", harness.Runtime.Prefs.GetString(BonusManager.BonusLevelIncompleteStr));
        }
    }

    [Fact]
    public void Past_the_last_level_a_main_level_is_drawn_from_the_upper_range_on_every_build()
    {
        // Two draws are scripted for the two builds at level 25; the third build, at level 20,
        // must not ask for one.
        var random = new GameHarness.ScriptedRandom(7, 20);
        var (harness, levels) = Scene(Rules(total: 20, randomMin: 5, bonusEvery: 1000), random);
        using (harness)
        {
            levels.LevelNumber = 25;
            levels.InitLevel();
            Assert.Equal("Level Data/Classic Levels/Lvl7", levels.CurrentLevel!.Name);
            levels.InitLevel();
            Assert.Equal("Level Data/Classic Levels/Lvl20", levels.CurrentLevel!.Name);
            // The upper bound of a draw is exclusive: 5 to 21 covers levels 5 to 20, so the last
            // level can still be drawn.
            Assert.All(random.Asked, a => Assert.Equal((5, 21), a));

            // Level 20 equals the total and is therefore not past the end: it is built directly
            // and the count of draws stays at two.
            levels.LevelNumber = 20;
            levels.InitLevel();
            Assert.Equal("Level Data/Classic Levels/Lvl20", levels.CurrentLevel!.Name);
            Assert.Equal(2, random.Asked.Count);
        }
    }

    /// <summary>
    /// For level 19 the scripted draw of 0 would give the wrong index if it were used, which shows
    /// that the number itself is taken. From 20 on, the draw decides.
    /// </summary>
    [Theory]
    [InlineData(19, 0, 19)]
    [InlineData(20, 13, 13)]
    [InlineData(40, 1, 1)]
    public void The_bonus_index_is_the_level_number_up_to_nineteen_then_random(int level, int draw, int expectedIndex)
    {
        // An interval of 1 makes each of these levels a bonus level.
        var (harness, levels) = Scene(Rules(bonusEvery: 1), new GameHarness.ScriptedRandom(draw));
        using (harness)
        {
            levels.LevelNumber = level;
            levels.InitLevel();
            Assert.Equal($"BonusLevels/bonus_lvl{expectedIndex}", levels.CurrentLevel!.Name);
        }
    }

    [Fact]
    public void Completing_a_bonus_level_advances_the_shared_level_number_and_turns_the_multiple_rule_off()
    {
        var (harness, levels) = Scene(Rules());
        using (harness)
        {
            // Level 10 is a multiple of 5, so a bonus level is built and marked unfinished before
            // it is completed; completion has to clear that mark again.
            levels.LevelNumber = 10;
            levels.InitLevel();
            levels.BonusManager.BonusLevelCompleted();

            Assert.Equal(11, levels.LevelNumber);
            Assert.Equal(11, levels.BonusManager.BonusLevel);
            Assert.Equal("True", harness.Runtime.Prefs.GetString(BonusManager.BonusLevelCompletedStr));
            Assert.Equal("False", harness.Runtime.Prefs.GetString(BonusManager.BonusLevelIncompleteStr));
            // 15 is a multiple of 5 and would be due on a fresh install; the completed flag is
            // what stops it.
            levels.LevelNumber = 15;
            Assert.False(levels.BonusManager.CanShowBonuslevel);
        }
    }

    [Fact]
    public void A_missing_level_is_an_error_and_level_one_is_built_instead()
    {
        // With a total of 60, level 46 is within range, so it is looked up by its own number
        // instead of being replaced by a random draw.
        var (harness, levels) = Scene(Rules(total: 60, bonusEvery: 1000), mainLevels: 3);
        using (harness)
        {
            levels.LevelNumber = 46;
            levels.InitLevel();
            Assert.Equal("Level Data/Classic Levels/Lvl1", levels.CurrentLevel!.Name);
            Assert.Contains(harness.Errors, l => l.Text.Contains("Level 46 could not be loaded", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Level 5 is due by the multiple rule and level 7 because it was left unfinished. The main
    /// level built instead keeps the same number, except that numbers below 1 give level 1.
    /// </summary>
    [Theory]
    [InlineData(5, false, "Lvl5")]
    [InlineData(7, true, "Lvl7")]
    [InlineData(0, false, "Lvl1")]
    [InlineData(-5, false, "Lvl1")]
    public void A_bonus_level_that_cannot_be_built_falls_back_to_a_main_level_in_every_flag(int level, bool leftUnfinished, string expected)
    {
        // An empty content directory together with zero registered bonus templates leaves no
        // source a bonus level could come from.
        var emptyContent = Directory.CreateTempSubdirectory("rollway-no-levels-").FullName;
        var (harness, levels) = Scene(Rules(), bonusLevels: 0, contentDirectory: emptyContent);
        using (harness)
        {
            levels.LevelNumber = level;
            levels.BonusManager.ShouldShowBonusLevel = leftUnfinished;
            // A level number below 1 may read as 1, where no bonus level is due at all.
            var due = levels.BonusManager.CanShowBonuslevel;
            Assert.True(due || level < 1);

            levels.InitLevel();

            Assert.Equal("Level Data/Classic Levels/" + expected, levels.CurrentLevel!.Name);
            Assert.Same(levels.Transform, levels.CurrentLevel.Transform.Parent);
            Assert.False(levels.BonusManager.BonusLevelActivated);
            // The fallback must not alter the unfinished flag: a player who left a bonus level
            // open still has it open afterwards.
            Assert.Equal(leftUnfinished, levels.BonusManager.ShouldShowBonusLevel);
            // The error is expected exactly when a bonus level was due; a main level chosen in the
            // normal way logs no such line.
            Assert.Equal(due, harness.Errors.Any(l => l.Text == $"Bonus level {levels.LevelNumber} could not be loaded; a main level is played instead"));
        }
        // Removed after the using block, when the harness that was given this directory has been
        // disposed.
        Directory.Delete(emptyContent, true);
    }

    [Fact]
    public void The_shipped_rules_asset_reads_back_with_the_designer_values()
    {
        using var harness = GameHarness.Create();
        var rules = harness.Runtime.Content.Load<GameRules>(GameRules.ContentPath)!;
        Assert.Equal(Levels.ShippedLevels.MainCount, rules.MainLevels.TotalLevels);
        Assert.Equal(3, rules.LifeRules.TotalLife);
        Assert.True(rules.CoinConversion >= 1);
        Assert.Empty(harness.Errors);
    }

    /// <summary>
    /// The stored level is 3, so a copy of level 3 is taken over as it is, while a copy of level 4
    /// must be destroyed and level 3 built afresh.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_copy_prepared_during_the_load_is_played_when_its_level_is_chosen_and_dropped_otherwise(int prepared, bool used)
    {
        var (harness, levels) = Scene(Rules(bonusEvery: 1000));
        using (harness)
        {
            harness.Runtime.Prefs.SetInt(LevelManager.LEVEL_PREF, 3);
            var template = harness.Runtime.Content.Load<GameObject>(LevelManager.LEVEL_DIRECTORY + prepared.ToString(CultureInfo.InvariantCulture))!;
            var copy = EngineObject.Instantiate(template, levels._level_Init_Pos, worldPositionStays: false);
            levels.PreparedLevel = (template, copy);

            levels.InitLevel();
            // The frame step lets a dropped copy finish being destroyed before the checks look at
            // it.
            harness.Step();

            Assert.Equal(LevelManager.LEVEL_DIRECTORY + "3", levels.CurrentLevel!.Name);
            Assert.Equal(used, ReferenceEquals(copy, levels.CurrentLevel));
            // The variable still holds a reference, so this comparison relies on the engine's own
            // equality, by which a destroyed object equals null.
            Assert.Equal(!used, copy == null);
            Assert.Null(levels.PreparedLevel);
            // One child under the anchor shows that the dropped copy does not stay in the scene
            // beside the level being played.
            Assert.Single(levels._level_Init_Pos!.Children);
        }
    }
}
