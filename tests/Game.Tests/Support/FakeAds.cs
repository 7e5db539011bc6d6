using Quenlo.Monetization;
using Rollway.Engine;

namespace Rollway.Game.Tests.Support;

/// <summary>
/// An ads facade that answers each rewarded request the way the test asks: the ad is shown and
/// rewarded, shown and closed without the reward, fails to display (on both networks when asked),
/// is rewarded twice, finds no ad at all, or is held until the test answers it.
/// </summary>
public sealed class FakeAds : AdsManager
{
    public enum Answer
    {
        Grant,
        GrantTwice,
        Close,
        Fail,
        FailTwice,
        NoAd,
        Hold,
    }

    private (Action? Shown, Action? Close, Action? Fail, Action? Grant)? _held;

    public Answer Next { get; set; } = Answer.Grant;

    /// <summary>Requests that reached the facade.</summary>
    public int Requests { get; private set; }

    /// <summary>Registers a facade that survives scene loads, as the game's does.</summary>
    public static FakeAds Install(Answer answer = Answer.Grant)
    {
        var go = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(go);
        var ads = go.AddComponent<FakeAds>();
        ads.Next = answer;
        return ads;
    }

    public override void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
    {
        Assert.Equal((-1, true), (adIndex, reload));
        Requests++;
        switch (Next)
        {
            case Answer.Grant:
                onViewSuccess?.Invoke();
                onRewardGranted?.Invoke();
                onAdClose?.Invoke();
                break;
            case Answer.GrantTwice:
                onViewSuccess?.Invoke();
                onRewardGranted?.Invoke();
                onRewardGranted?.Invoke();
                onAdClose?.Invoke();
                break;
            case Answer.Close:
                onViewSuccess?.Invoke();
                onAdClose?.Invoke();
                break;
            case Answer.Fail:
                onViewFail?.Invoke();
                break;
            case Answer.FailTwice:
                onViewFail?.Invoke();
                onViewFail?.Invoke();
                break;
            case Answer.NoAd:
                break;
            case Answer.Hold:
                _held = (onViewSuccess, onAdClose, onViewFail, onRewardGranted);
                break;
        }
    }

    /// <summary>Answers the held request: shown, rewarded and closed.</summary>
    public void GrantHeld()
    {
        var (shown, close, _, grant) = _held ?? throw new InvalidOperationException("no request is held");
        _held = null;
        shown?.Invoke();
        grant?.Invoke();
        close?.Invoke();
    }
}
