/*
 * Makes each sandbox network misbehave while it shows an ad, and checks that the game still gets
 * at most one reward, keeps running and can serve the next request. A second test checks that
 * duplicated callbacks do not duplicate revenue records. Both use the same network as main and
 * fallback, so no other network can cover for the faulty one.
 */
using Quenlo.Monetization;
using Rollway.Sdk.Ads;
using Rollway.Sdk.Analytics;

namespace Rollway.Game.Tests.Ads;

public sealed class FaultTests
{
    /// <summary>
    /// The last column is the exact number of rewards: 0 where the reward callback is missing or
    /// the SDK throws, otherwise 1. Rows are built from the values of `AD_TYPE`, so a new network
    /// gets them by itself, but it also needs its own arm in the test's `switch`, whose default is
    /// the LevelPlay sandbox.
    /// </summary>
    public static TheoryData<AD_TYPE, AdFault, int> Faults()
    {
        var data = new TheoryData<AD_TYPE, AdFault, int>();
        foreach (var network in Enum.GetValues<AD_TYPE>())
        {
            data.Add(network, AdFault.None, 1);
            data.Add(network, AdFault.DuplicateCallbacks, 1);
            data.Add(network, AdFault.MissingClose, 1);
            data.Add(network, AdFault.MissingReward, 0);
            data.Add(network, AdFault.OutOfOrder, 1);
            data.Add(network, AdFault.RewardAfterClose, 1);
            data.Add(network, AdFault.OutOfOrder | AdFault.DuplicateCallbacks, 1);
            data.Add(network, AdFault.SdkException, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Whatever_the_network_does_wrong_a_request_grants_at_most_one_reward_and_the_game_goes_on(AD_TYPE network, AdFault fault, int rewards)
    {
        using var world = new AdWorld(networks: new AD_Type(network, network));
        world.StartAndLoad();
        var sandbox = network switch
        {
            AD_TYPE.ADMOB => world.Sandbox.Ads.AdMob,
            AD_TYPE.APPLOVIN => world.Sandbox.Ads.AppLovin,
            _ => world.Sandbox.Ads.IronSource,
        };
        // Set only after loading has succeeded, so the fault strikes the show and not the load.
        sandbox.Faults = fault;

        var outcome = world.Request(frames: 60);

        Assert.Equal(rewards, outcome.Rewards);
        // These are upper bounds, unlike the exact reward count, because a fault may leave a
        // callback out altogether.
        Assert.True(outcome.Successes <= 1 && outcome.Closes <= 1, $"callbacks ran {outcome.Counts}");
        Assert.False(outcome.OffMainThread);
        Assert.Empty(world.Harness.Errors);
        // No ad may stay on screen and game time must run at normal speed, even when the close
        // callback never came.
        Assert.Null(world.Sandbox.Ads.ShownAd);
        Assert.Equal(1f, world.Harness.Runtime.Time.TimeScale);
        if (fault == AdFault.SdkException)
            Assert.True(outcome.Fails >= 1);

        // Whatever went wrong, the network serves the next request once its next ad has loaded.
        sandbox.Faults = AdFault.None;
        if (network == AD_TYPE.IRONSOURCE)
            world.StepUntil(() => Rollway.Sdk.IronSource.LevelPlaySdk.IsRewardedVideoAvailable(), maxFrames: 2000);
        else
            world.StepUntil(() => network == AD_TYPE.ADMOB ? world.AdMob.IsRewardedAvailable() : world.Max.IsRewardedAvailable(), maxFrames: 2000);
        Assert.Equal(1, world.Request(frames: 60).Rewards);
    }

    [Theory]
    [InlineData(AD_TYPE.ADMOB, "admob", null)]
    [InlineData(AD_TYPE.APPLOVIN, "Max", "AppLovin")]
    [InlineData(AD_TYPE.IRONSOURCE, "ironSource", "ironSource")]
    public void A_shown_ad_reports_its_revenue_once_to_attribution_and_the_analytics_records(AD_TYPE network, string mediation, string? analyticsPlatform)
    {
        using var world = new AdWorld(networks: new AD_Type(network, network));
        world.StartAndLoad();
        // With callbacks doubled on all three networks, the `Single` checks below prove that the
        // repeated revenue report is dropped.
        world.Sandbox.Ads.AdMob.Faults = world.Sandbox.Ads.AppLovin.Faults = world.Sandbox.Ads.IronSource.Faults = AdFault.DuplicateCallbacks;

        world.Request();

        var attribution = Assert.Single(world.Records(OutboxRecord.AttributionSource));
        Assert.Equal("ad_impression", attribution.Name);
        Assert.Contains($"\"mediation_platform\":\"{mediation}\"", attribution.Parameters);
        Assert.Contains("\"custom_ad_impression\":0.0", attribution.Parameters);
        var impressions = world.Records(OutboxRecord.AnalyticsSource).Where(r => r.Name == "ad_impression").ToArray();
        if (analyticsPlatform is null)
        {
            Assert.Empty(impressions);
            return;
        }
        var impression = Assert.Single(impressions);
        // Doubled braces in the interpolated string stand for one, so the text begins
        // `{"ad_platform":"AppLovin"` for Max. Using `StartsWith` also fixes the platform as the
        // first parameter.
        Assert.StartsWith($"{{\"ad_platform\":\"{analyticsPlatform}\"", impression.Parameters);
        Assert.Contains("\"currency\":\"USD\"", impression.Parameters);
    }
}
