/*
 * Sends rewarded requests through the ad facade and checks which sandbox network shows an ad,
 * which events are sent and which callbacks run. Fill rates decide who holds an ad, show-fail
 * rates decide who can present it, and reachability picks the online or offline branch. The tests
 * that compare events let the networks start, note the number of events sent so far, make the
 * request and then look only at what was added.
 */
using Quenlo.Monetization;
using Rollway.Engine;
using Rollway.Sdk.Ads;

namespace Rollway.Game.Tests.Ads;

public sealed class FacadeTests
{
    private const AD_TYPE A = AD_TYPE.ADMOB, M = AD_TYPE.APPLOVIN, L = AD_TYPE.IRONSOURCE;

    /// <summary>
    /// Common start of the events for an online request that finds an ad, whether the main network
    /// or the fallback serves it. The order matters because the lists are compared whole. The
    /// unique click belongs here because each route makes the first request of a new world, when no
    /// click window is open yet.
    /// </summary>
    private static readonly string[] OnlineAvailable = ["Game_RVD_Online_Click", "Game_RVD_Online_Unq_Click", "rewarded_click", "rewarded_available", "online_rewarded_click"];

    /// <summary>
    /// After the label, a row gives the main network, the fallback, AdMob's fill rate, the `allAds`
    /// switch, whether the connection is cut, the network that must show (null for none) and the
    /// exact events. For example, main A and fallback M with fill 0 leaves AdMob empty, so AppLovin
    /// shows and the fallback events follow the common start.
    /// </summary>
    public static TheoryData<string, AD_TYPE, AD_TYPE, double, bool, bool, string?, string[]> Routes => new()
    {
        { "main has an ad", A, M, 1, true, false, AdsSandbox.AdMobName, OnlineAvailable },
        { "only the fallback has one", A, M, 0, true, false, AdsSandbox.AppLovinName, [.. OnlineAvailable, "fallback_rewarded", "fallback_rewarded_showed", "rewarded_showed", "ad_impression", "fallback_rewarded_close"] },
        { "LevelPlay as the fallback", A, L, 0, true, false, AdsSandbox.IronSourceName, [.. OnlineAvailable, "fallback_rewarded", "fallback_rewarded_showed", "ad_impression", "fallback_rewarded_close"] },
        { "the remote switch is off", A, M, 1, false, false, null, [] },
        // MAX counts as ready without a connection, so an offline request takes the online branch.
        { "offline with MAX as the main network", M, A, 1, true, true, AdsSandbox.AppLovinName, ["Game_RVD_Offline_Click", "rewarded_click", "rewarded_available", "online_rewarded_click", "rewarded_showed", "ad_impression"] },
        // AdMob holds an ad but refuses to show it offline: its notice, no callback, no fallback.
        { "offline with AdMob and LevelPlay", A, L, 1, true, true, null, ["Game_RVD_Offline_Click", "rewarded_click", "offline_rewarded_click"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_request_goes_to_the_main_network_else_the_fallback_and_logs_the_events_of_its_route(
        string route, AD_TYPE main, AD_TYPE fallback, double admobFill, bool allAds, bool offline, string? shownBy, string[] events)
    {
        using var world = new AdWorld(networks: new AD_Type(main, fallback), allAds: allAds, configure: w => w.Sandbox.Ads.AdMob.FillRate = admobFill);
        world.StepUntil(() => world.AllStarted && world.Max.IsRewardedAvailable() && world.Sandbox.Ads.IronSource.Loads > 0);
        // AdMob cannot be waited for by condition, since rows with fill 0 would never meet it; a
        // fixed second gives its load time to finish where it can.
        world.StepSeconds(1f);
        if (offline)
        {
            // The connection is cut only after loading, so the networks enter the offline rows
            // with the ads they already hold.
            world.Reachability = NetworkReachability.NotReachable;
            world.Step();
        }
        var before = world.SentEvents.Length;
        // The order of the three counters must match `names` below. If only AppLovin shows, the
        // differences are [0, 1, 0]: the sum is 1 and the entry at AppLovin's index is 1, which
        // rules out a second network showing too.
        int[] Shows() => [world.Sandbox.Ads.AdMob.Shows, world.Sandbox.Ads.AppLovin.Shows, world.Sandbox.Ads.IronSource.Shows];
        var showsBefore = Shows();

        var outcome = world.Request();

        var shown = Shows().Zip(showsBefore, (after, b) => after - b).ToArray();
        string?[] names = [AdsSandbox.AdMobName, AdsSandbox.AppLovinName, AdsSandbox.IronSourceName];
        Assert.True(shown.Sum() == (shownBy is null ? 0 : 1) && (shownBy is null || shown[Array.IndexOf(names, shownBy)] == 1), $"{route}: shows {string.Join(",", shown)}");
        Assert.Equal(events, world.SentEvents[before..]);
        // Where nothing is shown, no callback of any kind may run, not even a failure.
        Assert.Equal(shownBy is null ? (0, 0, 0, 0) : (1, 1, 0, 1), outcome.Counts);
        // The notice belongs to the offline route alone; with the remote switch off the request
        // ends silently.
        Assert.Equal(offline && shownBy is null ? 1 : 0, world.Notices);
    }

    [Fact]
    public void Requests_without_any_ad_are_counted_until_one_finds_an_ad_and_one_unique_click_is_logged_per_window()
    {
        using var world = new AdWorld(configure: w => (w.Sandbox.Ads.AdMob.FillRate, w.Sandbox.Ads.AppLovin.FillRate) = (0, 0));
        world.StepUntil(() => world.AllStarted);
        var before = world.SentEvents.Length;
        world.Request(frames: 60);
        world.Request(frames: 60);
        world.Request(frames: 60);
        // Steps past the 3 s click window, so the fourth request opens a new one and logs the
        // second unique click.
        world.StepSeconds(2f);
        world.Sandbox.Ads.AppLovin.FillRate = 1;
        world.StepUntil(() => world.Max.IsRewardedAvailable(), maxFrames: 20_000);
        var rewards = world.Request().Rewards;

        var sent = world.SentEvents[before..];
        Assert.Equal(["RVD_AdNotAvailable1", "RVD_AdNotAvailable2", "RVD_AdNotAvailable3"], sent.Where(e => e.StartsWith("RVD_", StringComparison.Ordinal)));
        // The counter that supplied the suffixes 1, 2 and 3 returns to zero once a request finds
        // an ad.
        Assert.Equal(0, world.Facade.AdNotAvailable);
        Assert.Equal(1, rewards);
        // Three requests within one 3 s window, then one after it.
        Assert.Equal(4, sent.Count(e => e == "Game_RVD_Online_Click"));
        Assert.Equal(2, sent.Count(e => e == "Game_RVD_Online_Unq_Click"));
    }

    [Fact]
    public void The_unique_click_window_counts_game_time_so_a_pause_holds_it_open()
    {
        using var world = new AdWorld();
        world.StepUntil(() => world.AllStarted);
        // This call opens the window. At time scale 0, ten stepped seconds add no game time, so
        // the window is still open; 3.1 s at normal speed then carry it past its 3 s.
        world.Facade.RVD_OnlineOffline_Events();
        world.Harness.Runtime.Time.TimeScale = 0f;
        world.StepSeconds(10f);
        Assert.True(world.Facade.IsEventTimerDeactive);
        world.Harness.Runtime.Time.TimeScale = 1f;
        world.StepSeconds(3.1f);
        Assert.False(world.Facade.IsEventTimerDeactive);
    }

    [Theory]
    [InlineData(false, 1, 1, "viewfail_fallback_rewarded_showed")]
    [InlineData(true, 2, 0, "viewfail_fallback_rewarded_failed")]
    public void A_main_network_that_fails_to_show_hands_the_request_to_the_fallback_once(bool fallbackFails, int fails, int rewards, string lastKeyEvent)
    {
        using var world = new AdWorld(configure: w => w.Sandbox.Ads.AdMob.ShowFailRate = 1);
        world.StartAndLoad();
        world.Sandbox.Ads.AppLovin.ShowFailRate = fallbackFails ? 1 : 0;
        var before = world.SentEvents.Length;

        var outcome = world.Request();

        Assert.Equal((fails, rewards), (outcome.Fails, outcome.Rewards));
        var sent = world.SentEvents[before..];
        Assert.Contains("viewfail_fallback_rewarded", sent);
        Assert.Contains(lastKeyEvent, sent);
        // `IndexOf` gives -1 for a missing event, which would pass this comparison on the left
        // side, so the two `Contains` checks have to come first.
        Assert.True(Array.IndexOf(sent, "viewfail_fallback_rewarded") < Array.IndexOf(sent, lastKeyEvent));
        // AdMob's failure is its notice too.
        Assert.True(world.Notices >= 1);
    }
}
