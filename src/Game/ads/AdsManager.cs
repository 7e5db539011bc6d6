using System.Collections;
using System.Globalization;
using Rollway.Engine;
using VelmoraAssets.AdMob;
using VelmoraAssets.AppLovin;
using VelmoraAssets.Firebase;
using VelmoraAssets.IronSource;
using VelmoraAssets.Networking;

namespace Quenlo.Monetization;

/// <summary>
/// The single door through which game code asks for a rewarded ad. It picks the designer's main
/// network, else the fallback network, gates the request on readiness and connectivity, logs the
/// analytics of each step, and hands the show to the chosen network's manager. It loads nothing
/// itself. The reward callback of one request runs at most once, and only when the network reports
/// the reward as earned; when no ad can be shown no callback runs. Every callback runs on the main
/// thread. It also holds the boot's wait for analytics and remote data.
/// </summary>
public class AdsManager : Component
{
    /// <summary>The remote switch that turns rewarded requests on or off.</summary>
    public const string ALL_ADS_KEY = "AllAds";

    private const float DefaultBootWaitTimeout = 10f;

    private static AdsManager? _instance;

    private float _eventTimer;
    private float _eventTimerVal = 3f;
    private bool _isEventTimerDeactive;
    private int _adNotAvailable;
    private float _bootWaitTimeout = DefaultBootWaitTimeout;

    /// <summary>The facade of the running game: the first whose scene started; absent while none has.</summary>
    public static AdsManager? Instance => LiveInstance.Of(_instance);

    /// <summary>The designer's main and fallback networks for rewarded ads.</summary>
    public AD_Type RVD_Type { get; set; } = new(AD_TYPE.ADMOB, AD_TYPE.APPLOVIN);

    /// <summary>Consecutive online requests that found no ad on either network.</summary>
    public int AdNotAvailable => _adNotAvailable;

    /// <summary>Game seconds counted in the current unique-click window.</summary>
    public float EventTimer => _eventTimer;

    /// <summary>Length of the unique-click window, in game seconds (designer-set).</summary>
    public float EventTimerVal
    {
        get => _eventTimerVal;
        set => _eventTimerVal = value;
    }

    /// <summary>True while a unique-click window runs.</summary>
    public bool IsEventTimerDeactive => _isEventTimerDeactive;

    /// <summary>Real seconds after which the boot stops waiting for analytics and remote data (designer-set).</summary>
    public float BootWaitTimeout
    {
        get => _bootWaitTimeout;
        set => _bootWaitTimeout = value;
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
            return;
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    // ---- the game's entry point ----

    /// <summary>
    /// Shows a rewarded ad of unit <paramref name="adIndex"/> (-1: the network's current unit). The
    /// reward is to be given in <paramref name="onRewardGranted"/> only; when no ad can be shown none
    /// of the callbacks runs.
    /// </summary>
    public virtual void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
    {
        if (!AllAdsOn())
            return;
        RVD_OnlineOffline_Events();
        LogEvent("rewarded_click", this);
        var main = RVD_Type.Main_Ad;
        var fallback = RVD_Type.Fallback_Ad;
        var mainReady = CheckCanShowAd(main);
        var fallbackReady = CheckCanShowAd(fallback);
        var mainHasAd = IsRewardedAvailable(main);
        var fallbackHasAd = IsRewardedAvailable(fallback);
        var anyAd = mainHasAd || fallbackHasAd;
        if (mainReady || fallbackReady)
        {
            LogEvent(anyAd ? "rewarded_available" : "rewarded_not_available", this);
            LogEvent("online_rewarded_click", this);
            if (anyAd)
            {
                _adNotAvailable = 0;
            }
            else
            {
                _adNotAvailable++;
                LogEvent(string.Format(CultureInfo.InvariantCulture, "RVD_AdNotAvailable{0}", _adNotAvailable), this);
            }
        }
        else
        {
            LogEvent("offline_rewarded_click", this);
        }

        var grant = RewardOnce(onRewardGranted);
        if (mainHasAd)
        {
            Action retry = () => Show_Rewarded(fallback, adIndex, reload, onViewSuccess, onAdClose, onViewFail, grant, "viewfail_fallback_rewarded");
            Show_Rewarded(main, adIndex, reload, onViewSuccess, onAdClose, onViewFail + retry, grant, "");
        }
        else if (fallbackHasAd)
        {
            Show_Rewarded(fallback, adIndex, reload, onViewSuccess, onAdClose, onViewFail, grant, "fallback_rewarded");
        }
        else if (fallbackReady)
        {
            LogEvent("fallback_rewarded_not_available", this);
        }
    }

    /// <summary>One request grants its reward once, however often the networks report it.</summary>
    private static Action? RewardOnce(Action? onRewardGranted)
    {
        if (onRewardGranted is null)
            return null;
        var granted = false;
        return () =>
        {
            if (granted)
                return;
            granted = true;
            onRewardGranted();
        };
    }

    private static bool AllAdsOn() => FirebaseManager.Main is not { } firebase || firebase.GetBool(ALL_ADS_KEY);

    /// <summary>Shows through one network; a non-empty <paramref name="FirebaseKey"/> logs itself and the show's results with suffixes.</summary>
    public void Show_Rewarded(AD_TYPE ad_Type, int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted, string FirebaseKey)
    {
        var keyed = !string.IsNullOrEmpty(FirebaseKey);
        if (keyed)
            LogEvent(FirebaseKey);
        Action success = () =>
        {
            onViewSuccess?.Invoke();
            if (keyed)
                LogEvent(FirebaseKey + "_showed", this);
        };
        Action close = () =>
        {
            onAdClose?.Invoke();
            if (keyed)
                LogEvent(FirebaseKey + "_close", this);
        };
        Action fail = () =>
        {
            onViewFail?.Invoke();
            if (keyed)
                LogEvent(FirebaseKey + "_failed", this);
        };
        switch (ad_Type)
        {
            case AD_TYPE.ADMOB:
                AdManager.Main?.DisplayRewardedAd(adIndex, reload, null, close, success, fail, onRewardGranted);
                break;
            case AD_TYPE.APPLOVIN:
                ApplovinManager.Main?.DisplayRewardedAd(-1, -1, true, close, success, fail, onRewardGranted);
                break;
            case AD_TYPE.IRONSOURCE:
                Rewarded.Show(onRewardGranted, null, success, close, null, fail);
                break;
        }
    }

    // ---- readiness and availability ----

    /// <summary>True if the main or the fallback network passes its readiness gate.</summary>
    public bool CanShowAnyRewarded => CheckCanShowAd(RVD_Type.Main_Ad) || CheckCanShowAd(RVD_Type.Fallback_Ad);

    public bool Check_Rewarded_Available() => IsRewardedAvailable(RVD_Type.Main_Ad) || IsRewardedAvailable(RVD_Type.Fallback_Ad);

    public bool Check_Rewarded_Available(AD_TYPE adType) => IsRewardedAvailable(adType);

    public bool IsRewardedAvailable(AD_TYPE adType) => adType switch
    {
        AD_TYPE.ADMOB => AdManager.Main is { } admob && admob.IsRewardedAvailable(-1),
        AD_TYPE.APPLOVIN => ApplovinManager.Main is { } max && max.IsRewardedAvailable(-1),
        AD_TYPE.IRONSOURCE => IronSourceManager.Main is { Initialized: true } && Rewarded.Ready,
        _ => false,
    };

    public bool CheckCanShowAd(AD_TYPE adType) => CanShow_Main_Ads(adType);

    public bool CanShow_Main_Ads(AD_TYPE adType) => adType switch
    {
        AD_TYPE.ADMOB => AdManager.Main is { CanShowAd: true },
        AD_TYPE.APPLOVIN => ApplovinManager.Main is { CanShowAd: true },
        AD_TYPE.IRONSOURCE => IronSourceManager.Main is { CanShowAd: true },
        _ => false,
    };

    // ---- click events and the unique-click window ----

    public void RVD_OnlineOffline_Events()
    {
        if (ConnectionDetector.Main is not { Available: true })
        {
            LogEvent("Game_RVD_Offline_Click", this);
            return;
        }
        LogEvent("Game_RVD_Online_Click", this);
        if (_isEventTimerDeactive)
            return;
        LogEvent("Game_RVD_Online_Unq_Click", this);
        StartEventTimer();
    }

    /// <summary>Opens a unique-click window without logging.</summary>
    public void StartEventTimer()
    {
        _isEventTimerDeactive = true;
        _eventTimer = 0f;
        StartCoroutine(EventTimerRoutine());
    }

    private IEnumerator EventTimerRoutine()
    {
        while (_eventTimer < _eventTimerVal)
        {
            yield return null;
            _eventTimer += Time.DeltaTime;
        }
        _isEventTimerDeactive = false;
    }

    public void LogEvent(string eventName) => FirebaseManager.Main?.LogEvent(eventName);

    public void LogEvent(string eventName, EngineObject? sender) => FirebaseManager.Main?.LogEvent(eventName, sender);

    // ---- the boot's wait ----

    /// <summary>
    /// The boot loader's wait: analytics initialised and, when the device reports a network, remote
    /// data loaded; offline, one game second after analytics is initialised. It ends after
    /// <see cref="BootWaitTimeout"/> real seconds whatever is missing, and says what was.
    /// </summary>
    public virtual IEnumerator WaitForAdLoading()
    {
        var deadline = Time.UnscaledTime + Math.Max(0f, _bootWaitTimeout);
        bool TimedOut() => Time.UnscaledTime >= deadline;
        var online = ConnectionDetector.Main is { } detector ? detector.InternetReachable : Device.InternetReachability != NetworkReachability.NotReachable;
        yield return new WaitUntil(() => FirebaseManager.Main is { Initialized: true } || TimedOut());
        if (FirebaseManager.Main is not { Initialized: true })
        {
            Log.Warning(FirebaseManager.Main is null
                ? $"The boot stopped waiting after {_bootWaitTimeout} s: there is no analytics manager"
                : $"The boot stopped waiting after {_bootWaitTimeout} s: analytics did not initialise", this);
            yield break;
        }
        if (!online)
        {
            yield return new WaitForSeconds(1f);
            yield break;
        }
        // A fetch that failed ends the start-up without remote data: nothing more will come.
        yield return new WaitUntil(() => FirebaseManager.Main is not { } f || f.dataLoaded || f.StartupEnded || TimedOut());
        if (FirebaseManager.Main is { dataLoaded: false } firebase)
            Log.Warning(firebase.StartupEnded
                ? "The boot goes on without remote data: the remote fetch failed"
                : $"The boot stopped waiting after {_bootWaitTimeout} s: the remote data did not load", this);
    }
}
