using System.Globalization;
using Rollway.Sdk.Ads;

namespace Rollway.Sdk.AdMob;

/// <summary>
/// A loaded AdMob rewarded ad. Loads and every event of the ad are reported on worker threads, in
/// the order they happen. An ad can be shown once; it is not used after <see cref="Destroy"/>.
/// </summary>
public sealed class RewardedAd : IPaidAd
{
    private static int _responses;

    private readonly AdNetworkSandbox _network;
    private readonly string _adUnitId;
    private readonly ResponseInfo _response;
    private readonly object _chainGate = new();
    private Task _chain = Task.CompletedTask;
    private bool _shown;
    private bool _destroyed;

    private RewardedAd(AdNetworkSandbox network, string adUnitId, ResponseInfo response)
    {
        _network = network;
        _adUnitId = adUnitId;
        _response = response;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    /// <summary>Asks for an ad of <paramref name="adUnitId"/>; <paramref name="onLoaded"/> gets the ad or the error, once, on a worker thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded)
    {
        var ads = ServiceSandbox.Current?.Ads;
        if (ads is null)
            return;
        var network = ads.AdMob;
        network.ThrowIfFaulty(nameof(Load));
        var (latency, failure) = request is null || string.IsNullOrWhiteSpace(adUnitId)
            ? (0.1, AdLoadFailure.Of(AdLoadErrorKind.InvalidRequest))
            : network.DrawLoad();
        if (failure is { } f)
        {
            var error = new LoadAdError(f.Code, f.Message);
            ads.RunOnWorker(() => onLoaded?.Invoke(null, error), latency);
            return;
        }
        var id = Interlocked.Increment(ref _responses).ToString("D6", CultureInfo.InvariantCulture);
        var adapter = new AdapterResponseInfo("GADMediationAdapterGoogle", "5450213213286189855", "AdMob Network", "AdMob (default)", (long)(latency * 1000));
        var ad = new RewardedAd(network, adUnitId, new ResponseInfo("rollway-" + id, adapter, [adapter]));
        ads.RunOnWorker(() => onLoaded?.Invoke(ad, null), latency);
    }

    public bool CanShowAd() => !_shown && !_destroyed;

    public string GetAdUnitID() => _adUnitId;

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>Shows the ad (main thread); <paramref name="onUserEarnedReward"/> gets the reward when the player earns it.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        _network.ThrowIfFaulty(nameof(Show));
        if (!CanShowAd() || _network.DrawShowFailure())
        {
            var error = _shown || _destroyed
                ? new AdError(1, "The ad has already been shown or destroyed.")
                : new AdError(3, "The ad could not be displayed.");
            Deliver(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        _shown = true;
        var honest = new AdShowEvents
        {
            Opened = () => OnAdFullScreenContentOpened?.Invoke(),
            Impression = revenue =>
            {
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue { Precision = AdValue.PrecisionType.Precise, Value = (long)Math.Round(revenue * 1_000_000), CurrencyCode = "USD" });
            },
            Earned = () => onUserEarnedReward?.Invoke(new Reward("Reward", 1)),
            Closed = () => OnAdFullScreenContentClosed?.Invoke(),
        };
        AdOverlay.Show(_network, _adUnitId == MobileAds.TestRewardedAdUnit, AdShowEvents.WithFaults(honest, _network, Deliver));
    }

    public void Destroy() => _destroyed = true;

    // Every event goes to a worker thread, one after another in the order the ad raised them.
    private void Deliver(Action work)
    {
        lock (_chainGate)
        {
            _chain = _chain.ContinueWith(_ => _network.Ads.Guard(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _network.Ads.TrackInFlight(_chain);
        }
    }
}
