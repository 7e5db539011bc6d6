using System.Globalization;
using Rollway.Engine;

/// <summary>Chooses which level the gameplay scene plays, from the stored level number, and builds it.</summary>
public sealed class LevelManager : Component
{
    public const string LEVEL_DIRECTORY = "Level Data/Classic Levels/Lvl";
    public const string LEVEL_PREF = "Level";

    private GameObject? _currentLevelObj;

    /// <summary>The level anchor: the built level becomes its child.</summary>
    public Transform? _level_Init_Pos { get; set; }

    public BonusManager BonusManager { get; set; } = null!;

    /// <summary>A fixed level to play instead of the numbered ones (a scene with its own track sets it).</summary>
    public string? FixedLevelPath { get; set; }

    /// <summary>
    /// A copy of a level template made while the scene was loading, so starting the scene does not
    /// have to copy it: <see cref="InitLevel"/> uses it when it picks that template and destroys it otherwise.
    /// </summary>
    public (GameObject Template, GameObject Copy)? PreparedLevel { get; set; }

    /// <summary>The persisted level number (1 when absent; a stored number below 1 reads as 1).</summary>
    public int LevelNumber
    {
        get => Math.Max(1, Prefs.GetInt(LEVEL_PREF, 1));
        set => Prefs.SetInt(LEVEL_PREF, value);
    }

    /// <summary>The level built by the last <see cref="InitLevel"/>.</summary>
    public GameObject? CurrentLevel => _currentLevelObj;

    /// <summary>
    /// Why the level the last <see cref="InitLevel"/> chose could not be built, or null when it was:
    /// the scene then plays a stand-in (or nothing), which is no success for that level.
    /// </summary>
    public string? BuildProblem { get; private set; }

    /// <summary>The next level number; the last one there can be stays the last.</summary>
    public void IncrementLevel() => LevelNumber = MathUtil.SaturatingAdd(LevelNumber, 1);

    public void InitLevel()
    {
        BuildProblem = null;
        Choose();
        // A prepared copy that was not chosen is not played.
        if (PreparedLevel is { } unused)
            Destroy(unused.Copy);
        PreparedLevel = null;
    }

    private void Choose()
    {
        if (!string.IsNullOrEmpty(FixedLevelPath))
        {
            var fixedLevel = Content.Load<GameObject>(FixedLevelPath);
            if (fixedLevel is null)
            {
                BuildProblem = Content.Problem(FixedLevelPath);
                Log.Error($"Level {FixedLevelPath} could not be loaded", this);
            }
            else
            {
                _currentLevelObj = Copy(fixedLevel);
            }
            return;
        }
        if (BonusManager != null && BonusManager.CanShowBonuslevel)
        {
            _currentLevelObj = BonusManager.GiveBonusLevel();
            if (_currentLevelObj != null)
            {
                _currentLevelObj.Transform.SetParent(_level_Init_Pos, true);
                return;
            }
            // The bonus level is missing from the content: play the main level rather than nothing.
            BuildProblem = BonusManager.BuildProblem;
        }

        var n = LevelNumber;
        var rules = ScriptDepot.Main!.GameRules.MainLevels;
        if (n > rules.TotalLevels)
            n = Random.RangeInclusive(rules.RandomMinLevels, rules.TotalLevels);

        var template = LoadLevel(n);
        if (template is null)
            BuildProblem ??= Content.Problem(LevelPath(n));
        if (template is null && n != 1)
        {
            // A level that cannot be built must not leave the player on an empty scene.
            Log.Error($"Level {n} could not be loaded; building level 1 instead", this);
            template = LoadLevel(1);
        }
        _currentLevelObj = template is null ? null : Copy(template);
    }

    private GameObject Copy(GameObject template)
    {
        if (PreparedLevel is { } prepared && ReferenceEquals(prepared.Template, template) && prepared.Copy != null)
        {
            PreparedLevel = null;
            return prepared.Copy;
        }
        return Instantiate(template, _level_Init_Pos, worldPositionStays: false);
    }

    private GameObject? LoadLevel(int number) => Content.Load<GameObject>(LevelPath(number));

    private static string LevelPath(int number) => LEVEL_DIRECTORY + number.ToString(CultureInfo.InvariantCulture);
}
