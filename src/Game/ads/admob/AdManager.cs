using System.Collections;
using Rollway.Engine;
using Rollway.Sdk.AdMob;
using VelmoraAssets.Networking;

namespace VelmoraAssets.AdMob;

/// <summary>
/// The AdMob network manager. Once the device is online it runs the consent step (the gate the other
/// networks wait on) and starts the SDK; it gates every rewarded request on readiness and
/// connectivity, queues loads asked for while AdMob cannot load, runs the rewarded container's
/// delayed reloads, and raises the not-available notice. The first manager lives for the whole run.
/// </summary>
public partial class AdManager : Component
{
    private static AdManager? _main;

    private readonly Queue<Action> _adLoadRequests = new();
    private int _minimumRamRequired;
    private float _loadRequestsDelay = 1f;
    private AdMobInitialization? _adMobInit;
    private RewardeddAd? _rewardeddAd;
    private bool _initialized;
    private bool _gdprConcluded;
    private WaitForSeconds? _adRequestWait;
    private WaitUntil? _initializationWait;
    private WaitUntil? _gdprWait;

    public static AdManager? Main => LiveInstance.Of(_main);

    /// <summary>Devices with less system memory (megabytes) never start AdMob (designer-set).</summary>
    public int MinimumRamRequired
    {
        get => _minimumRamRequired;
        set => _minimumRamRequired = value;
    }

    /// <summary>Game seconds of pause after each queued load request (designer-set).</summary>
    public float LoadRequestsDelay
    {
        get => _loadRequestsDelay;
        set => _loadRequestsDelay = value;
    }

    /// <summary>Raised when a rewarded show is refused or fails: the player notice.</summary>
    public GameEvent _onAdNotAvailable { get; set; } = new();

    public GameEvent _onInstantAdLoading { get; set; } = new();

    public GameEvent _onInstantAdFinished { get; set; } = new();

    public AdEvents RewardedAdEvents { get; } = new();

    /// <summary>An AdMob rewarded ad is on screen.</summary>
    public bool RewardedAdActive { get; set; }

    public bool Initialized => _initialized;

    public bool GdprConcluded => _gdprConcluded;

    public WaitUntil _waitForInitialization => _initializationWait ??= new WaitUntil(() => _initialized);

    /// <summary>Open once the consent step has ended; the other network managers wait on it.</summary>
    public WaitUntil _waitForGDPR => _gdprWait ??= new WaitUntil(() => _gdprConcluded);

    public RewardeddAd? RewardedContainer => _rewardeddAd != null ? _rewardeddAd : _rewardeddAd = GetComponentInChildren<RewardeddAd>(includeInactive: true);

    public AdMobInitialization? Initialization => _adMobInit != null ? _adMobInit : _adMobInit = GetComponentInChildren<AdMobInitialization>(includeInactive: true);

    /// <summary>Load requests waiting for AdMob to be able to load.</summary>
    public int QueuedLoadRequests => _adLoadRequests.Count;

    public bool CanShowAd => ConnectionDetector.Main is { Available: true } && _initialized;

    public int LastRewardedAdIndex => RewardedContainer is { } container ? container.LastAdIndex : 0;

    protected override void Awake()
    {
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
        if (Main != this)
            return;
        _adMobInit = Initialization;
        _rewardeddAd = RewardedContainer;
        _adRequestWait = new WaitForSeconds(_loadRequestsDelay);
        StartCoroutine(StartRoutine());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_main, this))
            _main = null;
    }

    private IEnumerator StartRoutine()
    {
        if (Device.SystemMemoryMegabytes < _minimumRamRequired)
        {
            Log.Warning($"AdMob needs {_minimumRamRequired} MB of memory; this device has {Device.SystemMemoryMegabytes} MB. No ads start.", this);
            yield break;
        }
        MobileAds.RaiseAdEventsOnMainThread = true;
        var waitForConnection = new WaitUntil(() => ConnectionDetector.Main is { Available: true });
        var waitForLoss = new WaitUntil(() => ConnectionDetector.Main is not { Available: true });
        while (true)
        {
            yield return waitForConnection;
            if (!_initialized)
            {
                if (_adMobInit == null)
                {
                    Log.Warning("The AdMob manager has no initialisation child; AdMob does not start", this);
                    yield break;
                }
                _adMobInit._initializationCallback = () => _initialized = true;
                _adMobInit.CheckGDPRConsent();
                yield return new WaitUntil(() => _adMobInit._gdprConcluded);
                _gdprConcluded = true;
                yield return _waitForInitialization;
            }
            while (_adLoadRequests.Count > 0)
            {
                _adLoadRequests.Dequeue()();
                yield return _adRequestWait;
            }
            yield return waitForLoss;
        }
    }

    public void LoadRewardedAd(int adIndex = -1, Action? onAdRequested = null, Action? onLoadSuccess = null, Action? onLoadFail = null)
    {
        if (RewardedContainer is not { } container)
            return;
        if (CanShowAd)
            container.LoadRewardedAd(adIndex, onAdRequested, onLoadSuccess, onLoadFail);
        else
            _adLoadRequests.Enqueue(() => LoadRewardedAd(adIndex, onAdRequested, onLoadSuccess, onLoadFail));
    }

    public void DisplayRewardedAd(int adIndex, bool reload, Action? onAdOpen, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
    {
        if (RewardedContainer is not { } container)
            return;
        RewardedAdEvents.OnAdCalled.Invoke();
        if (!CanShowAd || !container.IsAdAvailable(adIndex))
        {
            _onAdNotAvailable.Invoke();
            return;
        }
        container.ShowRewardedAd(adIndex, reload, onAdOpen, onAdClose, onViewSuccess, onViewFail + _onAdNotAvailable.Invoke, onRewardGranted);
    }

    public void InstantRewardedAd(int adIndex, Action? onAdRequested, Action? onLoadSuccess, Action? onLoadFail,
        Action? onAdOpen, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
    {
        if (RewardedContainer is not { } container)
            return;
        RewardedAdEvents.OnAdCalled.Invoke();
        if (!CanShowAd)
        {
            _onAdNotAvailable.Invoke();
            return;
        }
        _onInstantAdLoading.Invoke();
        container.InstantRewarded(adIndex, onAdRequested, onLoadSuccess,
            onLoadFail + _onInstantAdFinished.Invoke + _onAdNotAvailable.Invoke,
            onAdOpen,
            onAdClose + _onInstantAdFinished.Invoke,
            onViewSuccess,
            onViewFail + _onInstantAdFinished.Invoke + _onAdNotAvailable.Invoke,
            onRewardGranted);
    }

    public bool IsRewardedAvailable(int adIndex = -1) => RewardedContainer is { } container && container.IsAdAvailable(adIndex);

    /// <summary>Hands <paramref name="adEvent"/> to the main thread for the next frame update.</summary>
    public void BroadcastAdResult(Action? adEvent)
    {
        if (adEvent is not null)
            MobileAds.ExecuteInUpdate(adEvent);
    }

    public AdRequest GenerateAdRequest(bool collapsible, Action? adRequestEvent)
    {
        BroadcastAdResult(adRequestEvent);
        return new AdRequest();
    }

    /// <summary>Waits <paramref name="reloadDelay"/> game seconds, then reloads if AdMob can, else queues the reload and reports no connection.</summary>
    public Routine ReloadAd(float reloadDelay, Action reloadMethod, Action? noConnectionCallback) =>
        StartCoroutine(Retry(reloadDelay, reloadMethod, noConnectionCallback));

    private IEnumerator Retry(float reloadDelay, Action reloadMethod, Action? noConnectionCallback)
    {
        yield return new WaitForSeconds(reloadDelay);
        if (CanShowAd)
        {
            reloadMethod();
            yield break;
        }
        _adLoadRequests.Enqueue(reloadMethod);
        noConnectionCallback?.Invoke();
    }

    public void StopReloading(Routine? reloadRoutine) => StopCoroutine(reloadRoutine);
}
