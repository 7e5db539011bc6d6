using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The settings card's rows beyond sound, music and vibration: steering sensitivity (a slider with
/// step buttons for keys and the pad), invert steering, full screen (the same state as F11), and
/// "reset progress", which clears the game's progress keys and keeps every setting.
/// </summary>
public sealed class GameSettings : Component
{
    /// <summary>The sensitivity one press of a step button adds or takes away.</summary>
    public const float SensitivityStep = 0.25f;

    /// <summary>Keys of the player's progress; with every key that starts with <see cref="ProgressPrefixes"/> and each ball's ownership keys.</summary>
    public static readonly string[] ProgressKeyNames =
    [
        PrefsManager.LEVEL, PrefsManager.COINS, BonusManager.BonusLevelIncompleteStr, BonusManager.BonusLevelCompletedStr,
        PrefsManager.SELECTED_BALL, "Token",
    ];

    public static readonly string[] ProgressPrefixes = [RunTimer.BEST_TIME_PREFIX, RunTimer.BEST_COINS_PREFIX];

    [NotCopied] private bool _shownFullscreen;

    public Slider? SensitivitySlider { get; set; }

    public Label? SensitivityText { get; set; }

    /// <summary>Index 0 is shown while the setting is off, index 1 while it is on.</summary>
    public GameObject[] InvertObjects { get; set; } = [];

    public GameObject[] FullscreenObjects { get; set; } = [];

    /// <summary>The names of the balls in the catalogue (their ownership and ad-progress keys are progress).</summary>
    public IReadOnlyList<string> BallNames { get; set; } = [];

    /// <summary>Raised after a reset, once the progress keys are gone.</summary>
    public GameEvent OnProgressReset { get; set; } = new();

    protected override void Start()
    {
        if (SensitivitySlider != null)
        {
            SensitivitySlider.MinValue = SteeringSettings.MinSensitivity;
            SensitivitySlider.MaxValue = SteeringSettings.MaxSensitivity;
            SensitivitySlider.OnValueChanged.AddListener(SetSensitivity);
        }
        ShowSensitivity();
        Show(InvertObjects, SteeringSettings.Inverted(Prefs));
        ShowFullscreen();
    }

    protected override void Update()
    {
        // F11 changes the same state; the switch follows it.
        if (Screen.Fullscreen != _shownFullscreen)
            ShowFullscreen();
    }

    public void SetSensitivity(float value)
    {
        SteeringSettings.SetSensitivity(Prefs, value);
        ShowSensitivity();
    }

    /// <summary>One step up (<paramref name="direction"/> 1) or down (−1), on the step grid.</summary>
    public void StepSensitivity(int direction)
    {
        var steps = MathF.Round(SteeringSettings.Sensitivity(Prefs) / SensitivityStep) + Math.Sign(direction);
        SetSensitivity(steps * SensitivityStep);
    }

    public void InvertButton()
    {
        var on = !SteeringSettings.Inverted(Prefs);
        SteeringSettings.SetInverted(Prefs, on);
        Show(InvertObjects, on);
    }

    public void FullscreenButton()
    {
        Screen.Fullscreen = !Screen.Fullscreen;
        ShowFullscreen();
    }

    /// <summary>Clears the progress keys in one stored step; settings, the consent answer and the gift's timer stay.</summary>
    public void ResetProgress()
    {
        using (Prefs.BeginTransaction())
        {
            foreach (var key in ProgressKeys(Prefs.Keys(), BallNames))
                Prefs.DeleteKey(key);
        }
        LevelReplay.End(GameObject.Runtime);
        Log.Info("Progress reset", this);
        OnProgressReset.Invoke();
    }

    /// <summary>Which of <paramref name="stored"/> are progress, for a catalogue of <paramref name="balls"/>.</summary>
    public static List<string> ProgressKeys(IEnumerable<string> stored, IEnumerable<string> balls)
    {
        var named = new HashSet<string>(ProgressKeyNames, StringComparer.Ordinal);
        foreach (var ball in balls)
        {
            named.Add(ball);
            named.Add(ball + "_Ad");
        }
        var keys = new List<string>();
        foreach (var key in stored)
        {
            if (named.Contains(key) || Array.Exists(ProgressPrefixes, p => key.StartsWith(p, StringComparison.Ordinal)))
                keys.Add(key);
        }
        return keys;
    }

    private void ShowSensitivity()
    {
        var value = SteeringSettings.Sensitivity(Prefs);
        SensitivitySlider?.SetValueWithoutNotify(value);
        if (SensitivityText != null)
            SensitivityText.Text = value.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    }

    private void ShowFullscreen()
    {
        _shownFullscreen = Screen.Fullscreen;
        Show(FullscreenObjects, _shownFullscreen);
    }

    private static void Show(GameObject[] objects, bool on)
    {
        if (objects.Length > 0)
            objects[0]?.SetActive(!on);
        if (objects.Length > 1)
            objects[1]?.SetActive(on);
    }
}
