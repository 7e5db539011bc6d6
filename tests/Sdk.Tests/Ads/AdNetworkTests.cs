/*
 * Checks which thread two ad SDKs answer a rewarded-ad load on: AdMob on a thread other than the
 * caller's, MAX on the main thread that steps the game. Each test gets its harness and sandbox
 * from Game, starts a load, and lets StepUntil drive frames until the callback has stored an
 * answer in a local list.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Sdk.AdMob;
using Rollway.Sdk.AppLovin;

namespace Rollway.Sdk.Tests.Ads;

public sealed class AdNetworkTests
{
    private static (EngineHarness Harness, ServiceSandbox Sandbox) Game(NetworkReachability reachability)
    {
        var harness = new EngineHarness(device: new DeviceOptions { ReachabilityOverride = () => reachability });
        var sandbox = ServiceSandbox.For(harness.Runtime);
        // A fill rate of 1 on both networks takes no-fill out of play, so the outcome of a load
        // depends on the reachability passed in.
        sandbox.Ads.AdMob.FillRate = sandbox.Ads.AppLovin.FillRate = 1;
        return (harness, sandbox);
    }

    private static void StepUntil(EngineHarness harness, ServiceSandbox sandbox, Func<bool> done)
    {
        // Waiting lets in-flight ad work finish, and stepping moves the engine on so that
        // main-thread callbacks can run. The cap of 1000 rounds turns a missing answer into a
        // failed assertion, not an endless loop.
        for (var i = 0; i < 1000 && !done(); i++)
        {
            sandbox.Ads.InFlight().Wait(TimeSpan.FromSeconds(5));
            harness.Step();
        }
        Assert.True(done(), "the stand-in did not answer");
    }

    [Fact]
    public void An_admob_load_answers_once_on_a_worker_thread_and_fails_with_a_network_error_while_offline()
    {
        var (harness, sandbox) = Game(NetworkReachability.NotReachable);
        using var _ = harness;
        var main = Environment.CurrentManagedThreadId;
        var answers = new List<(RewardedAd? Ad, LoadAdError? Error, int Thread)>();
        // The callback runs off the test's thread, hence the lock around the list.
        RewardedAd.Load("unit", new AdRequest(), (ad, error) => { lock (answers) answers.Add((ad, error, Environment.CurrentManagedThreadId)); });
        StepUntil(harness, sandbox, () => answers.Count > 0);
        // Two more seconds of frames give a duplicate answer time to arrive, which Assert.Single
        // would then catch.
        harness.StepSeconds(2f);

        var (loaded, failure, thread) = Assert.Single(answers);
        Assert.Null(loaded);
        Assert.Equal(2, failure!.GetCode());
        Assert.Contains("offline", failure.GetMessage(), StringComparison.Ordinal);
        Assert.NotEqual(main, thread);
    }

    [Fact]
    public void A_max_load_answers_on_the_main_thread_keyed_by_its_ad_unit_and_the_ad_is_ready_until_shown()
    {
        var (harness, sandbox) = Game(NetworkReachability.ReachableViaLocalAreaNetwork);
        using var _ = harness;
        var main = Environment.CurrentManagedThreadId;
        var loaded = new List<(string Unit, int Thread)>();
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += (unit, _) => loaded.Add((unit, Environment.CurrentManagedThreadId));
        MaxSdk.LoadRewardedAd("max-unit");
        StepUntil(harness, sandbox, () => loaded.Count > 0);

        Assert.Equal([("max-unit", main)], loaded);
        Assert.True(MaxSdk.IsRewardedAdReady("max-unit"));
        Assert.False(MaxSdk.IsRewardedAdReady("other-unit"));
    }
}
