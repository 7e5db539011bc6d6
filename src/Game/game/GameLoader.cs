using System.Collections;
using System.Globalization;
using System.Numerics;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

/// <summary>
/// The boot scene's loader: writes the version, counts the start in "Session", chooses the gameplay
/// scene, loads it in the background behind the loading screen while the services start, and lets it
/// replace the boot scene. The privacy-policy screen opens over the loading screen and freezes game
/// time while it is open.
/// </summary>
public sealed class GameLoader : Component
{
    public const string SESSION_PREF = "Session";
    public const string TUTORIAL_PREF = "Classic Tutorial";

    private Routine? _loading;
    private SceneLoadOperation? _operation;

    /// <summary>When true the tutorial check is decided at start-up: off inside the authoring editor, on everywhere else.</summary>
    public bool DisableEditorTutorialCheck { get; set; }

    /// <summary>Start the tutorial scene while the tutorial is not done.</summary>
    public bool AllowTutorialCheck { get; set; }

    /// <summary>Start the mini-mode scene instead of the classic scene.</summary>
    public bool AllowMiniModeCheck { get; set; }

    public string Tutorial { get; set; } = "";

    public string ClassicMode { get; set; } = "";

    public string MiniMode { get; set; } = "";

    public GameObject? LoadingPanel { get; set; }

    public GameObject? PrivacyPolicyPanel { get; set; }

    public Label? VersionText { get; set; }

    /// <summary>Timed loading mode.</summary>
    public bool FakeLoading { get; set; }

    /// <summary>Seconds of the timed mode's wait and the base of its indicator's timing.</summary>
    public float FakeLoadingDuration { get; set; }

    /// <summary>Progress-driven loading mode (used only when <see cref="FakeLoading"/> is false).</summary>
    public bool OriginalLoading { get; set; }

    /// <summary>Extra real seconds the progress-driven mode waits once loading has finished.</summary>
    public float ExtraTimeInOriginalLoading { get; set; }

    /// <summary>The loading indicator.</summary>
    public Transform? LoadingSlider { get; set; }

    /// <summary>The indicator spins.</summary>
    public bool RotateOnly { get; set; }

    /// <summary>The indicator fills (used only when <see cref="RotateOnly"/> is false).</summary>
    public bool FillAmountOnly { get; set; }

    /// <summary>The progress-driven mode holds activation until a bound control sets this.</summary>
    public bool Pause { get; set; }

    /// <summary>The background load of the chosen scene, once started.</summary>
    public SceneLoadOperation? Operation => _operation;

    /// <summary>The scene the boot starts: the tutorial while it is not done, else the mini mode or the classic game.</summary>
    public string AllowedScene =>
        AllowTutorialCheck && !Prefs.HasKey(TUTORIAL_PREF) ? Tutorial
        : AllowMiniModeCheck ? MiniMode
        : ClassicMode;

    protected override void Awake()
    {
        if (DisableEditorTutorialCheck)
            AllowTutorialCheck = !Device.IsEditor;
    }

    protected override void Start()
    {
        if (VersionText is not null)
            VersionText.Text = "v " + Device.Version;
        Prefs.SetInt(SESSION_PREF, Prefs.GetInt(SESSION_PREF, 0) + 1);
        ReloadScene();
    }

    /// <summary>Starts the loading routine (again).</summary>
    public void ReloadScene()
    {
        StopCoroutine(_loading);
        _loading = StartCoroutine(Loading());
    }

    public void PrivacyPolicyOpen()
    {
        Time.TimeScale = 0f;
        LoadingPanel?.SetActive(false);
        PrivacyPolicyPanel?.SetActive(true);
    }

    public void PrivacyPolicyClose()
    {
        Time.TimeScale = 1f;
        LoadingPanel?.SetActive(true);
        PrivacyPolicyPanel?.SetActive(false);
    }

    public void LogOnlineSession()
    {
        var name = Device.InternetReachability != NetworkReachability.NotReachable ? "Online_Session" : "Offline_Session";
        FirebaseManager.Main?.LogEvent(name, this);
    }

    private IEnumerator Loading()
    {
        LoadingPanel?.SetActive(true);
        // A load started by an earlier run of the routine is the one to finish.
        _operation ??= Scenes.LoadSceneAsync(AllowedScene);
        if (_operation is null)
            yield break;
        var operation = _operation;
        operation.AllowSceneActivation = false;
        var p0 = MathUtil.Clamp01(operation.Progress / 0.9f);

        if (FakeLoading)
        {
            AnimateLoading(FakeLoadingDuration);
            yield return WaitForAds();
            yield return new WaitForSeconds(FakeLoadingDuration);
            LogOnlineSession();
            Log.Info("Calling Scene");
            operation.AllowSceneActivation = true;
        }
        else if (OriginalLoading)
        {
            AnimateLoading(ExtraTimeInOriginalLoading - p0);
            var progressLine = "Loading progress: " + (p0 * 100f).ToString(CultureInfo.InvariantCulture) + "%";
            while (!operation.IsDone)
            {
                Log.Info(progressLine);
                if (operation.Progress >= 0.9f && !operation.AllowSceneActivation)
                {
                    yield return new WaitForSecondsRealtime(ExtraTimeInOriginalLoading);
                    yield return WaitForAds();
                    LogOnlineSession();
                    yield return new WaitUntil(() => Pause);
                    operation.AllowSceneActivation = true;
                }
                yield return null;
            }
        }
    }

    // The facade's boot wait, run by this loader; without a facade there is nothing to wait for.
    private Routine? WaitForAds() => AdsManager.Instance is { } ads ? StartCoroutine(ads.WaitForAdLoading()) : null;

    /// <summary>Starts the loading indicator's animation.</summary>
    public void AnimateLoading(float Duration)
    {
        if (LoadingSlider is null)
            return;
        var d = FakeLoading ? FakeLoadingDuration / 3f : OriginalLoading ? ExtraTimeInOriginalLoading / 3f : 1f;
        if (RotateOnly)
        {
            // A whole turn each loop: toward (0, 360, 0) by the shortest path would not turn at all.
            LoadingSlider.DoLocalRotate(new Vector3(0f, 360f, 0f), d, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        }
        else if (FillAmountOnly)
        {
            if (LoadingSlider.GetComponent<Slider>() is { } slider)
                slider.DoValue(slider.MaxValue, d);
            else if (LoadingSlider.GetComponent<Image>() is { } image)
                image.DoFillAmount(MathUtil.Clamp01(d), Duration).SetEase(Ease.Linear);
        }
    }
}
