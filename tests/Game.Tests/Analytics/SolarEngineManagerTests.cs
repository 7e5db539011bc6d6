/*
 * Checks SolarEngineManager: its start-up with key and settings, the logging of the SDK's
 * callbacks, and the conversion of ad impressions from several networks into one record layout.
 * StartAttribution creates the manager in a scene, the static track methods are then called, and
 * Impressions reads the attribution rows back from the sandbox outbox. Callbacks arrive as pending
 * work, so the tests that look at them wait for it first.
 */
using System.Text.Json;
using Quenlo.MMP;
using Rollway.Engine;
using Rollway.Game.Tests.Support;
using Rollway.Sdk.AdMob;
using Rollway.Sdk.AppLovin;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.IronSource;

namespace Rollway.Game.Tests.Analytics;

public sealed class SolarEngineManagerTests
{
    /// <summary>
    /// Minimal paid ad with a fixed unit id and response, the two things that the AdMob tracking
    /// call is given about an ad.
    /// </summary>
    private sealed class PaidAd(string unit, ResponseInfo? response) : IPaidAd
    {
        public string GetAdUnitID() => unit;

        public ResponseInfo? GetResponseInfo() => response;
    }

    private static SolarEngineManager StartAttribution(ServiceHarness services, string? appKey = "test-key")
    {
        SolarEngineManager? manager = null;
        services.Harness.LoadScene("Services", _ =>
        {
            manager = new GameObject("Attribution").AddComponent<SolarEngineManager>();
            // Set inside the scene callback, right after the component is added, so that the key
            // is there when start-up reads it. With null the property is left alone and the key
            // comes from content.
            if (appKey is not null)
                manager.AppKey = appKey;
        });
        return manager!;
    }

    /// <summary>
    /// The outbox is shared with analytics events, so rows are filtered by source. They keep the
    /// order in which they were tracked, which lets tests address them by index.
    /// </summary>
    private static JsonElement[] Impressions(ServiceHarness services) =>
        [.. services.Sandbox.Outbox.ReadAll().Where(r => r.Source == OutboxRecord.AttributionSource).Select(r => r.ParameterValues)];

    [Fact]
    public void Impressions_of_each_network_are_recorded_in_us_dollars_per_thousand_and_per_impression()
    {
        using var services = new ServiceHarness();
        StartAttribution(services);
        var response = new ResponseInfo("r1", new AdapterResponseInfo("Adapter", "5450", "Source A", "Source A #1", 120), []);

        // AdMob gives the value in millionths: 2500 is 0.0025 for one impression, and times 1000
        // that is 2.5 per thousand. The platform name comes from the ad source in the response,
        // here Source A, not from the adapter.
        SolarEngineManager.trackAdmobAdRewardedImpression(new AdValue { Value = 2500, CurrencyCode = "EUR" }, new PaidAd("unit-7", response));
        // Max gives revenue per impression in whole units, so 0.004 is stored as it is and becomes
        // 4 per thousand. The ad id is taken from the placement, not from the ad unit.
        SolarEngineManager.trackMaxImpression(new MaxAdInfo("max-unit", "REWARDED", "AppLovin Exchange", "placement-3", "", 0.004));
        // Revenue of 0.0125 becomes 12.5 per thousand, and the instance name serves as ad id.
        SolarEngineManager.trackIronsourceImpression(new ImpressionData("Network B", "Bidding", "inst-9", "Rewarded Video", "", 0.0125));
        // The general call knows just a platform and a revenue: mediation and ad id are empty,
        // is_rendered is false, and 0.5 becomes 500 per thousand.
        SolarEngineManager.trackAdImpression("Custom", 0.5);

        var rows = Impressions(services);
        Assert.Equal(4, rows.Length);
        AssertRecord(rows[0], "Source A", "admob", "unit-7", 2.5, 0.0025, rendered: true);
        AssertRecord(rows[1], "AppLovin Exchange", "Max", "placement-3", 4, 0.004, rendered: true);
        AssertRecord(rows[2], "Network B", "ironSource", "inst-9", 12.5, 0.0125, rendered: true);
        AssertRecord(rows[3], "Custom", "", "", 500, 0.5, rendered: false);
        Assert.Contains(services.Messages, m => m.StartsWith("SolarEngine trackAdImpression: Custom", StringComparison.Ordinal));
    }

    private static void AssertRecord(JsonElement row, string platform, string mediation, string adId, double ecpm, double revenue, bool rendered)
    {
        Assert.Equal(platform, row.GetProperty("ad_platform").GetString());
        Assert.Equal(mediation, row.GetProperty("mediation_platform").GetString());
        Assert.Equal("", row.GetProperty("ad_appid").GetString());
        Assert.Equal(adId, row.GetProperty("ad_id").GetString());
        Assert.Equal(0, row.GetProperty("ad_type").GetInt32());
        // Compared to 12 decimal places because multiplying by 1000 or dividing by a million can
        // leave a rounding error in a double.
        Assert.Equal(ecpm, row.GetProperty("ad_ecpm").GetDouble(), 12);
        Assert.Equal("USD", row.GetProperty("currency_type").GetString());
        Assert.Equal(rendered, row.GetProperty("is_rendered").GetBoolean());
        Assert.Equal(revenue, row.GetProperty("customProperties").GetProperty("custom_ad_impression").GetDouble(), 12);
        Assert.Equal("", row.GetProperty("checkId").GetString());
    }

    [Fact]
    public void An_ironsource_impression_without_data_or_revenue_is_not_tracked()
    {
        using var services = new ServiceHarness();
        StartAttribution(services);
        SolarEngineManager.trackIronsourceImpression(null);
        // Null revenue means that the network reported none. It is skipped and not recorded as an
        // impression worth zero.
        SolarEngineManager.trackIronsourceImpression(new ImpressionData("Network B", "Bidding", "inst-9", "Rewarded Video", "", null));
        Assert.Empty(Impressions(services));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_passes_the_key_and_the_settings_records_and_logs_the_sdk_callbacks(bool development)
    {
        using var services = new ServiceHarness(development);
        var manager = StartAttribution(services);
        // The init and attribution callbacks run as pending work; without this wait their log
        // lines might not be there yet.
        ServiceHarness.WaitFor(services.Sandbox.PendingWork());

        var attribution = services.Sandbox.Attribution;
        var (config, remoteConfig) = attribution.LastInit!.Value;
        Assert.Equal("test-key", attribution.AppKey);
        Assert.Equal(1, attribution.InitCalls);
        // The build type drives both the debug and the log setting, and the theory runs with
        // either value so that a fixed setting would fail.
        Assert.Equal(development, config.isDebugModel);
        Assert.Equal(development, config.logEnabled);
        Assert.True(remoteConfig.enable);
        Assert.Equal(Rollway.Sdk.Attribution.SERCMergeType.SERCMergeTypeDefault, remoteConfig.mergeType);
        Assert.Null(remoteConfig.customIDProperties);
        Assert.Contains("SolarEngine SDK initialised, code 0", services.Messages);
        Assert.Contains("SolarEngine attribution received: attribution_type=organic, channel_name=organic", services.Messages);

        SolarEngineManager.trackAdImpression("Custom", 1);
        // The debug setting given at start-up must also reach the impressions tracked later, as it
        // marks each stored record.
        Assert.Equal(development, services.Sandbox.Outbox.ReadAll().Single().Debug);
        Assert.False(manager == null);
    }

    [Fact]
    public void An_attribution_error_is_logged_with_its_code_and_the_key_comes_from_content_when_the_scene_sets_none()
    {
        using var services = new ServiceHarness();
        // Has to be set before the manager starts, because the attribution result is produced
        // during start-up.
        services.Sandbox.Attribution.AttributionErrorCode = 1003;
        StartAttribution(services, appKey: null);
        ServiceHarness.WaitFor(services.Sandbox.PendingWork());

        // The scene left the key unset, so this value can only have come from the shipped content.
        Assert.Equal("rollway-desktop", services.Sandbox.Attribution.AppKey);
        Assert.Contains("SolarEngine attribution failed, error code 1003", services.Messages);
    }
}
