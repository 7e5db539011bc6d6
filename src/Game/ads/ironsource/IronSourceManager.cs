/*
 * Starts LevelPlay through a chain of conditions and reports its ad revenue. Awake keeps one
 * instance alive across scenes, and Start runs a routine that checks memory, waits for the AdMob
 * manager's consent step and a set delay, then subscribes to the SDK events and calls Init.
 * Readiness comes later, when the completion event sets the initialized flag that CanShowAd and
 * the wait object read. The manager also runs delayed reloads for its callers, who keep the
 * returned routine to cancel it.
 */
using System.Collections;
using Quenlo.MMP;
using Rollway.Engine;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.IronSource;
using VelmoraAssets.AdMob;
using VelmoraAssets.Networking;

namespace VelmoraAssets.IronSource;

/// <summary>
/// The LevelPlay network manager: starts LevelPlay once the consent step has ended, tells the facade
/// whether it is ready, forwards pause and resume, and sends LevelPlay's ad revenue to attribution
/// and analytics. It does not wait for a connection; it counts as ready only while online.
/// </summary>
public class IronSourceManager : Component
{
    private static IronSourceManager? _main;

    private string _appKey = "";
    /// <summary>
    /// In megabytes; a device with exactly this amount passes. With 2048, a device with 2047 is
    /// refused and one with 2048 goes on.
    /// </summary>
    private int _minimumRamRequired;
    /// <summary>
    /// Zero or less skips the timed wait.
    /// </summary>
    private float _loadRequestsDelay;
    private bool _initialized;
    private bool _rewardedActive;
    private WaitUntil? _initializationWait;
    /// <summary>
    /// Auction ID of the latest impression that carried one, kept to recognise an immediate repeat.
    /// </summary>
    private string? _lastAuction;

    public static IronSourceManager? Main => LiveInstance.Of(_main);

    public string AppKey
    {
        get => _appKey;
        set => _appKey = value ?? "";
    }

    public int MinimumRamRequired
    {
        get => _minimumRamRequired;
        set => _minimumRamRequired = value;
    }

    /// <summary>Game seconds between the end of the consent step and LevelPlay's start (designer-set).</summary>
    public float LoadRequestsDelay
    {
        get => _loadRequestsDelay;
        set => _loadRequestsDelay = value;
    }

    public GameEvent _onAdNotAvailable { get; set; } = new();

    public bool Initialized => _initialized;

    public bool RewardedActive => _rewardedActive;

    /// <summary>
    /// Created on first use and then shared by its callers; it reads the flag through the lambda,
    /// so it also works when taken before the SDK starts.
    /// </summary>
    public WaitUntil _waitForInitialization => _initializationWait ??= new WaitUntil(() => _initialized);

    /// <summary>
    /// False when there is no connection detector, and false again whenever the detector loses the
    /// connection, even after initialization.
    /// </summary>
    public bool CanShowAd => ConnectionDetector.Main is { Available: true } && _initialized;

    protected override void Awake()
    {
        // A second instance removes its whole game object and returns before touching _main, so
        // the first one stays in charge.
        if (Main != null && Main != this)
        {
            Destroy(GameObject);
            return;
        }
        _main = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Keeps a duplicate that Awake has rejected from starting LevelPlay a second time.
        if (Main == this)
            StartCoroutine(StartRoutine());
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the live manager. Removing
        // handlers that were never added, as when the start routine stopped early, does nothing.
        if (!ReferenceEquals(_main, this))
            return;
        _main = null;
        LevelPlayEvents.OnImpressionDataReadyEvent -= ImpressionDataReady;
        LevelPlayEvents.OnSdkInitializationCompletedEvent -= InitializationCompleted;
    }

    protected override void OnApplicationPause(bool paused) => LevelPlaySdk.OnApplicationPause(paused);

    private IEnumerator StartRoutine()
    {
        if (Device.SystemMemoryMegabytes < _minimumRamRequired)
        {
            Log.Warning($"LevelPlay needs {_minimumRamRequired} MB of memory; this device has {Device.SystemMemoryMegabytes} MB. LevelPlay does not start.", this);
            yield break;
        }
        // Looked up once, without waiting: the AdMob manager must already exist when this routine
        // starts.
        if (AdManager.Main is not { } admob)
        {
            Log.Warning("LevelPlay waits for the AdMob consent step, but there is no AdMob manager; LevelPlay does not start", this);
            yield break;
        }
        yield return admob._waitForGDPR;
        // The designer's pause between the consent step and the start.
        yield return _loadRequestsDelay > 0 ? new WaitForSeconds(_loadRequestsDelay) : null;
        try
        {
            LevelPlaySdk.ShouldTrackNetworkState(true);
            // Both handlers are attached before Init, so a completion raised during that call is
            // not missed.
            LevelPlayEvents.OnImpressionDataReadyEvent += ImpressionDataReady;
            LevelPlayEvents.OnSdkInitializationCompletedEvent += InitializationCompleted;
            LevelPlaySdk.Init(_appKey, LevelPlaySdk.REWARDED_VIDEO);
        }
        catch (Exception e)
        {
            // After a failure the initialized flag stays false, so CanShowAd stays false; nothing
            // here tries again.
            Log.Warning("LevelPlay could not be initialised: " + e.Message, this);
        }
    }

    private void ImpressionDataReady(ImpressionData? impressionData)
    {
        // The same impression reported again is not counted again.
        if (impressionData?.AuctionId is { } auction)
        {
            // Compares with the latest ID alone: A followed by A counts once. Impressions without
            // an ID skip this check.
            if (auction == _lastAuction)
                return;
            _lastAuction = auction;
        }
        // Comes before the revenue check, so attribution is also called for impressions that
        // analytics leaves out. A revenue of 0 is still a value and reaches both.
        SolarEngineManager.trackIronsourceImpression(impressionData);
        // Without data, or without what it earned, there is nothing to report.
        if (impressionData?.Revenue is not { } revenue)
            return;
        AnalyticsLog.LogEvent("ad_impression",
            new Parameter("ad_platform", "ironSource"),
            new Parameter("ad_source", impressionData.AdNetwork),
            new Parameter("ad_unit_name", impressionData.InstanceName),
            new Parameter("ad_format", impressionData.AdFormat),
            new Parameter("currency", "USD"),
            new Parameter("value", revenue));
    }

    private void InitializationCompleted()
    {
        // A repeated completion event must not initialise the rewarded ads again.
        if (_initialized)
            return;
        // Set before Rewarded.Init, so code run from there already sees the manager as
        // initialized.
        _initialized = true;
        Rewarded.Init();
        if (Device.IsDevelopmentBuild)
            LevelPlaySdk.LaunchTestSuite();
        Log.Info("Level Play Initialized Successfully", this);
    }

    public void NoAdAvailable() => _onAdNotAvailable.Invoke();

    public void SetRewardedState(bool active) => _rewardedActive = active;

    /// <summary>
    /// The routine runs on this manager, so cancel it through StopReloading here. The reload method
    /// is called once, after a wait in game seconds; a further retry needs a new call.
    /// </summary>
    public Routine ReloadAd(float reloadDelay, Action reloadMethod) => StartCoroutine(Retry(reloadDelay, reloadMethod));

    private static IEnumerator Retry(float reloadDelay, Action reloadMethod)
    {
        yield return new WaitForSeconds(reloadDelay);
        reloadMethod();
    }

    public void StopReloading(Routine? reloadRoutine) => StopCoroutine(reloadRoutine);
}
