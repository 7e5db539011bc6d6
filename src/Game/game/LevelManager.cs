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

    /// <summary>The earlier level this scene replays (chosen in the level select), or null when it plays the player's own level.</summary>
    public LevelPick? Replay { get; private set; }

    /// <summary>
    /// The next level number; the last one there can be stays the last. A replay moves no progress:
    /// it ends instead, so the next scene plays the player's own level again.
    /// </summary>
    public void IncrementLevel()
    {
        if (Replay != null)
        {
            EndReplay();
            return;
        }
        LevelNumber = MathUtil.SaturatingAdd(LevelNumber, 1);
    }

    /// <summary>Ends the replay: the next scene builds the player's own level.</summary>
    public void EndReplay()
    {
        if (Replay != null)
            LevelReplay.End(GameObject.Runtime);
    }

    /// <summary>
    /// The coins a finish with <paramref name="earned"/> coins pays. The player's own level pays them
    /// all; a replay pays only what beats the level's best coins, so replaying an easy level pays once.
    /// </summary>
    public int WinCredit(int earned, int coinConversion)
    {
        if (Replay is not { } pick)
            return earned;
        var best = Prefs.GetInt(RunTimer.BEST_COINS_PREFIX + pick.KeyName, 0);
        var paidBefore = (long)Math.Max(0, best) * Math.Max(1, coinConversion);
        return (int)Math.Max(0L, earned - paidBefore);
    }

    public void InitLevel()
    {
        BuildProblem = null;
        Choose();
        if (_currentLevelObj?.GetComponent<LevelInfo>() is { } info && ScriptDepot.Main is { UIManager: { } ui } depot)
            ui.PrepareGameplayCoinTexts(info.CoinCount, depot.GameRules?.CoinConversion ?? 1);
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
        Replay = LevelReplay.Chosen(GameObject.Runtime);
        if (Replay is { } pick)
        {
            _currentLevelObj = BuildReplay(pick);
            if (_currentLevelObj != null)
                return;
            Log.Error($"The replayed level {pick.Path} could not be loaded; the player's own level is played", this);
            LevelReplay.End(GameObject.Runtime);
            Replay = null;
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

        var n = ReplayPlayer.LevelPlayedBack(bonus: false) ?? LevelNumber;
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

    /// <summary>Builds a chosen level as a main level or a bonus level is built, marking no progress.</summary>
    private GameObject? BuildReplay(LevelPick pick)
    {
        var template = pick.Number >= 1 ? Content.Load<GameObject>(pick.Path) : null;
        if (template is null)
            return null;
        if (!pick.Bonus)
            return Copy(template);
        var level = Instantiate(template);
        level.Transform.SetParent(_level_Init_Pos, true);
        return level;
    }

    private GameObject? LoadLevel(int number) => Content.Load<GameObject>(LevelPath(number));

    private static string LevelPath(int number) => LEVEL_DIRECTORY + number.ToString(CultureInfo.InvariantCulture);
}
