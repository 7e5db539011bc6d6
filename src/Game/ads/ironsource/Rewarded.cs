/*
 * Passes one rewarded video at a time from a caller to LevelPlay and routes the outcome back. Init
 * hooks the SDK events to the private handlers; Show then stores the caller's callbacks in static
 * fields and starts the video. Each handler logs, raises its public event and consumes the
 * matching field through Once. The fields are shared by all callers, so a Show that gets past the
 * availability check replaces whatever callbacks an earlier one left.
 */
using Rollway.Engine;
using Rollway.Sdk.IronSource;

namespace VelmoraAssets.IronSource;

/// <summary>
/// The LevelPlay rewarded video: LevelPlay loads by itself, so this only shows the available video
/// and turns its events (main thread) into one-shot callbacks of the show and designer-visible
/// events. Each designer event is raised before its one-shot callback; a one-shot callback runs at
/// most once per show.
/// </summary>
public static class Rewarded
{
    /// <summary>
    /// Null means the caller passed none, or it has already run or been cleared.
    /// </summary>
    private static Action? _onOpen, _onClose, _onFail, _onReward, _onClick;

    public static GameEvent OnOpen { get; } = new();
    public static GameEvent OnClose { get; } = new();
    public static GameEvent OnAvailable { get; } = new();
    public static GameEvent OnUnavailable { get; } = new();
    public static GameEvent OnFail { get; } = new();
    public static GameEvent OnReward { get; } = new();
    public static GameEvent OnClick { get; } = new();

    public static bool Ready => LevelPlaySdk.IsRewardedVideoAvailable();

    private static Logger? Log => Runtime.HasCurrent ? Runtime.Current.Log : null;

    /// <summary>Subscribes the rewarded-video events; called once by the LevelPlay manager after initialisation.</summary>
    public static void Init()
    {
        // Each call adds the handlers again, so a second Init would raise every designer event
        // twice per SDK event.
        LevelPlayRewardedEvents.OnAdAvailableEvent += Available;
        LevelPlayRewardedEvents.OnAdUnavailableEvent += Unavailable;
        LevelPlayRewardedEvents.OnAdOpenedEvent += Opened;
        LevelPlayRewardedEvents.OnAdClosedEvent += Closed;
        LevelPlayRewardedEvents.OnAdRewardedEvent += RewardedVideo;
        LevelPlayRewardedEvents.OnAdShowFailedEvent += ShowFailed;
        LevelPlayRewardedEvents.OnAdClickedEvent += Clicked;
        ClearCallbacks();
    }

    public static void Show(Action? onRewardGranted, Action? onUnavailable, Action? onOpen, Action? onAdClose, Action? onClick, Action? onViewFail)
    {
        // Refused before anything is stored: onUnavailable runs synchronously, onViewFail does
        // not, and callbacks of an earlier show stay in place.
        if (!Ready)
        {
            Log?.Warning("Rewarded Unavailable At This Moment");
            IronSourceManager.Main?.NoAdAvailable();
            onUnavailable?.Invoke();
            return;
        }
        (_onReward, _onOpen, _onClose, _onClick, _onFail) = (onRewardGranted, onOpen, onAdClose, onClick, onViewFail);
        // Set before the SDK call, so a failure reported during that call still leaves the state
        // false.
        IronSourceManager.Main?.SetRewardedState(true);
        try
        {
            LevelPlaySdk.ShowRewardedVideo();
        }
        catch (Exception e)
        {
            // An exception takes the same path as a failure event, so the caller gets onViewFail
            // instead of the exception.
            ShowFailed(new IronSourceError(-1, e.Message), new IronSourceAdInfo("", "", LevelPlaySdk.REWARDED_VIDEO));
        }
    }

    private static void Available(IronSourceAdInfo info)
    {
        Log?.Info("Rewarded Available : " + info);
        OnAvailable.Invoke();
    }

    private static void Unavailable()
    {
        Log?.Info("Rewarded Unavailable");
        OnUnavailable.Invoke();
    }

    private static void Opened(IronSourceAdInfo info)
    {
        Log?.Info("Rewarded Opened : " + info);
        IronSourceManager.Main?.SetRewardedState(true);
        OnOpen.Invoke();
        Once(ref _onOpen);
    }

    private static void Closed(IronSourceAdInfo info)
    {
        Log?.Info("Rewarded Closed : " + info);
        IronSourceManager.Main?.SetRewardedState(false);
        OnClose.Invoke();
        // Takes only the close callback; a reward event arriving after the close still finds its
        // own.
        Once(ref _onClose);
    }

    private static void RewardedVideo(IronSourcePlacement placement, IronSourceAdInfo info)
    {
        Log?.Info("Rewarded Rewarded : " + info);
        OnReward.Invoke();
        Once(ref _onReward);
    }

    private static void ShowFailed(IronSourceError error, IronSourceAdInfo info)
    {
        Log?.Warning("Rewarded Failed : " + error);
        IronSourceManager.Main?.SetRewardedState(false);
        OnFail.Invoke();
        Once(ref _onFail);
        // Runs after Once, which needs _onFail; the rest are dropped because this show will not
        // deliver them.
        ClearCallbacks();
    }

    private static void Clicked(IronSourcePlacement placement, IronSourceAdInfo info)
    {
        Log?.Info("Rewarded Clicked : " + info);
        OnClick.Invoke();
        Once(ref _onClick);
    }

    private static void Once(ref Action? callback)
    {
        var run = callback;
        // Emptied before the call, so if onAdClose starts another Show, the _onClose stored by it
        // survives.
        callback = null;
        run?.Invoke();
    }

    private static void ClearCallbacks() => _onOpen = _onClose = _onFail = _onReward = _onClick = null;
}
