using Rollway.Engine;

namespace VelmoraAssets.AdMob;

/// <summary>
/// The AdMob rewarded ads: the designer's ad units in waterfall order, loaded one after another by
/// the rotation, failed automatic loads retried on the next unit with a growing delay, the current
/// unit shown, and its events turned into the callbacks the caller passed. A child of the AdMob
/// manager. Every result reaches game code on the main thread through the manager.
/// </summary>
public partial class RewardeddAd : Component
{
    public const string TEST_AD_ID = Rollway.Sdk.AdMob.MobileAds.TestRewardedAdUnit;

    /// <summary>The longest retry wait is 2 to this power seconds.</summary>
    private const int MaxBackoffExponent = 6;

    private RewardedAdUnit[] _rewardedAdUnits = [];
    private int _adIDIndex;
    private int _lastAdIndex;
    private int _adRequestsSent;
    private Routine? _adReloadRoutine;
    private Action? _onAdRequested;
    private Action? _onLoadSuccess;
    private Action? _onLoadFail;
    private AdManager? _manager;

    /// <summary>The ad units in waterfall order (designer-set).</summary>
    public RewardedAdUnit[] RewardedAdUnits
    {
        get => _rewardedAdUnits;
        set
        {
            _rewardedAdUnits = value ?? [];
            foreach (var unit in _rewardedAdUnits)
                unit.Owner = this;
        }
    }

    /// <summary>The current unit: the one index -1 means for availability and show.</summary>
    public int LastAdIndex => _lastAdIndex;

    /// <summary>The unit the next automatic load starts from.</summary>
    public int AdIDIndexPointer => _adIDIndex;

    /// <summary>Failed automatic loads since the last success or reset.</summary>
    public int AdRequestsSent => _adRequestsSent;

    internal AdManager? Manager => _manager != null ? _manager : _manager = GetComponentInParent<AdManager>() ?? AdManager.Main;

    internal bool IsDevelopmentBuild => Device.IsDevelopmentBuild;

    internal Logger Logger => Log;

    /// <summary>
    /// The rotation step: the first unit at or after the pointer that is not excluded from autoplay
    /// becomes the current unit, and the pointer moves past it. -1 when every unit is excluded.
    /// </summary>
    public int AdIDIndex
    {
        get
        {
            var found = NextAutoplayUnit(_adIDIndex);
            if (found < 0)
                return -1;
            _lastAdIndex = found;
            _adIDIndex = NextAutoplayUnit((found + 1) % _rewardedAdUnits.Length);
            return found;
        }
    }

    private int NextAutoplayUnit(int from)
    {
        var count = _rewardedAdUnits.Length;
        for (var step = 0; step < count; step++)
        {
            var i = (from + step) % count;
            if (!_rewardedAdUnits[i].ExcludeFromAutoplay)
                return i;
        }
        return -1;
    }

    public void LoadRewardedAd(int adIndex = -1, Action? onAdRequested = null, Action? onLoadSuccess = null, Action? onLoadFail = null)
    {
        if (_rewardedAdUnits.Length == 0)
        {
            Log.Warning("No rewarded ad units are set", this);
            return;
        }
        if (adIndex < 0)
            LoadAutomatic(onAdRequested, onLoadSuccess, onLoadFail);
        else if (ValidIndex(adIndex))
            LoadAtIndex(adIndex, onAdRequested, onLoadSuccess, onLoadFail);
    }

    private void LoadAutomatic(Action? onAdRequested, Action? onLoadSuccess, Action? onLoadFail)
    {
        var pointer = _adIDIndex;
        var pointed = _rewardedAdUnits[pointer];
        Log.Info("Loading Rewarded Ad at Index : " + pointer + " with ID : " + pointed.AdUnitID, this);
        if (pointed.IsAdAvailable)
        {
            Log.Info("Rewarded Ad already loaded at Index : " + pointer + " with ID : " + pointed.AdUnitID, this);
            if (!pointed.ExcludeFromAutoplay)
                _lastAdIndex = pointer;
            return;
        }
        _onAdRequested = onAdRequested;
        _onLoadSuccess = onLoadSuccess;
        _onLoadFail = onLoadFail;
        var index = AdIDIndex;
        if (index < 0)
        {
            Log.Warning("Every rewarded ad unit is excluded from autoplay; nothing is loaded automatically", this);
            return;
        }
        _rewardedAdUnits[index].LoadRewardedAd(false, onAdRequested, onLoadSuccess + ResetReloadRequests, onLoadFail + ScheduleReload);
    }

    private void LoadAtIndex(int adIndex, Action? onAdRequested, Action? onLoadSuccess, Action? onLoadFail)
    {
        var unit = _rewardedAdUnits[adIndex];
        Log.Info("Loading Rewarded Ad at Index : " + adIndex + " with ID : " + unit.AdUnitID, this);
        if (!unit.ExcludeFromAutoplay)
            _lastAdIndex = adIndex;
        if (unit.IsAdAvailable)
        {
            Log.Info("Rewarded Ad already loaded at Index : " + adIndex + " with ID : " + unit.AdUnitID, this);
            return;
        }
        unit.LoadRewardedAd(true, onAdRequested, onLoadSuccess, onLoadFail);
    }

    public void LoadRewardedAdAuto() => LoadRewardedAd(-1);

    public void LoadRewardedAdAtIndex(int adIndex) => LoadRewardedAd(adIndex);

    /// <summary>The next automatic load, with the callbacks of the last one.</summary>
    public void Reload() => LoadRewardedAd(-1, _onAdRequested, _onLoadSuccess, _onLoadFail);

    public void ShowRewardedAd(int adIndex, bool reload, Action? onAdOpen, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
    {
        if (_rewardedAdUnits.Length == 0)
            return;
        if (adIndex < 0)
        {
            var unit = _rewardedAdUnits[_lastAdIndex];
            Log.Info("Showing Rewarded ad at index : " + _lastAdIndex + " with ID : " + unit.AdUnitID, this);
            if (reload)
            {
                onAdClose += Reload;
                onViewFail += Reload;
            }
            unit.ShowRewardedAd(false, onAdOpen, onAdClose, onViewSuccess, onViewFail, onRewardGranted);
            return;
        }
        if (!ValidIndex(adIndex))
            return;
        Log.Info("Showing Rewarded ad at index : " + adIndex + " with ID : " + _rewardedAdUnits[adIndex].AdUnitID, this);
        _rewardedAdUnits[adIndex].ShowRewardedAd(reload, onAdOpen, onAdClose, onViewSuccess, onViewFail, onRewardGranted);
    }

    /// <summary>Shows unit <paramref name="adIndex"/> at once, loading it first when it holds no ad.</summary>
    public void InstantRewarded(int adIndex, Action? onAdRequested, Action? onLoadSuccess, Action? onLoadFail,
        Action? onAdOpen, Action? onAdClose, Action? onViewSuccess, Action? onViewFail, Action? onRewardGranted)
    {
        if (!ValidIndex(adIndex))
        {
            onLoadFail?.Invoke();
            return;
        }
        var unit = _rewardedAdUnits[adIndex];
        void ShowNow()
        {
            Log.Info("Showing Instant Rewarded ad at index : " + adIndex + " with ID : " + unit.AdUnitID, this);
            unit.ShowRewardedAd(false, onAdOpen, onAdClose, onViewSuccess, onViewFail, onRewardGranted);
        }
        if (unit.IsAdAvailable)
        {
            Log.Info("Rewarded Ad already loaded at Index : " + adIndex + " with ID : " + unit.AdUnitID, this);
            ShowNow();
            return;
        }
        Log.Info("Loading Instant Rewarded Ad at Index : " + adIndex + " with ID : " + unit.AdUnitID, this);
        unit.LoadRewardedAd(false, onAdRequested, onLoadSuccess + ShowNow, onLoadFail);
    }

    public bool IsAdAvailable(int adIndex = -1)
    {
        if (_rewardedAdUnits.Length == 0)
            return false;
        var index = adIndex < 0 ? _lastAdIndex : adIndex;
        return index < _rewardedAdUnits.Length && _rewardedAdUnits[index].IsAdAvailable;
    }

    public void DestroyRewardedAd(int adIndex = -1, bool stopReloading = false)
    {
        if (stopReloading)
            ResetReloadRequests();
        if (adIndex < 0)
        {
            foreach (var unit in _rewardedAdUnits)
                unit.DestroyRewardedAd(stopReloading);
        }
        else if (ValidIndex(adIndex))
        {
            _rewardedAdUnits[adIndex].DestroyRewardedAd(stopReloading);
        }
    }

    public void ResetReloadRequests()
    {
        _adRequestsSent = 0;
        var pending = _adReloadRoutine;
        Manager?.BroadcastAdResult(() =>
        {
            Manager?.StopReloading(pending);
            if (ReferenceEquals(_adReloadRoutine, pending))
                _adReloadRoutine = null;
        });
    }

    private void ScheduleReload() => _adReloadRoutine = ScheduleRetry(ref _adRequestsSent, Reload, ResetReloadRequests);

    /// <summary>Waits 2, 4, 8, 16, 32, then 64 seconds, by the owner's count, before <paramref name="reload"/>.</summary>
    internal Routine? ScheduleRetry(ref int count, Action reload, Action reset)
    {
        var delay = BackoffSeconds(count);
        count++;
        return Manager?.ReloadAd(delay, reload, reset);
    }

    /// <summary>The wait before retry number <paramref name="failedSoFar"/> + 1.</summary>
    public static float BackoffSeconds(int failedSoFar) => MathF.Pow(2f, Math.Min(failedSoFar + 1, MaxBackoffExponent));

    private bool ValidIndex(int adIndex)
    {
        if (adIndex >= 0 && adIndex < _rewardedAdUnits.Length)
            return true;
        Log.Warning($"There is no rewarded ad unit at index {adIndex} ({_rewardedAdUnits.Length} units)", this);
        return false;
    }
}
