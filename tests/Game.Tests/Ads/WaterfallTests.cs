/*
 * Checks how ad units take turns and how failed loads are retried, for AdMob and for MAX. A failed
 * load moves on to the next unit after a wait that grows with each failure, and a successful load
 * resets the count behind those waits. The first test exercises the rotation alone on a bare
 * engine harness; the others run whole worlds and steer them through fill rates, unit ids and
 * reachability.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;
using VelmoraAssets.AdMob;

namespace Rollway.Game.Tests.Ads;

public sealed class WaterfallTests
{
    [Theory]
    [InlineData("---", new[] { 0, 1, 2, 0, 1 })]
    [InlineData("-x-", new[] { 0, 2, 0, 2, 0 })]
    [InlineData("x--", new[] { 1, 2, 1, 2, 1 })]
    [InlineData("--x", new[] { 0, 1, 0, 1, 0 })]
    [InlineData("xx-", new[] { 2, 2, 2, 2, 2 })]
    [InlineData("xxx", new[] { -1, -1, -1, -1, -1 })]
    public void The_rotation_skips_units_excluded_from_autoplay_and_makes_each_step_the_current_unit(string pattern, int[] steps)
    {
        using var harness = new EngineHarness();
        // Assigned inside the scene callback, which must have run by the time `LoadScene` returns,
        // since the rotation is read straight after it.
        RewardeddAd container = null!;
        harness.LoadScene("Units", _ =>
        {
            container = new GameObject("Rewarded").AddComponent<RewardeddAd>();
            container.RewardedAdUnits = [.. pattern.Select((c, i) => new RewardeddAd.RewardedAdUnit { AdUnitID = "u" + i, ExcludeFromAutoplay = c == 'x' })];
        });

        // Reading `AdIDIndex` is what advances the rotation, so only the length of `steps` matters
        // here. `ToArray` makes the lazy query read exactly once per step; enumerating it again
        // would move the rotation further.
        var taken = steps.Select(_ => container.AdIDIndex).ToArray();

        Assert.Equal(steps, taken);
        // With nothing to take there is no current unit to compare, so the -1 case ends with the
        // check above.
        if (steps[^1] >= 0)
            Assert.Equal(steps[^1], container.LastAdIndex);
    }

    [Fact]
    public void Automatic_loads_that_keep_failing_move_through_the_units_with_growing_waits_and_a_success_restarts_them()
    {
        using var world = new AdWorld(configure: w => w.Sandbox.Ads.AdMob.FillRate = 0);
        var requests = new List<(double Time, int Unit)>();
        world.StepUntil(() => world.AdMob.Initialized);
        // The listener notes the current unit at the moment of the request, which ties each wait
        // to the unit it led to.
        world.AdMob.RewardedAdEvents.OnAdRequested.AddListener(() => requests.Add((world.Harness.Runtime.Time.Time, world.AdMobContainer.LastAdIndex)));
        world.StepUntil(() => requests.Count == 8, maxFrames: 20_000);

        var waits = requests.Zip(requests.Skip(1), (a, b) => b.Time - a.Time).ToArray();
        // Eight requests give seven gaps. The wait doubles from 2 s and stops at 64 s, counted
        // across units and not per unit; the 0.3 s allowance covers the failing load itself.
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(waits[i], expected[i], expected[i] + 0.3);
        Assert.Equal([0, 1, 2, 0, 1, 2, 0, 1], requests.Select(r => r.Unit));

        world.Sandbox.Ads.AdMob.FillRate = 1;
        world.StepUntil(() => world.AdMob.IsRewardedAvailable(), maxFrames: 10_000);
        Assert.Equal(0, world.AdMobContainer.AdRequestsSent);

        // Shown and closed: the next unit is loaded, and its failure waits 2 s again.
        world.Sandbox.Ads.AdMob.FillRate = 0;
        requests.Clear();
        world.Request();
        world.StepUntil(() => requests.Count == 2);
        Assert.InRange(requests[1].Time - requests[0].Time, 2, 2.3);
    }

    [Fact]
    public void A_unit_that_always_fails_is_passed_over_and_a_show_loads_the_next_unit_of_the_rotation()
    {
        // The empty id makes the middle unit fail on every load. After unit-a is shown the
        // rotation tries index 1, fails, and reaches unit-c at index 2 on the retry; the next show
        // wraps round to index 0.
        using var world = new AdWorld(admobUnits: ["unit-a", "", "unit-c"]);
        world.StepUntil(() => world.AdMob.IsRewardedAvailable());
        Assert.Equal(0, world.AdMobContainer.LastAdIndex);

        Assert.Equal(1, world.Request().Rewards);
        world.StepUntil(() => world.AdMob.IsRewardedAvailable());

        Assert.Equal(2, world.AdMobContainer.LastAdIndex);
        Assert.Contains(world.Warnings, l => l.Text.StartsWith("Error Loading Rewarded Ad : Code: 1", StringComparison.Ordinal));
        Assert.Contains("Loading Rewarded Ad at Index : 1 with ID : ", world.Messages);
        Assert.Equal(1, world.Request().Rewards);
        world.StepUntil(() => world.AdMob.IsRewardedAvailable());
        Assert.Equal(0, world.AdMobContainer.LastAdIndex);
    }

    [Fact]
    public void A_retry_that_comes_while_offline_waits_in_the_queue_with_its_count_restarted_and_runs_when_the_connection_returns()
    {
        using var world = new AdWorld(configure: w => w.Sandbox.Ads.AdMob.FillRate = 0);
        // Stops inside the first 2 s wait, with one failure counted and the retry still to come.
        // The 3 s offline that follow then carry the world past the moment of that retry.
        world.StepUntil(() => world.AdMob.Initialized && world.AdMobContainer.AdRequestsSent == 1);
        world.Reachability = NetworkReachability.NotReachable;
        world.StepSeconds(3f);

        Assert.Equal(1, world.AdMob.QueuedLoadRequests);
        Assert.Equal(0, world.AdMobContainer.AdRequestsSent);
        var loads = world.Sandbox.Ads.AdMob.Loads;

        world.Sandbox.Ads.AdMob.FillRate = 1;
        world.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        world.StepUntil(() => world.AdMob.IsRewardedAvailable());
        Assert.Equal(0, world.AdMob.QueuedLoadRequests);
        // Exactly one more load: the queued request runs once, and the reconnection adds no load
        // of its own.
        Assert.Equal(loads + 1, world.Sandbox.Ads.AdMob.Loads);
    }

    [Fact]
    public void Max_gives_every_unit_its_turn_and_retries_the_rotation_with_the_same_growing_waits()
    {
        // NoFill is left as the one possible failure kind, so the logged failure text checked
        // below is predictable.
        using var world = new AdWorld(configure: w => (w.Sandbox.Ads.AppLovin.FillRate, w.Sandbox.Ads.AppLovin.Failures) = (0, [Rollway.Sdk.Ads.AdLoadErrorKind.NoFill]));
        world.StepUntil(() => world.Max.Initialized);
        // Three failures are enough to see both units and the return to the first: indexes 0, 1,
        // 0.
        world.StepUntil(() => world.MaxContainer.RewardedRetryAttempt == 3, maxFrames: 20_000);
        var lines = world.Messages.Where(m => m.StartsWith("Applovin - Loading Rewarded ad at index : ", StringComparison.Ordinal)).Take(3).ToArray();
        Assert.Equal(["Applovin - Loading Rewarded ad at index : 0 with ID : max-a", "Applovin - Loading Rewarded ad at index : 1 with ID : max-b", "Applovin - Loading Rewarded ad at index : 0 with ID : max-a"], lines);
        // Four seconds is the second step of the same 2, 4, 8 series that AdMob's retries follow.
        Assert.Contains("Applovin - Load failed: NoFill\nRetrying in 4s...", world.Messages);

        world.Sandbox.Ads.AppLovin.FillRate = 1;
        world.StepUntil(() => world.Max.IsRewardedAvailable(), maxFrames: 10_000);
        // A successful load resets the count, so a later failure starts again from the shortest
        // wait.
        Assert.Equal(0, world.MaxContainer.RewardedRetryAttempt);
    }
}
