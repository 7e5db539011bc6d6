/*
 * Loads and shows MAX rewarded ads, either at an index the caller picks or in a rotation that
 * moves to the next unit after a failed load, a failed display or a close. The first load call
 * with a valid index subscribes to the SDK events and maps IDs to indexes, so the units must be
 * set before it. Load and show calls store callbacks and flags in the unit's array entry and start
 * the SDK; the outcome returns through an SDK event, which finds that entry by ID. A show clears
 * the flags that keep repeated events from being reported twice. An exception from the SDK takes
 * the same path as its failure event.
 */
using Quenlo.MMP;
using Rollway.Engine;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.AppLovin;
using VelmoraAssets.AdMob;
using VelmoraAssets.Firebase;

namespace VelmoraAssets.AppLovin;

/// <summary>
/// The MAX rewarded ads: the designer's ad units, every one taking its turn in the automatic
/// rotation, retries with a growing delay through the MAX manager, and the SDK's callbacks (found by
/// ad-unit ID, on the main thread) turned into the callbacks of the show. Each show reports each of
/// its outcomes at most once. A child of the MAX manager.
/// </summary>
public class RewardedAd : Component
{
    /// <summary>One MAX ad unit with the callbacks and retry state of its last load and show.</summary>
    public struct RewardedAdUnit
    {
        public string AdUnitID;
        /// <summary>
        /// The first two are replaced when a new load is sent, the others when a show starts.
        /// OnRewardGranted is also cleared as soon as a reward arrives.
        /// </summary>
        public Action? OnLoadSuccess, OnLoadFail, OnViewSuccess, OnViewFail, OnClosed, OnRewardGranted;
        /// <summary>
        /// ReloadOnLoadFail is set by the load and makes a failed load retry; ReloadOnComplete is
        /// set by the show and loads the same unit again after a close or a failed display.
        /// </summary>
        public bool ReloadOnLoadFail, ReloadOnComplete;
        /// <summary>
        /// Counts the failed loads that led to a retry of this unit. It selects the next delay and
        /// returns to 0 when the unit loads.
        /// </summary>
        public int Attempts;
        public Routine? RetryRoutine;

        /// <summary>The show in progress: which of its outcomes have been reported.</summary>
        internal bool Displayed, Ended, Rewarded, Paid;

        public RewardedAdUnit(string adUnitID) => AdUnitID = adUnitID;
    }

    private RewardedAdUnit[] _rewardedAdUnits = [];
    /// <summary>
    /// Filled once, at the first load, and then used to turn the ID in an SDK event into an array
    /// position.
    /// </summary>
    private readonly Dictionary<string, int> _rewardedAdIndexes = new(StringComparer.Ordinal);
    private bool _initialized;
    /// <summary>
    /// Set by the first automatic load and not cleared afterwards. From then on shows use the
    /// current unit, and a load failure or the end of a show keeps the rotation going.
    /// </summary>
    private bool _autoLoad;
    private int _adIDIndex;
    /// <summary>
    /// Shared by the whole rotation, whichever unit failed, unlike the Attempts of a single unit.
    /// </summary>
    private int _rewardedRetryAttempt;
    private int _loadedAdIndex;
    private Routine? _rewardedAdReloadRoutine;
    private ApplovinManager? _manager;

    public RewardedAdUnit[] RewardedAdUnits
    {
        get => _rewardedAdUnits;
        // Null becomes an empty list. The ID map is not rebuilt here, so assign the units before
        // the first load.
        set => _rewardedAdUnits = value ?? [];
    }

    /// <summary>The current unit: the last automatically loaded one.</summary>
    public int LoadedAdIndex => _loadedAdIndex;

    public int RewardedRetryAttempt => _rewardedRetryAttempt;

    /// <summary>
    /// Prefers the manager above this component, falls back to the main one, and keeps what it
    /// found. It can still be null, so callers check for that.
    /// </summary>
    private ApplovinManager? Manager => _manager != null ? _manager : _manager = GetComponentInParent<ApplovinManager>() ?? ApplovinManager.Main;

    /// <summary>The unit the next automatic load takes; the pointer moves on by one.</summary>
    public int AdIDIndex
    {
        get
        {
            var index = _adIDIndex;
            // Reading the property moves the pointer: with three units, successive reads give 0,
            // 1, 2, 0. Math.Max keeps the divisor at 1 for an empty list, where a remainder by
            // zero would throw.
            _adIDIndex = (_adIDIndex + 1) % Math.Max(1, _rewardedAdUnits.Length);
            return index;
        }
    }

    protected override void OnDestroy()
    {
        // The handlers are added by the first load, so without one there is nothing to remove.
        // Once added, they would keep calling this component after its destruction.
        if (!_initialized)
            return;
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent -= OnLoaded;
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent -= OnLoadFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent -= OnDisplayFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent -= OnDisplayed;
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent -= OnHidden;
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent -= OnReward;
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent -= OnRevenuePaid;
    }

    private void InitializeRewardedAds()
    {
        // Runs at the start of each valid load but acts once; a second subscription would handle
        // each SDK event twice.
        if (_initialized)
            return;
        _initialized = true;
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += OnLoaded;
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent += OnLoadFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent += OnDisplayFailed;
        MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent += OnDisplayed;
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent += OnHidden;
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent += OnReward;
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += OnRevenuePaid;
        for (var i = 0; i < _rewardedAdUnits.Length; i++)
        {
            // TryAdd keeps the first index. For the IDs a, b, a the map holds a = 0 and b = 1, so
            // events for index 2 update the entry at index 0.
            if (!_rewardedAdIndexes.TryAdd(_rewardedAdUnits[i].AdUnitID ?? "", i))
                Log.Warning($"Applovin - ad unit ID {_rewardedAdUnits[i].AdUnitID} is listed twice; its callbacks go to index {_rewardedAdIndexes[_rewardedAdUnits[i].AdUnitID ?? ""]}", this);
        }
    }

    public void LoadRewardedAdAuto()
    {
        if (_rewardedAdUnits.Length == 0)
            return;
        // The pointer advances before the outcome is known, so a retry after a failure tries the
        // next unit, not the same one.
        var index = AdIDIndex;
        _autoLoad = true;
        // The unit's own retry is off because OnLoadFailed already schedules the rotation's retry;
        // with both, one failure would start two loads.
        LoadRewardedAd(index, false, null, null);
    }

    public void LoadRewardedAdManual(int adIndex) => LoadRewardedAd(adIndex, true, null, null);

    public void LoadRewardedAd(int adIndex, bool reload, Action? onRewardedAdLoadSuccess, Action? onRewardedAdLoadFail)
    {
        if (adIndex < 0 || adIndex >= _rewardedAdUnits.Length)
            return;
        InitializeRewardedAds();
        // The unit is a struct, so it is taken by reference; writes to a plain local would change
        // a copy and be lost.
        ref var unit = ref _rewardedAdUnits[adIndex];
        // A ready ad is not requested again: it becomes the current unit, and the callbacks passed
        // in are neither stored nor called.
        if (MaxSdk.IsRewardedAdReady(unit.AdUnitID))
        {
            Log.Info("Applovin - Rewarded ad at index : " + adIndex + " with ID : " + unit.AdUnitID + " already loaded", this);
            _loadedAdIndex = adIndex;
            return;
        }
        Log.Info("Applovin - Loading Rewarded ad at index : " + adIndex + " with ID : " + unit.AdUnitID, this);
        // Stored before the SDK call, because the catch below runs OnLoadFailed at once and that
        // reads these values.
        unit.ReloadOnLoadFail = reload;
        unit.OnLoadSuccess = onRewardedAdLoadSuccess;
        unit.OnLoadFail = onRewardedAdLoadFail;
        try
        {
            MaxSdk.LoadRewardedAd(unit.AdUnitID);
        }
        catch (Exception e)
        {
            OnLoadFailed(unit.AdUnitID, new MaxErrorInfo(MaxErrorCode.Unspecified, e.Message));
        }
    }

    public bool IsAdAvailable(int adIndex = -1)
    {
        // A negative index asks about the current unit. With no units the index 0 fails the length
        // check, so the array is not read.
        var index = adIndex < 0 ? _loadedAdIndex : adIndex;
        return index < _rewardedAdUnits.Length && MaxSdk.IsRewardedAdReady(_rewardedAdUnits[index].AdUnitID);
    }

    public void ShowRewardedAd(int adIndex, bool reload, Action? onRewardedAdViewSuccess, Action? onRewardedAdViewFail, Action? onRewardedAdClosed, Action? onRewardedAdRewardGranted)
    {
        // In rotation the caller's index gives way to the current unit. Reload is dropped as well,
        // because the end of the show already loads the next unit and a reload would add a second
        // request.
        if (_autoLoad || adIndex < 0)
        {
            adIndex = _loadedAdIndex;
            if (_autoLoad)
                reload = false;
        }
        if (adIndex >= _rewardedAdUnits.Length)
            return;
        ref var unit = ref _rewardedAdUnits[adIndex];
        // A show that is not ready ends here without calling any callback, so callers should ask
        // IsAdAvailable first.
        if (!MaxSdk.IsRewardedAdReady(unit.AdUnitID))
        {
            Log.Warning("Applovin - Rewarded ad not ready at index : " + adIndex + " with ID : " + unit.AdUnitID, this);
            return;
        }
        Log.Info("Applovin - Showing Rewarded ad at index : " + adIndex + " with ID : " + unit.AdUnitID, this);
        unit.OnViewSuccess = onRewardedAdViewSuccess;
        unit.OnViewFail = onRewardedAdViewFail;
        unit.OnClosed = onRewardedAdClosed;
        unit.OnRewardGranted = onRewardedAdRewardGranted;
        unit.ReloadOnComplete = reload;
        // Cleared before the SDK call, since events of this show are checked against these flags;
        // a leftover Ended would make its close be ignored.
        unit.Displayed = unit.Ended = unit.Rewarded = unit.Paid = false;
        // Raised before the show, so that a show that throws lowers it again through
        // OnDisplayFailed.
        if (Manager is { } manager)
            manager.RewardedAdActive = true;
        try
        {
            MaxSdk.ShowRewardedAd(unit.AdUnitID);
        }
        catch (Exception e)
        {
            OnDisplayFailed(unit.AdUnitID, new MaxErrorInfo(MaxErrorCode.AdDisplayFailed, e.Message), new MaxAdInfo(unit.AdUnitID, "REWARDED", "", "", "", 0));
        }
    }

    public void ResetRewardedAdRetries()
    {
        _rewardedRetryAttempt = 0;
        // Cancels the rotation's waiting retry; a unit's own RetryRoutine is left alone.
        Manager?.StopReloading(_rewardedAdReloadRoutine);
        _rewardedAdReloadRoutine = null;
    }

    private bool TryFind(string adUnitId, out int index) => _rewardedAdIndexes.TryGetValue(adUnitId ?? "", out index);

    // ---- SDK callbacks (main thread) ----

    private void OnLoaded(string adUnitId, MaxAdInfo info)
    {
        if (!TryFind(adUnitId, out var index))
            return;
        Log.Info("Applovin - Rewarded ad loaded at index : " + index, this);
        ref var unit = ref _rewardedAdUnits[index];
        unit.Attempts = 0;
        // Stops a retry that is still waiting, which would otherwise call for a unit that has just
        // loaded.
        Manager?.StopReloading(unit.RetryRoutine);
        unit.RetryRoutine = null;
        unit.OnLoadSuccess?.Invoke();
        if (_autoLoad)
        {
            _loadedAdIndex = index;
            ResetRewardedAdRetries();
        }
    }

    private void OnLoadFailed(string adUnitId, MaxErrorInfo error)
    {
        if (!TryFind(adUnitId, out var index))
            return;
        var code = error?.Code.ToString() ?? "";
        Log.Warning("Applovin - Rewarded ad failed to load at index : " + index + " with error code: " + code, this);
        ref var unit = ref _rewardedAdUnits[index];
        // The unit's own retry, independent of the rotation's retry below; the delay is taken from
        // the count before this failure, so the first failure uses 0.
        if (unit.ReloadOnLoadFail && Manager is { } manager)
        {
            var delay = RewardeddAd.BackoffSeconds(unit.Attempts);
            unit.Attempts++;
            // The lambdas capture the index and look the unit up again, because a ref local cannot
            // be captured.
            unit.RetryRoutine = manager.ReloadAd(delay, () => LoadRewardedAdManual(index), () => _rewardedAdUnits[index].Attempts = 0);
        }
        unit.OnLoadFail?.Invoke();
        if (_autoLoad && Manager is { } owner)
        {
            // LoadRewardedAdAuto takes the next unit, while the delay follows the failures of the
            // rotation as a whole.
            var delay = RewardeddAd.BackoffSeconds(_rewardedRetryAttempt);
            _rewardedRetryAttempt++;
            Log.Info("Applovin - Load failed: " + code + "\nRetrying in " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s...", this);
            _rewardedAdReloadRoutine = owner.ReloadAd(delay, LoadRewardedAdAuto, () => _rewardedRetryAttempt = 0);
        }
    }

    private void OnDisplayed(string adUnitId, MaxAdInfo info)
    {
        if (!TryFind(adUnitId, out var index))
            return;
        ref var unit = ref _rewardedAdUnits[index];
        if (unit.Displayed || unit.Ended)
            return;
        unit.Displayed = true;
        Log.Info("Applovin - Rewarded ad displayed at index : " + index, this);
        unit.OnViewSuccess?.Invoke();
        FirebaseManager.Main?.LogEvent("rewarded_showed");
    }

    private void OnDisplayFailed(string adUnitId, MaxErrorInfo error, MaxAdInfo info)
    {
        if (!TryFind(adUnitId, out var index))
            return;
        ref var unit = ref _rewardedAdUnits[index];
        // Display failure and close share Ended, so whichever comes first finishes the show and
        // the other is ignored.
        if (unit.Ended)
            return;
        unit.Ended = true;
        Log.Info("Applovin - Rewarded ad failed to display at index : " + index + " with error code: " + error?.Code, this);
        // The reload passes on the flag and callbacks of the previous load, so they stay in force.
        if (unit.ReloadOnComplete)
            LoadRewardedAd(index, unit.ReloadOnLoadFail, unit.OnLoadSuccess, unit.OnLoadFail);
        // Runs while RewardedAdActive is still true; the flag drops after the callback returns.
        _rewardedAdUnits[index].OnViewFail?.Invoke();
        if (Manager is { } manager)
            manager.RewardedAdActive = false;
        FirebaseManager.Main?.LogEvent("rewarded_failed");
        if (_autoLoad)
            LoadRewardedAdAuto();
    }

    private void OnHidden(string adUnitId, MaxAdInfo info)
    {
        if (!TryFind(adUnitId, out var index))
            return;
        ref var unit = ref _rewardedAdUnits[index];
        // Also stops a real close that arrives after HideIfSilent has already ended the show.
        if (unit.Ended)
            return;
        unit.Ended = true;
        Log.Info("Applovin - Rewarded ad closed at index : " + index, this);
        if (unit.ReloadOnComplete)
            LoadRewardedAd(index, unit.ReloadOnLoadFail, unit.OnLoadSuccess, unit.OnLoadFail);
        _rewardedAdUnits[index].OnClosed?.Invoke();
        if (Manager is { } manager)
            manager.RewardedAdActive = false;
        if (_autoLoad)
            LoadRewardedAdAuto();
    }

    private void OnReward(string adUnitId, MaxReward reward, MaxAdInfo info)
    {
        if (!TryFind(adUnitId, out var index))
            return;
        ref var unit = ref _rewardedAdUnits[index];
        Log.Info("Applovin - Rewarded ad received reward at index : " + index, this);
        // Taken out and cleared before it is invoked, so a repeated reward event finds no callback
        // to pay again. Ended is not checked: a reward reported after the close is still granted.
        var grant = unit.OnRewardGranted;
        unit.OnRewardGranted = null;
        if (unit.Rewarded)
            return;
        unit.Rewarded = true;
        grant?.Invoke();
        StartCoroutine(HideIfSilent(index, adUnitId));
    }

    /// <summary>Real seconds after the reward within which the ad must report that it was hidden.</summary>
    private const float SilentHideSeconds = 10f;

    /// <summary>An ad whose reward came but which never reports being hidden is taken as hidden, so the rotation goes on.</summary>
    private System.Collections.IEnumerator HideIfSilent(int index, string adUnitId)
    {
        yield return new WaitForSecondsRealtime(SilentHideSeconds);
        // The usual case: the close came in time and nothing is left to do. Otherwise, with a
        // reward at second 12 and no close by second 22, the show is ended here.
        if (_rewardedAdUnits[index].Ended)
            yield break;
        Log.Warning("Applovin - Rewarded ad at index : " + index + " did not report its close; it is taken as closed", this);
        OnHidden(adUnitId, new MaxAdInfo(adUnitId, "REWARDED", "", "", "", 0));
    }

    private void OnRevenuePaid(string adUnitId, MaxAdInfo info)
    {
        // Null info is rejected before Paid is set, so a later event with data still counts for
        // this show.
        if (!TryFind(adUnitId, out var index) || info is null || _rewardedAdUnits[index].Paid)
            return;
        _rewardedAdUnits[index].Paid = true;
        Log.Info("Applovin - Rewarded ad paid at index : " + index, this);
        AnalyticsLog.LogEvent("ad_impression",
            new Parameter("ad_platform", "AppLovin"),
            new Parameter("ad_source", info.NetworkName),
            new Parameter("ad_unit_name", info.AdUnitIdentifier),
            new Parameter("ad_format", info.AdFormat),
            new Parameter("value", info.Revenue),
            new Parameter("currency", "USD"));
        SolarEngineManager.trackMaxImpression(info);
    }
}
