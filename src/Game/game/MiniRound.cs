using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The mini mode's round: short sprints on small tracks against the clock. The tracks are the
/// alternatives of a <see cref="MiniMode"/> switcher, chosen on the menu with its arrows (the choice is
/// kept in "Mini Track" across retries); a round gives the chosen track's par time as a countdown in
/// game time, and running out of time loses the round.
/// </summary>
public sealed class MiniRound : Component
{
    public const string TRACK_PREF = "Mini Track";

    private float _timeLeft;
    private bool _running;

    /// <summary>The switcher whose alternatives are the built tracks.</summary>
    public MiniMode Selector { get; set; } = null!;

    /// <summary>Where the seconds left are shown during a round.</summary>
    public Label? TimerText { get; set; }

    /// <summary>Where the chosen track's name and time are shown on the menu.</summary>
    public Label? TrackText { get; set; }

    /// <summary>Raised when a round runs out of time, just before it is lost.</summary>
    public GameEvent OnTimeUp { get; set; } = new();

    public float TimeLeft => _timeLeft;

    public bool IsRunning => _running;

    /// <summary>The chosen track's level information.</summary>
    public LevelInfo? Track => Selector.Modes.Length == 0 ? null : Selector.Modes[Selector.ClickIndex]?.GetComponent<LevelInfo>();

    /// <summary>Shows the track chosen last time (the switcher's alternatives must be set).</summary>
    public void ShowStoredTrack()
    {
        var count = Selector.Modes.Length;
        if (count == 0)
            return;
        var stored = Math.Clamp(Prefs.GetInt(TRACK_PREF, 0), 0, count - 1);
        // The switcher shows one alternative only after a click: step round to the stored one.
        Selector.Click(true);
        while (Selector.ClickIndex != stored)
            Selector.Click(true);
        Describe();
    }

    /// <summary>Steps to the next or previous track and keeps the choice.</summary>
    public void Choose(bool right)
    {
        if (_running)
            return;
        Selector.Click(right);
        Prefs.SetInt(TRACK_PREF, Selector.ClickIndex);
        Describe();
    }

    public void StartRound()
    {
        _timeLeft = Track is { Par: > 0f } track ? track.Par : 30f;
        _running = true;
        ShowTime();
    }

    /// <summary>Stops the countdown (the finish, or the round left otherwise).</summary>
    public void StopRound() => _running = false;

    protected override void Update()
    {
        if (!_running)
            return;
        _timeLeft = Math.Max(0f, _timeLeft - Time.DeltaTime);
        ShowTime();
        if (_timeLeft > 0f)
            return;
        _running = false;
        OnTimeUp.Invoke();
        ScriptDepot.Main?.ActionManager.Lose();
    }

    private void ShowTime()
    {
        if (TimerText is not null)
            TimerText.Text = "TIME " + MathF.Ceiling(_timeLeft).ToString(CultureInfo.InvariantCulture);
    }

    private void Describe()
    {
        if (TrackText is not null && Track is { } track)
            TrackText.Text = string.Create(CultureInfo.InvariantCulture, $"{track.LevelName.ToUpperInvariant()}: {track.Par:0} s");
    }
}
