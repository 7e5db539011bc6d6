using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The best run of the level, raced as a see-through ghost ball: it follows the stored run's path by
/// the seconds of play, and the HUD shows how far ahead ("-1.2 s") or behind ("+0.8 s") the player
/// is where the ghost passed the ball's spot. The ghost has no collider or body, so it touches
/// nothing, collects nothing and makes no sound. The "Ghosts" setting turns it off.
/// </summary>
public sealed class ReplayGhost : Component
{
    public const string GHOSTS_PREF = "Ghosts";

    /// <summary>Path samples ahead of the last match searched for the ball's spot (three seconds).</summary>
    private const int MatchWindow = 30;

    [NotCopied] private Replay? _best;
    [NotCopied] private bool _looked;
    [NotCopied] private int _match;
    [NotCopied] private int _shownTenths = int.MinValue;

    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The ghost ball's visual root.</summary>
    public GameObject? Ball { get; set; }

    /// <summary>The HUD text of the time difference.</summary>
    public Label? DeltaText { get; set; }

    /// <summary>The best run being raced, once the level is known and a run of it is stored.</summary>
    public Replay? Best => _best;

    public static bool GhostsOn(PreferenceStore prefs) => prefs.GetInt(GHOSTS_PREF, 1) != 0;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        if (!_looked)
            Look();
        var recorder = Recorder;
        if (_best is null || recorder == null || Ball == null)
            return;
        if (!recorder.IsPlaying)
        {
            Ball.Transform.Position = _best.PositionAt(0f);
            return;
        }
        Ball.Transform.Position = _best.PositionAt(recorder.PlaySeconds);
        ShowDelta(recorder.PlaySeconds);
    }

    /// <summary>Looks for the level's best run once the level is built; turns the ghost on when there is one and ghosts are on.</summary>
    private void Look()
    {
        var level = ScriptDepot.Main?.LevelManager?.CurrentLevel?.GetComponent<LevelInfo>();
        if (level == null)
            return;
        _looked = true;
        if (FindObjectOfType<ReplayPlayer>() != null)
        {
            // A playback is the run itself, not a race: the HUD says so instead.
            if (DeltaText != null)
            {
                DeltaText.Text = "REPLAY";
                DeltaText.GameObject.SetActive(true);
            }
            return;
        }
        if (!GhostsOn(Prefs) || ReplayStore.For(Runtime) is not { } store)
            return;
        _best = store.Best(level.Source, ReplayStore.HashOf(Content, level.Source));
        Show(_best is not null);
    }

    /// <summary>The setting changed: the ghost follows it at once.</summary>
    public void Refresh()
    {
        if (!GhostsOn(Prefs))
        {
            _best = null;
            Show(false);
        }
        else
        {
            _looked = false;
        }
    }

    private void Show(bool on)
    {
        Ball?.SetActive(on);
        DeltaText?.GameObject.SetActive(on && Recorder != null && Recorder.IsPlaying);
    }

    private void ShowDelta(float playSeconds)
    {
        var text = DeltaText;
        var ball = ScriptDepot.Main?.PlayerReference?.Rigidbody;
        if (text == null || ball == null || _best is null)
            return;
        if (!text.GameObject.ActiveSelf)
            text.GameObject.SetActive(true);
        _match = _best.NearestSample(ball.Position, _match, MatchWindow);
        var tenths = (int)MathF.Round((playSeconds - _match * Replay.PathInterval) * 10f);
        if (tenths == _shownTenths)
            return;
        _shownTenths = tenths;
        // Ahead of the ghost is a negative difference, as on a race clock.
        text.Text = string.Create(CultureInfo.InvariantCulture, $"{(tenths > 0 ? "+" : tenths < 0 ? "-" : "")}{Math.Abs(tenths) / 10f:0.0} s");
        text.Color = tenths <= 0 ? new Color(0.45f, 1f, 0.55f, 1f) : new Color(1f, 0.55f, 0.5f, 1f);
    }
}

/// <summary>The settings row that turns ghosts on and off (stored under "Ghosts", on by default).</summary>
public sealed class GhostSetting : Component
{
    /// <summary>The switch's OFF and ON faces.</summary>
    public GameObject[] Objects { get; set; } = [];

    public ReplayGhost? Ghost { get; set; }

    protected override void Start() => Recall();

    public void Toggle()
    {
        Prefs.SetInt(ReplayGhost.GHOSTS_PREF, ReplayGhost.GhostsOn(Prefs) ? 0 : 1);
        Recall();
        Ghost?.Refresh();
    }

    private void Recall()
    {
        var on = ReplayGhost.GhostsOn(Prefs);
        if (Objects.Length > 1)
        {
            Objects[0].SetActive(!on);
            Objects[1].SetActive(on);
        }
    }
}
