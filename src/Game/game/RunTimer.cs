using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The run's clock: it counts game time from the start of play to the finish (pauses stop it, as
/// they stop game time) and shows it on the HUD. At the finish it keeps the level's best time and
/// best coins in the store and tells the win screen the time, the level's par, the best time and the
/// medal: gold at or under par, silver within one and a half times par, bronze otherwise.
/// </summary>
public sealed class RunTimer : Component
{
    public const string BEST_TIME_PREFIX = "BestTime_";
    public const string BEST_COINS_PREFIX = "BestCoins_";

    public enum Medal
    {
        None,
        Bronze,
        Silver,
        Gold,
    }

    [NotCopied] private bool _running;
    [NotCopied] private bool _finished;
    [NotCopied] private int _shownSeconds = -1;

    // Summed in double: thousands of frame times added in single precision drift below the true time.
    [NotCopied] private double _elapsed;

    /// <summary>The HUD's clock.</summary>
    public Label? HudTime { get; set; }

    /// <summary>The win screen's line: time, par, best time and medal.</summary>
    public Label? WinTimes { get; set; }

    public float Elapsed => (float)_elapsed;

    /// <summary>The level's best time after this run's finish (this run's time on a first finish), else null.</summary>
    public float? BestTime { get; private set; }

    public Medal RunMedal { get; private set; }

    /// <summary>Starts the clock (once per run; resuming after a lost ball goes on counting).</summary>
    public void Begin()
    {
        if (!_finished)
            _running = true;
    }

    /// <summary>Stops the clock at the finish and stores the best time and coins of <paramref name="level"/>.</summary>
    public void Finish(LevelInfo? level, int coins)
    {
        if (_finished)
            return;
        _finished = true;
        _running = false;
        ShowHud();
        if (level == null || string.IsNullOrEmpty(level.Source))
            return;
        var name = KeyName(level.Source);
        var timeKey = BEST_TIME_PREFIX + name;
        var best = Prefs.HasKey(timeKey) ? Prefs.GetFloat(timeKey) : float.PositiveInfinity;
        // A stored time that is not a positive number is no record to keep.
        if (!(best > 0f) || Elapsed < best)
        {
            best = Elapsed;
            Prefs.SetFloat(timeKey, best);
        }
        var coinsKey = BEST_COINS_PREFIX + name;
        if (coins > Prefs.GetInt(coinsKey, 0))
            Prefs.SetInt(coinsKey, coins);
        BestTime = best;
        RunMedal = MedalFor(Elapsed, level.Par);
        if (WinTimes != null)
            WinTimes.Text = WinLine(Elapsed, level.Par, best, RunMedal);
    }

    public static Medal MedalFor(float seconds, float par) =>
        par <= 0f ? Medal.None
        : seconds <= par ? Medal.Gold
        : seconds <= par * 1.5f ? Medal.Silver
        : Medal.Bronze;

    /// <summary>The store's name for a level: its file name ("Lvl3", "bonus_lvl5").</summary>
    public static string KeyName(string source)
    {
        var slash = source.LastIndexOf('/');
        return slash < 0 ? source : source[(slash + 1)..];
    }

    public static string WinLine(float seconds, float par, float best, Medal medal)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"TIME {seconds:F1} s   PAR {par:F0} s   BEST {best:F1} s");
        return medal == Medal.None ? line : line + "   " + medal.ToString().ToUpperInvariant();
    }

    protected override void Update()
    {
        if (!_running)
            return;
        _elapsed += Time.DeltaTime;
        ShowHud();
    }

    /// <summary>Whole seconds on the HUD, so its text changes once a second, not every frame.</summary>
    private void ShowHud()
    {
        var seconds = (int)Elapsed;
        if (HudTime == null || seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        HudTime.Text = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }
}
