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

    /// <summary>The same persisted number as the main level number.</summary>
    public int BonusLevel
    {
        get => Prefs.GetInt(LEVEL_PREF, 1);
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

    /// <summary>Marks the bonus level as handed out and creates it at its stored world pose.</summary>
    /// <summary>Why the last <see cref="GiveBonusLevel"/> could not create its level, or null.</summary>
    public string? BuildProblem { get; private set; }

    public GameObject? GiveBonusLevel()
    {
        ShouldShowBonusLevel = true;
        _bonusLevelActivated = true;
        var b = BonusLevel;
        var index = b <= 19 ? b : Random.RangeInclusive(1, 20);
        var path = string.Format(CultureInfo.InvariantCulture, BONUS_LEVEL_DIRECTORY, index);
        var template = Content.Load<GameObject>(path);
        if (template is null)
        {
            BuildProblem = Content.Problem(path);
            Log.Error($"Bonus level {index} could not be loaded", this);
            return null;
        }
        return Instantiate(template);
    }

    public void BonusLevelCompleted()
    {
        ShouldShowBonusLevel = false;
        BonusLevel++;
        IsBonusLevelCompleted = true;
    }

    private bool ReadFlag(string key) => Prefs.GetString(key, "False") == bool.TrueString;

    private void WriteFlag(string key, bool value) => Prefs.SetString(key, value ? bool.TrueString : bool.FalseString);
}
