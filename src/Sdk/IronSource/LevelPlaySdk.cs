/*
 * Simulates rewarded videos for the current game, from loading to reward. The static classes keep
 * no state: they look up the current ServiceSandbox, work on its LevelPlayState, and do nothing or
 * return a default when there is no game. Init leads to LoadNext, which makes a video available
 * after a delay; ShowRewardedVideo uses that video up, plays it through AdOverlay and loads the
 * next one on closing. Notifications go through the LevelPlayEventSet that the two event classes
 * subscribe to, so handlers belong to the game that was current when they were added.
 */
using Rollway.Sdk.Ads;

namespace Rollway.Sdk.IronSource;

/// <summary>What LevelPlay reports about an ad.</summary>
public sealed record IronSourceAdInfo(string AdNetwork, string InstanceName, string AdUnit)
{
    public override string ToString() => $"{{ adNetwork: {AdNetwork}, instanceName: {InstanceName}, adUnit: {AdUnit} }}";
}

/// <summary>A LevelPlay placement and its reward.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>A LevelPlay error.</summary>
public sealed record IronSourceError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>
/// The LevelPlay SDK: network-state tracking, initialisation with the app key and ad units, the
/// test suite, pause forwarding, and rewarded videos that it loads by itself once initialised (and
/// again after every show or failed load). Every event is delivered on the main thread.
/// </summary>
public static class LevelPlaySdk
{
    public const string REWARDED_VIDEO = "REWARDED_VIDEO";

    /// <summary>Real seconds LevelPlay waits before it tries a failed load again.</summary>
    private const double RetrySeconds = 5.0;

    /// <summary>
    /// Looked up anew on each access. Methods take it into a local once, so their delayed work
    /// stays with the game it began in even if another becomes current.
    /// </summary>
    private static AdsSandbox? Ads => ServiceSandbox.Current?.Ads;

    /// <summary>The state of the running game's LevelPlay (for tests).</summary>
    public static bool TracksNetworkState => Ads?.LevelPlay.TracksNetworkState ?? false;

    public static bool Paused => Ads?.LevelPlay.Paused ?? false;

    public static int TestSuiteLaunches => Ads?.LevelPlay.TestSuiteLaunches ?? 0;

    public static string? AppKey => Ads?.LevelPlay.AppKey;

    public static void ShouldTrackNetworkState(bool track)
    {
        if (Ads is { } ads)
            ads.LevelPlay.TracksNetworkState = track;
    }

    public static void Init(string appKey, params string[] adUnits)
    {
        if (Ads is not { } ads)
            return;
        var state = ads.LevelPlay;
        state.AppKey = appKey;
        // A null list counts as empty. Without REWARDED_VIDEO in it, spelled exactly so,
        // initialisation still completes but starts no load.
        state.RewardedUnit = Array.IndexOf(adUnits ?? [], REWARDED_VIDEO) >= 0;
        // Completion comes after half the load latency, so 2 seconds would give 1. The event is
        // raised before LoadNext, so listeners hear of completion before any video this load
        // brings. A repeated Init raises the event again, but LoadNext ignores it while a video is
        // loading or ready.
        ads.PostToMainThread(() =>
        {
            state.Events.InitializationCompleted?.Invoke();
            if (state.RewardedUnit)
                LoadNext(ads);
        }, ads.IronSource.LoadLatencySeconds * 0.5);
    }

    public static void LaunchTestSuite()
    {
        if (Ads is { } ads)
            ads.LevelPlay.TestSuiteLaunches++;
    }

    public static void OnApplicationPause(bool paused)
    {
        if (Ads is { } ads)
            ads.LevelPlay.Paused = paused;
    }

    public static bool IsRewardedVideoAvailable() => Ads?.LevelPlay.Available ?? false;

    /// <summary>Shows the available video: opened, rewarded and closed, or show failed.</summary>
    public static void ShowRewardedVideo()
    {
        if (Ads is not { } ads)
            return;
        var network = ads.IronSource;
        // Comes before any change of state, so if it throws, the loaded video stays available.
        network.ThrowIfFaulty(nameof(ShowRewardedVideo));
        var state = ads.LevelPlay;
        var events = state.Events;
        var info = Info();
        // DrawShowFailure is called only when a video is available. Both cases report the same
        // error, but a failed show also discards the loaded video, so ShowFailed is posted first
        // and Unavailable after it.
        if (!state.Available || network.DrawShowFailure())
        {
            var error = new IronSourceError(509, "Show Fail - No ads to show");
            ads.PostToMainThread(() => events.ShowFailed?.Invoke(error, info));
            if (state.Available)
                SetUnavailable(ads);
            return;
        }
        // The video is used up before the overlay opens, so a second call during the show takes
        // the failure path above.
        SetUnavailable(ads);
        // Shared by repeated impression callbacks: the first one creates the record, and later
        // ones send it again with the same auction id and revenue.
        ImpressionData? impression = null;
        var honest = new AdShowEvents
        {
            Opened = () => events.Opened?.Invoke(info),
            Impression = revenue => events.ImpressionDataReady?.Invoke(impression ??= new ImpressionData(info.AdNetwork, info.InstanceName, "4471052", "Rewarded Video", "DefaultRewardedVideo", revenue, Guid.NewGuid().ToString("N"))),
            Earned = () => events.Rewarded?.Invoke(new IronSourcePlacement("DefaultRewardedVideo", "Virtual Item", 1), info),
            Closed = () => events.Closed?.Invoke(info),
        };
        // WithFaults gets the plain callbacks and returns the ones the game will hear from. The
        // last argument runs work at once on the calling thread instead of queueing it.
        var told = AdShowEvents.WithFaults(honest, network, static work => work());
        // LevelPlay loads the next video when an ad ends, whatever it tells the game.
        AdOverlay.Show(network, testAd: false, new AdShowEvents
        {
            Opened = told.Opened,
            Impression = told.Impression,
            Earned = told.Earned,
            Closed = () =>
            {
                // The game hears of the closing before the next load begins. The callback may be
                // null, and the load starts even then.
                told.Closed?.Invoke();
                LoadNext(ads);
            },
        });
    }

    /// <summary>
    /// The flag drops at once, so IsRewardedVideoAvailable is false as soon as this returns, while
    /// the event follows through the main-thread queue.
    /// </summary>
    private static void SetUnavailable(AdsSandbox ads)
    {
        var state = ads.LevelPlay;
        state.Available = false;
        ads.PostToMainThread(() => state.Events.Unavailable?.Invoke());
    }

    private static void LoadNext(AdsSandbox ads)
    {
        var state = ads.LevelPlay;
        // Allows one load at a time and none while a video is ready, so Init, a closing ad and a
        // retry can all call this without starting overlapping loads.
        if (state.Loading || state.Available)
            return;
        state.Loading = true;
        // Delay and outcome are both drawn now but take effect only after the delay; a null
        // failure means success.
        var (latency, failure) = ads.IronSource.DrawLoad();
        ads.PostToMainThread(() =>
        {
            // Must be cleared before a retry is due, or the check at the top would turn the retry
            // away.
            state.Loading = false;
            if (failure is null)
            {
                // Set before the event, so a handler can show the video straight away.
                state.Available = true;
                state.Events.Available?.Invoke(Info());
            }
            else
            {
                // A failed load raises no event. It is tried again every 5 seconds, plus the
                // load's own latency, for as long as loads fail.
                ads.PostToMainThread(() => LoadNext(ads), RetrySeconds);
            }
        }, latency);
    }

    private static IronSourceAdInfo Info() => new("ironSource", "Bidding", REWARDED_VIDEO);
}

/// <summary>LevelPlay's SDK-wide events.</summary>
public static class LevelPlayEvents
{
    /// <summary>
    /// Null when no game is current; adding a handler then has no effect and is not made up for
    /// later. Subscribe once the game's sandbox exists, and again for each new game.
    /// </summary>
    private static LevelPlayEventSet? Set => ServiceSandbox.Current?.Ads.LevelPlay.Events;

    public static event Action<ImpressionData?>? OnImpressionDataReadyEvent
    {
        add { if (Set is { } s) s.ImpressionDataReady += value; }
        remove { if (Set is { } s) s.ImpressionDataReady -= value; }
    }

    public static event Action? OnSdkInitializationCompletedEvent
    {
        add { if (Set is { } s) s.InitializationCompleted += value; }
        remove { if (Set is { } s) s.InitializationCompleted -= value; }
    }
}

/// <summary>LevelPlay's rewarded-video events.</summary>
public static class LevelPlayRewardedEvents
{
    /// <summary>
    /// Removal also acts on the current game's set, so it does not reach handlers added under an
    /// earlier game.
    /// </summary>
    private static LevelPlayEventSet? Set => ServiceSandbox.Current?.Ads.LevelPlay.Events;

    public static event Action<IronSourceAdInfo>? OnAdAvailableEvent
    {
        add { if (Set is { } s) s.Available += value; }
        remove { if (Set is { } s) s.Available -= value; }
    }

    public static event Action? OnAdUnavailableEvent
    {
        add { if (Set is { } s) s.Unavailable += value; }
        remove { if (Set is { } s) s.Unavailable -= value; }
    }

    public static event Action<IronSourceAdInfo>? OnAdOpenedEvent
    {
        add { if (Set is { } s) s.Opened += value; }
        remove { if (Set is { } s) s.Opened -= value; }
    }

    public static event Action<IronSourceAdInfo>? OnAdClosedEvent
    {
        add { if (Set is { } s) s.Closed += value; }
        remove { if (Set is { } s) s.Closed -= value; }
    }

    public static event Action<IronSourcePlacement, IronSourceAdInfo>? OnAdRewardedEvent
    {
        add { if (Set is { } s) s.Rewarded += value; }
        remove { if (Set is { } s) s.Rewarded -= value; }
    }

    public static event Action<IronSourceError, IronSourceAdInfo>? OnAdShowFailedEvent
    {
        add { if (Set is { } s) s.ShowFailed += value; }
        remove { if (Set is { } s) s.ShowFailed -= value; }
    }

    public static event Action<IronSourcePlacement, IronSourceAdInfo>? OnAdClickedEvent
    {
        add { if (Set is { } s) s.Clicked += value; }
        remove { if (Set is { } s) s.Clicked -= value; }
    }
}

/// <summary>One game's LevelPlay state.</summary>
internal sealed class LevelPlayState
{
    /// <summary>
    /// One set for the whole life of the state, so delayed callbacks can hold on to it and still
    /// see handlers added later.
    /// </summary>
    public LevelPlayEventSet Events { get; } = new();

    public bool TracksNetworkState { get; set; }

    public bool Paused { get; set; }

    public int TestSuiteLaunches { get; set; }

    public string? AppKey { get; set; }

    public bool RewardedUnit { get; set; }

    /// <summary>
    /// True from a successful load until a show uses the video up or fails.
    /// </summary>
    public bool Available { get; set; }

    public bool Loading { get; set; }
}

/// <summary>
/// Plain delegate fields rather than events, because C# lets only the declaring class raise an
/// event and LevelPlaySdk has to raise these.
/// </summary>
internal sealed class LevelPlayEventSet
{
    public Action<ImpressionData?>? ImpressionDataReady;
    public Action? InitializationCompleted;
    public Action<IronSourceAdInfo>? Available;
    public Action? Unavailable;
    public Action<IronSourceAdInfo>? Opened;
    public Action<IronSourceAdInfo>? Closed;
    public Action<IronSourcePlacement, IronSourceAdInfo>? Rewarded;
    public Action<IronSourceError, IronSourceAdInfo>? ShowFailed;
    public Action<IronSourcePlacement, IronSourceAdInfo>? Clicked;
}
