/*
 * Simulates rewarded ads for the running game on top of the sandbox's ads state. A load draws its
 * outcome at once and posts the callback for later; on success that callback puts the ad unit into
 * the ready set, and a show takes it out again before handing its events to the overlay. Handlers
 * and the ready set both belong to the current sandbox, so a game must exist before it subscribes,
 * and it should subscribe before it loads or shows. Without a sandbox the calls do nothing and the
 * queries answer zero or false.
 */
using Rollway.Sdk.Ads;

namespace Rollway.Sdk.AppLovin;

/// <summary>Error codes of the MAX SDK, printed by name.</summary>
public enum MaxErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    AdDisplayFailed = -4205,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    InvalidAdUnitId = -5603,
}

/// <summary>An error of a MAX load or show.</summary>
public sealed record MaxErrorInfo(MaxErrorCode Code, string Message);

/// <summary>The reward of a MAX rewarded ad.</summary>
public sealed record MaxReward(string Label, int Amount);

/// <summary>What the MAX SDK reports when it has started (the game does not read it).</summary>
public sealed record MaxSdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

/// <summary>
/// The MAX SDK: initialisation, the mediation debugger and rewarded ads by ad-unit ID. Every
/// callback is delivered on the main thread, at the start of a frame.
/// </summary>
public static class MaxSdk
{
    /// <summary>
    /// Looked up afresh on each use and null when no game is running. Methods copy it into a local
    /// once, so a delayed callback stays with the game that made the call even if the current
    /// sandbox has changed since.
    /// </summary>
    private static AdsSandbox? Ads => ServiceSandbox.Current?.Ads;

    /// <summary>Times the mediation debugger was opened.</summary>
    public static int MediationDebuggerShown => Ads?.Max.DebuggerShown ?? 0;

    public static void InitializeSdk()
    {
        if (Ads is not { } ads)
            return;
        var max = ads.Max;
        // The handler field is read when the callback runs, so a handler added after this call but
        // before delivery is still invoked. The delay is half the load latency: 2 seconds there
        // gives 1 second here.
        ads.PostToMainThread(() => max.Callbacks.SdkInitialized?.Invoke(new MaxSdkConfiguration(true, "US")), ads.AppLovin.LoadLatencySeconds * 0.5);
    }

    public static void ShowMediationDebugger()
    {
        if (Ads is { } ads)
            ads.Max.DebuggerShown++;
    }

    public static void LoadRewardedAd(string adUnitId)
    {
        if (Ads is not { } ads)
            return;
        var network = ads.AppLovin;
        // Comes before the draw and the post, so an exception here leaves no callback pending and
        // the ready set unchanged.
        network.ThrowIfFaulty(nameof(LoadRewardedAd));
        var max = ads.Max;
        // The outcome is fixed now, not at delivery. A blank ID skips the network draw and fails
        // after 0.1 seconds with InvalidRequest, which CodeOf turns into InvalidAdUnitId.
        var (latency, failure) = string.IsNullOrWhiteSpace(adUnitId) ? (0.1, AdLoadFailure.Of(AdLoadErrorKind.InvalidRequest)) : network.DrawLoad();
        ads.PostToMainThread(() =>
        {
            if (failure is { } f)
            {
                max.Callbacks.LoadFailed?.Invoke(adUnitId, new MaxErrorInfo(CodeOf(f.Kind), f.Message));
                return;
            }
            // Added before Loaded is raised, so a handler may show the ad straight away. The set
            // holds an ID once: two loads of the same unit followed by one show leave nothing
            // ready.
            max.Ready.Add(adUnitId);
            max.Callbacks.Loaded?.Invoke(adUnitId, Info(adUnitId, 0));
        }, latency);
    }

    public static bool IsRewardedAdReady(string adUnitId) => adUnitId is not null && Ads is { } ads && ads.Max.Ready.Contains(adUnitId);

    /// <summary>Shows the ready ad of <paramref name="adUnitId"/>: displayed or display failed, then reward received and hidden.</summary>
    public static void ShowRewardedAd(string adUnitId)
    {
        if (Ads is not { } ads)
            return;
        var network = ads.AppLovin;
        network.ThrowIfFaulty(nameof(ShowRewardedAd));
        var max = ads.Max;
        var callbacks = max.Callbacks;
        // The order of the tests matters. Remove both checks and consumes the ready ad, so a drawn
        // show failure uses it up as well and the unit must be loaded again; a null or unready
        // unit fails without a draw.
        if (adUnitId is null || !max.Ready.Remove(adUnitId) || network.DrawShowFailure())
        {
            var error = new MaxErrorInfo(MaxErrorCode.AdDisplayFailed, "The ad could not be displayed");
            // Posted instead of invoked here, so the failure arrives through the main-thread queue
            // like the other callbacks. A null ID is reported as an empty one.
            ads.PostToMainThread(() => callbacks.DisplayFailed?.Invoke(adUnitId ?? "", error, Info(adUnitId ?? "", 0)));
            return;
        }
        // Each step looks up its handler when it fires. Only the impression step passes on real
        // revenue, the other steps report 0, and the reward is a fixed single coin.
        var honest = new AdShowEvents
        {
            Opened = () => callbacks.Displayed?.Invoke(adUnitId, Info(adUnitId, 0)),
            Impression = revenue => callbacks.RevenuePaid?.Invoke(adUnitId, Info(adUnitId, revenue)),
            Earned = () => callbacks.ReceivedReward?.Invoke(adUnitId, new MaxReward("coins", 1), Info(adUnitId, 0)),
            Closed = () => callbacks.Hidden?.Invoke(adUnitId, Info(adUnitId, 0)),
        };
        // The runner passed to the fault wrapper executes its work immediately on the calling
        // thread.
        AdOverlay.Show(network, testAd: false, AdShowEvents.WithFaults(honest, network, static work => work()));
    }

    /// <summary>
    /// Builds the same fixed description for every event: unit "u1" gets network placement
    /// "rollway_rewarded_u1", an empty placement and the default precision.
    /// </summary>
    private static MaxAdInfo Info(string adUnitId, double revenue) =>
        new(adUnitId, "REWARDED", "AppLovin", "rollway_rewarded_" + adUnitId, "", revenue);

    /// <summary>
    /// NetworkError becomes NoNetwork (-1009), not the member that shares its name. Kinds without
    /// an arm of their own, InvalidRequest among them, fall through to InvalidAdUnitId, so a newly
    /// added kind needs its own arm.
    /// </summary>
    private static MaxErrorCode CodeOf(AdLoadErrorKind kind) => kind switch
    {
        AdLoadErrorKind.NoFill => MaxErrorCode.NoFill,
        AdLoadErrorKind.NetworkError => MaxErrorCode.NoNetwork,
        AdLoadErrorKind.Timeout => MaxErrorCode.NetworkTimeout,
        _ => MaxErrorCode.InvalidAdUnitId,
    };
}

/// <summary>The MAX SDK's callbacks, delivered on the main thread.</summary>
public static class MaxSdkCallbacks
{
    /// <summary>
    /// Resolved at the moment of subscribing or unsubscribing. With no sandbox the handler is
    /// silently dropped, and handlers do not carry over from one game to the next.
    /// </summary>
    private static MaxCallbackSet? Set => ServiceSandbox.Current?.Ads.Max.Callbacks;

    public static event Action<MaxSdkConfiguration>? OnSdkInitializedEvent
    {
        add { if (Set is { } s) s.SdkInitialized += value; }
        remove { if (Set is { } s) s.SdkInitialized -= value; }
    }

    /// <summary>The rewarded-ad callbacks, keyed by ad-unit ID.</summary>
    public static class Rewarded
    {
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent
        {
            add { if (Set is { } s) s.Loaded += value; }
            remove { if (Set is { } s) s.Loaded -= value; }
        }

        /// <summary>
        /// A failed load leaves the ready set as it was, so an ad loaded earlier for the same unit
        /// can still be shown.
        /// </summary>
        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent
        {
            add { if (Set is { } s) s.LoadFailed += value; }
            remove { if (Set is { } s) s.LoadFailed -= value; }
        }

        public static event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent
        {
            add { if (Set is { } s) s.DisplayFailed += value; }
            remove { if (Set is { } s) s.DisplayFailed -= value; }
        }

        public static event Action<string, MaxAdInfo>? OnAdDisplayedEvent
        {
            add { if (Set is { } s) s.Displayed += value; }
            remove { if (Set is { } s) s.Displayed -= value; }
        }

        public static event Action<string, MaxAdInfo>? OnAdHiddenEvent
        {
            add { if (Set is { } s) s.Hidden += value; }
            remove { if (Set is { } s) s.Hidden -= value; }
        }

        public static event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedRewardEvent
        {
            add { if (Set is { } s) s.ReceivedReward += value; }
            remove { if (Set is { } s) s.ReceivedReward -= value; }
        }

        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent
        {
            add { if (Set is { } s) s.RevenuePaid += value; }
            remove { if (Set is { } s) s.RevenuePaid -= value; }
        }
    }
}

/// <summary>One game's MAX state: subscribed callbacks and the ad units holding a ready ad.</summary>
internal sealed class MaxState
{
    public MaxCallbackSet Callbacks { get; } = new();

    /// <summary>
    /// IDs compare case-sensitively. There is no lock; loads add entries on the main thread, so
    /// shows and readiness checks belong there too.
    /// </summary>
    public HashSet<string> Ready { get; } = [];

    public int DebuggerShown { get; set; }
}

/// <summary>
/// Plain delegate fields instead of events, because MaxSdk has to invoke them from outside this
/// class. A field is null while nobody is subscribed, hence the null-conditional calls.
/// </summary>
internal sealed class MaxCallbackSet
{
    public Action<MaxSdkConfiguration>? SdkInitialized;
    public Action<string, MaxAdInfo>? Loaded;
    public Action<string, MaxErrorInfo>? LoadFailed;
    public Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;
    public Action<string, MaxAdInfo>? Displayed;
    public Action<string, MaxAdInfo>? Hidden;
    public Action<string, MaxReward, MaxAdInfo>? ReceivedReward;
    public Action<string, MaxAdInfo>? RevenuePaid;
}
