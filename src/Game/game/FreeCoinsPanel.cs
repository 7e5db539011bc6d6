using Quenlo.Essentials.Time;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The free-coins gift: a rewarded ad whose reward raises <see cref="on500CoinsRVD"/> (the scene
/// credits and shows the coins there and restarts the gift's period). Without an ads facade the gift
/// is given at once. When a claim button and its timed item are set, the button can be pressed only
/// while the gift is ready and no ad for it is on its way.
/// </summary>
public sealed class FreeCoinsPanel : Component
{
    [NotCopied] private readonly RewardedRequest _request = new();

    public GameEvent on500CoinsRVD { get; set; } = new();

    /// <summary>The button that claims the gift; kept non-interactive while the gift is not ready.</summary>
    public Button? ClaimButton { get; set; }

    /// <summary>The gift's countdown text: it reads "WATCH AD!" whenever the gift is ready.</summary>
    public Label? ClaimText { get; set; }

    /// <summary>The timed items that time the gift, and the key of the gift's item.</summary>
    public TimeManager? TimeManager { get; set; }

    public string TimedItemKey { get; set; } = "";

    /// <summary>The gift can be claimed now.</summary>
    public bool IsReady => (TimeManager == null || TimeManager.IsTimeCompleted(TimedItemKey)) && !_request.IsOpen(Time.UnscaledTime);

    public void _500CoinsRVD()
    {
        if (!IsReady)
            return;
        var ticket = _request.Begin(Time.UnscaledTime);
        if (ticket is null)
            return;
        if (AdsManager.Instance is { } ads)
        {
            ads.ShowRewarded(-1, true, onViewSuccess: ticket.Shown, onAdClose: ticket.Ended, onViewFail: ticket.Ended, onRewardGranted: () =>
            {
                if (ticket.TryGrant())
                    on500CoinsRVD.Invoke();
            });
        }
        else if (ticket.TryGrant())
        {
            on500CoinsRVD.Invoke();
        }
    }

    // After the timed items' update: a gift that has never been taken counts as ready while its item
    // still writes the countdown of its first period, and the button must not show a countdown it ignores.
    protected override void LateUpdate()
    {
        var ready = IsReady;
        if (ClaimButton != null)
            ClaimButton.Interactable = ready;
        if (ready && ClaimText != null && TimeManager != null && TimeManager.IsTimeCompleted(TimedItemKey))
            ClaimText.Text = TimeManager.WATCH_AD;
    }
}
