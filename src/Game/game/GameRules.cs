using System.Text.Json;
using Rollway.Engine;

/// <summary>
/// The designer's rules asset: level counts, the bonus-level rule, lives and chances, the coins of one
/// pickup and the length of the win animation. Its values live in content ("Rules/GameRules").
/// </summary>
public sealed class GameRules
{
    public const string ContentPath = "Rules/GameRules";

    /// <summary>A range of main levels.</summary>
    public struct LevelRule
    {
        public int TotalLevels { get; set; }

        public int RandomMinLevels { get; set; }
    }

    public struct BonusLevelRule
    {
        public bool AllowBonusLevel { get; set; }

        /// <summary>A level range for bonus levels; nothing in the game reads it.</summary>
        public LevelRule GenericRules { get; set; }

        public int ShowBonusAfterMainLevel { get; set; }
    }

    public struct LifeRule
    {
        public int TotalLife { get; set; }

        public int ChanceLimit { get; set; }

        public int ShowSkipButtonAfter { get; set; }
    }

    public LevelRule MainLevels { get; set; }

    public BonusLevelRule BonusLevels { get; set; }

    public LifeRule LifeRules { get; set; }

    public int CoinConversion { get; set; }

    public float WinAnimDuration { get; set; }

    /// <summary>
    /// Reads the rules from a JSON file. Values outside the ranges the game can play with are
    /// reported and brought into range so a bad edit cannot stall a run. A file that does not
    /// parse is a <see cref="ContentException"/>: the game cannot be played without its rules.
    /// </summary>
    public static GameRules Read(string file, Logger log)
    {
        GameRules? rules;
        try
        {
            rules = JsonSerializer.Deserialize(File.ReadAllText(file), DesignerJson.Default.GameRules);
        }
        catch (JsonException e)
        {
            throw new ContentException($"Rules file {file} is not valid: {e.Message}", $"the rules file {file} does not parse: {e.Message}");
        }
        if (rules is null)
            throw new ContentException($"Rules file {file} is empty", $"the rules file {file} is empty");
        rules.Check(file, log);
        return rules;
    }

    private void Check(string source, Logger log)
    {
        var main = MainLevels;
        main.TotalLevels = AtLeast(source, log, "MainLevels.TotalLevels", main.TotalLevels, 1);
        main.RandomMinLevels = Within(source, log, "MainLevels.RandomMinLevels", main.RandomMinLevels, 1, main.TotalLevels);
        MainLevels = main;

        var bonus = BonusLevels;
        bonus.ShowBonusAfterMainLevel = AtLeast(source, log, "BonusLevels.ShowBonusAfterMainLevel", bonus.ShowBonusAfterMainLevel, 0);
        BonusLevels = bonus;

        var life = LifeRules;
        life.TotalLife = AtLeast(source, log, "LifeRules.TotalLife", life.TotalLife, 1);
        life.ChanceLimit = AtLeast(source, log, "LifeRules.ChanceLimit", life.ChanceLimit, 0);
        life.ShowSkipButtonAfter = AtLeast(source, log, "LifeRules.ShowSkipButtonAfter", life.ShowSkipButtonAfter, 0);
        LifeRules = life;

        CoinConversion = AtLeast(source, log, "CoinConversion", CoinConversion, 1);
        if (!(WinAnimDuration >= 0f))
        {
            log.Error($"Rules {source}: WinAnimDuration {WinAnimDuration} is below 0; using 0");
            WinAnimDuration = 0f;
        }
    }

    private static int AtLeast(string source, Logger log, string name, int value, int min) => Within(source, log, name, value, min, int.MaxValue);

    private static int Within(string source, Logger log, string name, int value, int min, int max)
    {
        if (value >= min && value <= max)
            return value;
        var fixedValue = Math.Clamp(value, min, max);
        log.Error($"Rules {source}: {name} is {value}, outside {min}..{max}; using {fixedValue}");
        return fixedValue;
    }
}
