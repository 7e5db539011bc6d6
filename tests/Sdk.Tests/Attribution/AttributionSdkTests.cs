/*
 * Tests the attribution SDK's start-up callbacks and its recording of ad impressions. Each test
 * calls PreInitSeSdk and then InitSeSdk with a config holding callbacks or the debug flag;
 * TrackAdImpression then writes one record to the outbox shared with analytics, or none when the
 * application key was empty. Start-up work is awaited through the sandbox's PendingWork, with
 * frames stepped when latencies are above zero.
 */
using Rollway.Sdk.Analytics;
using Rollway.Sdk.Attribution;

namespace Rollway.Sdk.Tests.Attribution;

public sealed class AttributionSdkTests
{
    [Fact]
    public void Start_up_reports_its_code_and_then_the_attribution_on_worker_threads()
    {
        using var game = new SandboxHarness();
        game.Sandbox.Attribution.InitLatencySeconds = 0.2;
        game.Sandbox.Attribution.AttributionLatencySeconds = 0.5;
        var events = new List<string>();
        // Both callbacks append to one list, so its order shows that the init code comes before
        // the attribution. They run away from the test's thread, hence the locks.
        var config = new SEConfig
        {
            initCompletedCallback = code => { lock (events) events.Add($"init {code} {Thread.CurrentThread.IsThreadPoolThread}"); },
            attributionCallback = (error, data) => { lock (events) events.Add($"attribution {error} {data!["attribution_type"]}"); },
        };
        AttributionSdk.PreInitSeSdk("key");
        AttributionSdk.InitSeSdk("key", config, new RCConfig { enable = true });

        var started = game.Harness.Runtime.Time.UnscaledTime;
        // Both latencies run on engine time, so frames have to be stepped while the work is
        // pending; a plain Wait would stop the clock they depend on.
        game.StepUntilDone(game.Sandbox.PendingWork());

        Assert.Equal(["init 0 True", "attribution 0 organic"], events);
        // The latencies follow one another, 0.2 + 0.5 = 0.7 seconds, and do not overlap. The 1e-6
        // allows for rounding in the summed frame times.
        Assert.True(game.Harness.Runtime.Time.UnscaledTime - started >= 0.7 - 1e-6);
    }

    [Fact]
    public void Without_an_application_key_start_up_fails_and_impressions_are_not_tracked()
    {
        using var game = new SandboxHarness();
        game.Sandbox.Attribution.InitLatencySeconds = 0;
        var codes = new List<int>();
        var attributed = false;
        AttributionSdk.PreInitSeSdk("");
        AttributionSdk.InitSeSdk("", new SEConfig { initCompletedCallback = codes.Add, attributionCallback = (_, _) => attributed = true }, new RCConfig());
        // Start-up has to end before the code list is read, because the init callback fills it
        // from the pending work.
        SandboxHarness.Wait(game.Sandbox.PendingWork());
        AttributionSdk.TrackAdImpression(new AppImpressionAttributes { ad_platform = "X" });

        // An empty key still produces one init callback, carrying the missing-key code, while the
        // attribution callback stays silent.
        Assert.Equal([AttributionSandbox.MissingAppKeyCode], codes);
        Assert.False(attributed);
        Assert.Empty(game.Sandbox.Outbox.ReadAll());
        Assert.Contains(game.Harness.Messages, m => m.StartsWith("Attribution SDK: not initialised with an application key", StringComparison.Ordinal));
    }

    [Fact]
    public void An_impression_is_recorded_with_every_field_in_order_and_the_debug_mode_of_start_up()
    {
        using var game = new SandboxHarness();
        AttributionSdk.PreInitSeSdk("key");
        AttributionSdk.InitSeSdk("key", new SEConfig { isDebugModel = true }, new RCConfig());
        // No wait or frame comes between InitSeSdk and this call, so an impression is recorded
        // without start-up having been awaited.
        AttributionSdk.TrackAdImpression(new AppImpressionAttributes
        {
            ad_platform = "Source A",
            mediation_platform = "admob",
            ad_id = "unit",
            ad_ecpm = 2.5,
            currency_type = "USD",
            is_rendered = true,
            customProperties = new() { ["custom_ad_impression"] = 0.0025 },
        });

        var record = Assert.Single(game.Sandbox.Outbox.ReadAll());
        Assert.Equal((OutboxRecord.AttributionSource, "ad_impression", true), (record.Source, record.Name, record.Debug));
        // Fields left unset are still written with empty values: ad_appid and checkId as "",
        // ad_type as 0. Custom properties stay nested under their own key and are not merged into
        // the top level.
        Assert.Equal(
            """{"ad_platform":"Source A","mediation_platform":"admob","ad_appid":"","ad_id":"unit","ad_type":0,"ad_ecpm":2.5,"currency_type":"USD","is_rendered":true,"customProperties":{"custom_ad_impression":0.0025},"checkId":""}""",
            record.Parameters);
    }
}
