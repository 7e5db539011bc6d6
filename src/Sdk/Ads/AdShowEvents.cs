namespace Rollway.Sdk.Ads;

/// <summary>What a network stand-in hears from an ad on screen, in the order it happens (main thread).</summary>
internal sealed class AdShowEvents
{
    public Action? Opened { get; init; }

    /// <summary>The ad was seen; carries what it earned in US dollars.</summary>
    public Action<double>? Impression { get; init; }

    /// <summary>The countdown ended: the reward is earned.</summary>
    public Action? Earned { get; init; }

    public Action? Closed { get; init; }

    /// <summary>
    /// The same events as <paramref name="network"/>'s injected faults deliver them: twice, never,
    /// reversed, or the reward after the close. Each event goes through <paramref name="deliver"/>.
    /// </summary>
    public static AdShowEvents WithFaults(AdShowEvents honest, AdNetworkSandbox network, Action<Action> deliver)
    {
        var faults = network.Faults;
        var times = (faults & AdFault.DuplicateCallbacks) != 0 ? 2 : 1;
        void Send(Action? work)
        {
            if (work is null)
                return;
            for (var i = 0; i < times; i++)
                deliver(work);
        }

        if ((faults & AdFault.OutOfOrder) != 0)
        {
            // Held until the ad closes, then sent newest first.
            var held = new List<Action>();
            return new AdShowEvents
            {
                Opened = () => { if (honest.Opened is { } a) held.Add(a); },
                Impression = value => { if (honest.Impression is { } a) held.Add(() => a(value)); },
                Earned = () => { if (honest.Earned is { } a && (faults & AdFault.MissingReward) == 0) held.Add(a); },
                Closed = () =>
                {
                    if (honest.Closed is { } a && (faults & AdFault.MissingClose) == 0)
                        held.Add(a);
                    for (var i = held.Count - 1; i >= 0; i--)
                        Send(held[i]);
                },
            };
        }

        var earnedLate = false;
        return new AdShowEvents
        {
            Opened = () => Send(honest.Opened),
            Impression = value => Send(honest.Impression is { } a ? () => a(value) : null),
            Earned = () =>
            {
                if ((faults & AdFault.MissingReward) != 0)
                    return;
                if ((faults & AdFault.RewardAfterClose) != 0)
                    earnedLate = true;
                else
                    Send(honest.Earned);
            },
            Closed = () =>
            {
                if ((faults & AdFault.MissingClose) == 0)
                    Send(honest.Closed);
                if (earnedLate && honest.Earned is { } earned)
                    network.Ads.PostToMainThread(() => Send(earned), 0.001);
            },
        };
    }
}
