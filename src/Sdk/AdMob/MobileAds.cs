using Rollway.Sdk.Ads;

namespace Rollway.Sdk.AdMob;

/// <summary>
/// The AdMob SDK's entry: initialisation, the setting that raises ad events on the main thread, and
/// the main-thread executor. The stand-in reports from worker threads whatever the setting says, so
/// game code hands every result to the main thread through <see cref="ExecuteInUpdate"/>.
/// </summary>
public static class MobileAds
{
    /// <summary>The network's published test ad unit for rewarded ads.</summary>
    public const string TestRewardedAdUnit = "ca-app-pub-3940256099942544/5224354917";

    private static AdsSandbox? Ads => ServiceSandbox.Current?.Ads;

    public static bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> gets each adapter's state, on a worker thread.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        var ads = Ads;
        if (ads is null)
            return;
        var latency = ads.AdMob.LoadLatencySeconds * 0.5;
        ads.RunOnWorker(() => onComplete?.Invoke(new InitializationStatus(new Dictionary<string, AdapterStatus>
        {
            ["GADMobileAds"] = new(AdapterState.Ready, "Ready", 12),
            ["GADMediationAdapterAppLovin"] = new(AdapterState.Ready, "Ready", 40),
            ["GADMediationAdapterIronSource"] = new(ads.Online ? AdapterState.Ready : AdapterState.NotReady, ads.Online ? "Ready" : "Timeout", 55),
        })), latency);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame update.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        if (action is not null)
            Ads?.PostToMainThread(action);
    }
}

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>One mediation adapter's state after initialisation.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>The state of every adapter after initialisation, by adapter name.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus> getAdapterStatusMap() => adapters;
}

/// <summary>An ad request; rewarded loads carry no extras.</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = [];
}

/// <summary>What a rewarded ad gives when it is earned.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>An error of a show.</summary>
public class AdError(int code, string message, string domain = "com.google.android.gms.ads")
{
    public int GetCode() => code;

    public string GetMessage() => message;

    public string GetDomain() => domain;

    public override string ToString() => $"Code: {code}, Message: {message}, Domain: {domain}";
}

/// <summary>An error of a load.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public ResponseInfo? GetResponseInfo() => null;
}
