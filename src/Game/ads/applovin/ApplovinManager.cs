/*
 * Brings up the MAX SDK in a fixed order, then acts as the gate for rewarded loads and shows.
 * StartRoutine checks memory, waits for a connection and for the AdMob manager's consent step,
 * starts the SDK, and then stays on as the loop that empties the load queue. LoadRewardedAd and
 * Retry add to that queue when CanLoadAd is false. Shows are not queued: they go to the container
 * or raise _onAdNotAvailable.
 */
using System.Collections;
using Rollway.Engine;
using VelmoraAssets.AdMob;
using VelmoraAssets.Networking;

namespace VelmoraAssets.AppLovin;

/// <summary>
/// The MAX network manager: starts the SDK once the device is online and the consent step has
/// ended, tells the facade whether MAX is ready, routes rewarded shows to its container, and keeps a
/// queue of loads asked for while it cannot load. Needs 1100 MB of system memory.
/// </summary>
public class ApplovinManager : Component
{
    /// <summary>Devices with less system memory (megabytes) never start MAX; a fixed value.</summary>
    public const int MINIMUM_RAM_MB = 1100;

    private static ApplovinManager? _main;

    /// <summary>
    /// Holds whole calls, so a waiting load keeps its index and callbacks; the loop runs them in
    /// order of arrival.
    /// </summary>
    private readonly Queue<Action> _adLoadRequests = new();
    private float _delayBetweenLoadRequests = 1f;
    private AppLovinInitialization? _appLovinInit;
    private RewardedAd? _rewardedAd;
    private bool _initialized;
    private WaitWhile? _waitForLoadRequest;
    private WaitForSeconds? _loadRequestDelay;

    public static ApplovinManager? Main => LiveInstance.Of(_main);

    /// <summary>
    /// Read once, in Start, to build the wait object, so a value set later does not change the
    /// pace.
    /// </summary>
    public float DelayBetweenLoadRequests
    {
        get => _delayBetweenLoadRequests;
        set => _delayBetweenLoadRequests = value;
    }

    public GameEvent _onAdNotAvailable { get; set; } = new();

    public bool RewardedAdActive { get; set; }

    public bool Initialized => _initialized;

    public int QueuedLoadRequests => _adLoadRequests.Count;

    public RewardedAd? RewardedContainer => _rewardedAd != null ? _rewardedAd : _rewardedAd = GetComponentInChildren<RewardedAd>(includeInactive: true);

    public AppLovinInitialization? Initialization => _appLovinInit != null ? _appLovinInit : _appLovinInit = GetComponentInChildren<AppLovinInitialization>(includeInactive: true);

    /// <summary>
    /// Needs no connection, unlike CanLoadAd, so an ad loaded earlier can still be offered offline.
    /// </summary>
    public bool CanShowAd => _initialized;

    public bool CanLoadAd => ConnectionDetector.Main is { Available: true } && _initialized;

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
        // A duplicate that Awake has told to destroy itself must not run a second StartRoutine,
        // which would initialise the SDK again.
        if (Main != this)
            return;
        _appLovinInit = Initialization;
        _rewardedAd = RewardedContainer;
        _waitForLoadRequest = new WaitWhile(() => _adLoadRequests.Count == 0);
        _loadRequestDelay = new WaitForSeconds(_delayBetweenLoadRequests);
        StartCoroutine(StartRoutine());
    }

    protected override void OnDestroy()
    {
        // The end of a duplicate leaves _main alone; only the instance stored there clears it.
        if (ReferenceEquals(_main, this))
            _main = null;
    }

    private IEnumerator StartRoutine()
    {
        if (Device.SystemMemoryMegabytes < MINIMUM_RAM_MB)
        {
            Log.Warning($"MAX needs {MINIMUM_RAM_MB} MB of memory; this device has {Device.SystemMemoryMegabytes} MB. MAX does not start.", this);
            yield break;
        }
        var connected = new WaitUntil(() => ConnectionDetector.Main is { Available: true });
        yield return connected;
        if (AdManager.Main is not { } admob)
        {
            Log.Warning("MAX waits for the AdMob consent step, but there is no AdMob manager; MAX does not start", this);
            yield break;
        }
        yield return admob._waitForGDPR;
        if (_appLovinInit == null)
        {
            Log.Warning("The MAX manager has no initialisation child; MAX does not start", this);
            yield break;
        }
        // Init logs a failed start instead of throwing, so the wait below ends only once the SDK's
        // initialised event has run this callback.
        _appLovinInit.Init(() => _initialized = true);
        yield return new WaitUntil(() => _initialized);
        while (true)
        {
            yield return _waitForLoadRequest;
            // The connection may have dropped while the queue was empty. Waiting before Dequeue
            // keeps a request from finding CanLoadAd false and going to the back of the queue.
            yield return connected;
            _adLoadRequests.Dequeue()();
            yield return _loadRequestDelay;
        }
    }

    public void LoadRewardedAd(int adIndex, Action? onLoadSuccess, Action? onLoadFail)
    {
        if (!CanLoadAd)
        {
            // The queued action calls this method again, so CanLoadAd is tested afresh when its
            // turn comes.
            _adLoadRequests.Enqueue(() => LoadRewardedAd(adIndex, onLoadSuccess, onLoadFail));
            return;
        }
        if (RewardedContainer is not { } container)
            return;
        if (adIndex < 0)
            container.LoadRewardedAdAuto();
        else
            container.LoadRewardedAd(adIndex, true, onLoadSuccess, onLoadFail);
    }

    public void DisplayRewardedAd(int adIndex, int fallbackAdIndex, bool reload, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
    {
        // ShowRewardedAd takes onAdClose after the two view callbacks, while this method takes it
        // before them. All are of type Action, so the compiler would not notice a swap.
        if (_initialized && RewardedContainer is { } container && container.IsAdAvailable(adIndex))
            container.ShowRewardedAd(adIndex, reload, onViewSuccess, onViewFail, onAdClose, onRewardGranted);
        else
            _onAdNotAvailable.Invoke();
    }

    public bool IsRewardedAvailable(int index = -1) => RewardedContainer is { } container && container.IsAdAvailable(index);

    /// <summary>Waits <paramref name="reloadDelay"/> game seconds, then reloads if MAX can load, else queues the reload and reports no connection.</summary>
    public Routine ReloadAd(float reloadDelay, Action reloadMethod, Action? noConnectionCallback) =>
        StartCoroutine(Retry(reloadDelay, reloadMethod, noConnectionCallback));

    private IEnumerator Retry(float reloadDelay, Action reloadMethod, Action? noConnectionCallback)
    {
        yield return new WaitForSeconds(reloadDelay);
        if (CanLoadAd)
        {
            reloadMethod();
            yield break;
        }
        // The delay is already spent, so the reload joins the queue and StartRoutine's loop runs
        // it in turn once there is a connection.
        _adLoadRequests.Enqueue(reloadMethod);
        noConnectionCallback?.Invoke();
    }

    public void StopReloading(Routine? reloadRoutine) => StopCoroutine(reloadRoutine);
}
