using System.Globalization;
using Rollway.Engine;

/// <summary>Decides when a bonus level takes the place of a main level, and which one.</summary>
public sealed class BonusManager : Component
{
    public const string LEVEL_PREF = "Level";
    public const string BonusLevelIncompleteStr = "BonusLevelInomplete";
    public const string BonusLevelCompletedStr = "BonusLevelCompleted";
    public const string BONUS_LEVEL_DIRECTORY = "BonusLevels/bonus_lvl{0}";

    private bool _bonusLevelActivated;

    /// <summary>The level of this scene is a bonus level.</summary>
    public bool BonusLevelActivated => _bonusLevelActivated;

    /// <summary>The same persisted number as the main level number (never read below 1).</summary>
    public int BonusLevel
    {
        get => Math.Max(1, Prefs.GetInt(LEVEL_PREF, 1));
        set => Prefs.SetInt(LEVEL_PREF, value);
    }

    /// <summary>A bonus level was handed out and not completed yet.</summary>
    public bool ShouldShowBonusLevel
    {
        get => ReadFlag(BonusLevelIncompleteStr);
        set => WriteFlag(BonusLevelIncompleteStr, value);
    }

    /// <summary>A bonus level has been completed.</summary>
    public bool IsBonusLevelCompleted
    {
        get => ReadFlag(BonusLevelCompletedStr);
        set => WriteFlag(BonusLevelCompletedStr, value);
    }

    public bool CanShowBonuslevel
    {
        get
        {
            var bonus = ScriptDepot.Main!.GameRules.BonusLevels;
            var level = BonusLevel;
            var n = bonus.ShowBonusAfterMainLevel;
            var multiple = n != 0 && level % n == 0;
            return ((multiple && !IsBonusLevelCompleted) || ShouldShowBonusLevel) && bonus.AllowBonusLevel;
        }
    }

    /// <summary>Why the last <see cref="GiveBonusLevel"/> could not create its level, or null.</summary>
    public string? BuildProblem { get; private set; }

    /// <summary>
    /// Marks the bonus level as handed out and creates it at its stored world pose. A bonus level that
    /// cannot be built (missing from the content, or a level number below 1) marks nothing and gives
    /// null, so the main level built in its place is a main level in every flag.
    /// </summary>
    public GameObject? GiveBonusLevel()
    {
        var b = BonusLevel;
        var index = ReplayPlayer.LevelPlayedBack(bonus: true) ?? (b <= 19 ? b : Random.RangeInclusive(1, 20));
        var path = string.Format(CultureInfo.InvariantCulture, BONUS_LEVEL_DIRECTORY, index);
        var template = index >= 1 ? Content.Load<GameObject>(path) : null;
        if (template is null)
        {
            BuildProblem = index >= 1 ? Content.Problem(path) : $"there is no bonus level {index}";
            Log.Error($"Bonus level {index} could not be loaded; a main level is played instead", this);
            return null;
        }
        ShouldShowBonusLevel = true;
        _bonusLevelActivated = true;
        return Instantiate(template);
    }

    public void BonusLevelCompleted()
    {
        ShouldShowBonusLevel = false;
        BonusLevel = MathUtil.SaturatingAdd(BonusLevel, 1);
        IsBonusLevelCompleted = true;
    }

    private bool ReadFlag(string key) => Prefs.GetString(key, "False") == bool.TrueString;

    private void WriteFlag(string key, bool value) => Prefs.SetString(key, value ? bool.TrueString : bool.FalseString);
}
