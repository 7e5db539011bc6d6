using System.Collections;
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Sdk;

namespace Rollway.App.Autoplay;

/// <summary>
/// A tester's tool: once the game's ad services are up, asks the ads facade for a number of
/// rewarded ads, one after another, as a game button would, and reports one line per ad (which
/// network showed it and whether the reward came). It lives across scene loads.
/// </summary>
public sealed class AdWatcher : Component
{
    /// <summary>Real seconds to wait for an ad to be ready, and for a shown ad to end.</summary>
    private const float PatienceSeconds = 60f;

    public int Count { get; set; } = 1;

    public Action<string> Report { get; set; } = Console.WriteLine;

    public int Rewarded { get; private set; }

    public bool Done { get; private set; }

    protected override void Start() => StartCoroutine(Watch());

    private IEnumerator Watch()
    {
        for (var i = 1; i <= Count; i++)
        {
            var deadline = Time.UnscaledTime + PatienceSeconds;
            yield return new WaitUntil(() => AdsManager.Instance is { } ads && ads.Check_Rewarded_Available() || Time.UnscaledTime > deadline);
            if (AdsManager.Instance is not { } facade || !facade.Check_Rewarded_Available())
            {
                Report($"ad {i}: no ad became ready within {PatienceSeconds} s (offline, consent not given, or no fill)");
                continue;
            }
            var ads = ServiceSandbox.For(Runtime).Ads;
            var shows = ads.AdMob.Shows + ads.AppLovin.Shows + ads.IronSource.Shows;
            string? network = null;
            var ended = false;
            var rewarded = false;
            facade.ShowRewarded(-1, true,
                onViewSuccess: () => network ??= ads.ShownAd?.NetworkName,
                onAdClose: () => ended = true,
                onViewFail: () => ended = true,
                onRewardGranted: () => rewarded = true);
            network ??= ads.ShownAd?.NetworkName;
            deadline = Time.UnscaledTime + PatienceSeconds;
            yield return new WaitUntil(() => (ended && ads.ShownAd == null) || Time.UnscaledTime > deadline);
            yield return new WaitForSecondsRealtime(0.5f);
            var shown = ads.AdMob.Shows + ads.AppLovin.Shows + ads.IronSource.Shows > shows;
            if (rewarded)
                Rewarded++;
            Report($"ad {i}: {(shown ? "shown by " + (network ?? "a network") : "not shown")}, {(rewarded ? "reward granted" : "no reward")}");
        }
        Done = true;
    }
}
