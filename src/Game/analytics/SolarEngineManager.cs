using System.Globalization;
using System.Text.Json;
using Rollway.Engine;
using Rollway.Sdk.AdMob;
using Rollway.Sdk.AppLovin;
using Rollway.Sdk.Attribution;
using Rollway.Sdk.IronSource;

namespace Quenlo.MMP;

/// <summary>
/// Starts the attribution SDK when its scene starts and reports what every shown ad earned as an
/// ad-impression record. The ad networks' code calls the static tracking operations, on whatever
/// thread the network reports revenue on; each call is independent.
/// </summary>
public class SolarEngineManager : Component
{
    /// <summary>Where the application key is kept when the scene sets none.</summary>
    public const string SETTINGS_PATH = "Config/Attribution";

    private const string CustomRevenueKey = "custom_ad_impression";
    private const string Currency = "USD";

    private string? appKey;
    private Logger? _log;

    /// <summary>The application key the SDK is started with (designer data).</summary>
    public string AppKey
    {
        get => appKey ?? "";
        set => appKey = value;
    }

    protected override void Start() => InitSDK();

    public void InitSDK()
    {
        _log = Log;
        appKey ??= LoadAppKey();
        Log.Info("SolarEngine SDK initialisation started");
        var development = Device.IsDevelopmentBuild;
        var config = new SEConfig
        {
            isDebugModel = development,
            logEnabled = development,
            attributionCallback = attSuccessCallback,
            initCompletedCallback = initSuccessCallback,
        };
        var remoteConfig = new RCConfig { enable = true, mergeType = SERCMergeType.SERCMergeTypeDefault };
        AttributionSdk.PreInitSeSdk(AppKey);
        AttributionSdk.InitSeSdk(AppKey, config, remoteConfig);
    }

    /// <summary>The SDK's start-up result; called on the SDK's worker thread.</summary>
    public void initSuccessCallback(int code) => _log?.Info(string.Format(CultureInfo.InvariantCulture, "SolarEngine SDK initialised, code {0}", code));

    /// <summary>The SDK's attribution result; called on the SDK's worker thread.</summary>
    public void attSuccessCallback(int errorCode, Dictionary<string, object>? attribution)
    {
        if (errorCode != 0)
            _log?.Info(string.Format(CultureInfo.InvariantCulture, "SolarEngine attribution failed, error code {0}", errorCode));
        else
            _log?.Info("SolarEngine attribution received: " + Describe(attribution));
    }

    private static string Describe(Dictionary<string, object>? attribution) =>
        attribution is null ? "none" : string.Join(", ", attribution.Select(static p => $"{p.Key}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}"));

    private string LoadAppKey()
    {
        var text = Content.ReadText(SETTINGS_PATH, ".json");
        if (text is null)
            return "";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("appKey", out var key) && key.ValueKind == JsonValueKind.String)
                return key.GetString()!;
            Log.Warning($"Attribution settings {SETTINGS_PATH} have no text \"appKey\"; the SDK is started without one");
        }
        catch (JsonException e)
        {
            Log.Warning($"Attribution settings {SETTINGS_PATH} are not valid JSON ({e.Message}); the SDK is started without an application key");
        }
        return "";
    }

    // ---- ad-impression records, one per network ----

    /// <summary>An AdMob rewarded ad was paid for: its value is in millionths of the currency unit.</summary>
    public static void trackAdmobAdRewardedImpression(AdValue adValue, IPaidAd rewardedAd)
    {
        if (adValue is null || rewardedAd is null)
        {
            Warn("An AdMob impression without its value or its ad was not tracked");
            return;
        }
        Track(
            platform: rewardedAd.GetResponseInfo()?.GetLoadedAdapterResponseInfo()?.AdSourceName ?? "",
            mediation: "admob",
            adId: rewardedAd.GetAdUnitID() ?? "",
            ecpm: adValue.Value / 1000.0,
            revenue: adValue.Value / 1000000.0,
            rendered: true);
    }

    /// <summary>An ironSource impression; one without data or without a revenue value is not tracked.</summary>
    public static void trackIronsourceImpression(ImpressionData? impressionData)
    {
        if (impressionData?.Revenue is not { } revenue)
            return;
        Track(impressionData.AdNetwork ?? "", "ironSource", impressionData.InstanceId ?? "", revenue * 1000, revenue, rendered: true);
    }

    /// <summary>An AppLovin MAX revenue event.</summary>
    public static void trackMaxImpression(MaxAdInfo ad)
    {
        if (ad is null)
        {
            Warn("A MAX impression without its ad information was not tracked");
            return;
        }
        Track(ad.NetworkName ?? "", "Max", ad.NetworkPlacement ?? "", ad.Revenue * 1000, ad.Revenue, rendered: true);
    }

    /// <summary>An impression of any platform, without mediation.</summary>
    public static void trackAdImpression(string adPlatform, double revenue)
    {
        if (Runtime.HasCurrent)
            Runtime.Current.Log.Info(string.Format(CultureInfo.InvariantCulture, "SolarEngine trackAdImpression: {0}, revenue {1}", adPlatform, revenue));
        Track(adPlatform ?? "", "", "", revenue * 1000, revenue, rendered: false);
    }

    private static void Track(string platform, string mediation, string adId, double ecpm, double revenue, bool rendered)
    {
        AttributionSdk.TrackAdImpression(new AppImpressionAttributes
        {
            ad_platform = platform,
            mediation_platform = mediation,
            ad_appid = "",
            ad_id = adId,
            ad_type = 0,
            ad_ecpm = ecpm,
            currency_type = Currency,
            is_rendered = rendered,
            customProperties = new Dictionary<string, object> { [CustomRevenueKey] = revenue },
            checkId = "",
        });
    }

    private static void Warn(string text)
    {
        if (Runtime.HasCurrent)
            Runtime.Current.Log.Warning(text);
    }
}
