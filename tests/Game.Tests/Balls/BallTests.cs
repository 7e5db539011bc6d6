/*
 * Pins how a ball keeps ownership and ad progress in the preference store. A ball is owned when a
 * key with its name exists, whatever the value, and ads watched so far are counted under the name
 * plus "_Ad". Balls are plain objects that find the store through the running engine, so the
 * harness field has to exist before a ball is asked anything.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Balls;

public sealed class BallTests : IDisposable
{
    private readonly EngineHarness _harness = new(_ => { });

    private PreferenceStore Prefs => _harness.Runtime.Prefs;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void InitializeOnStart_owns_every_free_ball_and_nothing_else_and_a_second_run_changes_nothing()
    {
        var container = new GameObject("Balls").AddComponent<BallsContainer>();
        container.AllBalls =
        [
            new Ball { Name = "Classic", IsFree = true },
            new Ball { Name = "Ember", CashAmount = 500, AdAmount = 3 },
            new Ball { Name = "Pebble", IsFree = true },
        ];

        container.InitializeOnStart();
        // ToArray takes a copy now; without it the sorted query would run only when compared,
        // after the second start.
        var afterFirst = Prefs.Keys().Order().ToArray();
        container.InitializeOnStart();

        Assert.Equal(["Classic", "Pebble"], afterFirst);
        Assert.Equal(afterFirst, Prefs.Keys().Order());
        Assert.Equal(1, Prefs.GetInt("Classic"));
        Assert.False(container.AllBalls[1].IsUnlocked());
    }

    [Fact]
    public void A_stored_ownership_value_of_0_counts_as_owned_and_is_left_alone_by_InitializeOnStart()
    {
        var free = new Ball { Name = "Classic", IsFree = true };
        var bought = new Ball { Name = "Cobalt", CashAmount = 500 };
        Prefs.SetInt("Classic", 0);
        // Cobalt is not free, so its stored 0 alone has to make it count as owned.
        Prefs.SetInt("Cobalt", 0);

        free.InitializeOnStart();

        Assert.True(bought.IsUnlocked());
        Assert.True(bought.Purchased);
        Assert.Equal(0, Prefs.GetInt("Classic"));
        Assert.True(free.IsUnlocked());
    }

    /// <summary>
    /// With 3 ads needed, progress runs 1, 2 and then drops to 0 as the ball becomes owned. With 1
    /// or 0 needed, the first ad already unlocks it.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true }, new[] { 1, 2, 0 })]
    [InlineData(1, new[] { true }, new[] { 0 })]
    [InlineData(0, new[] { true }, new[] { 0 })]
    public void AdWatched_counts_progress_until_AdAmount_then_owns_the_ball_and_removes_the_progress_key(int adAmount, bool[] ownedAfter, int[] progressAfter)
    {
        var ball = new Ball { Name = "Frost", AdAmount = adAmount };

        for (var watched = 0; watched < ownedAfter.Length; watched++)
        {
            ball.AdWatched();
            Assert.Equal(ownedAfter[watched], ball.IsUnlocked());
            Assert.Equal(progressAfter[watched], ball.AdWatch);
            Assert.Equal(ball.AdWatch, ball.WatchedAd);
        }
        // The key has to be gone, not just back at 0.
        Assert.False(Prefs.HasKey("Frost_Ad"));
        Assert.Equal(1, Prefs.GetInt("Frost"));
    }

    [Fact]
    public void Ownership_is_read_from_the_store_on_every_question()
    {
        var ball = new Ball { Name = "Mint", CashAmount = 300, AdAmount = 2 };
        Assert.False(ball.IsUnlocked());

        ball.Purchase();
        Assert.True(ball.Purchased);

        Prefs.DeleteKey("Mint");
        Assert.False(ball.IsUnlocked());

        ball.Purchased = true;
        Assert.Equal(1, Prefs.GetInt("Mint"));
        // Setting false deletes the key, since a stored 0 would still count as owned.
        ball.Purchased = false;
        Assert.False(Prefs.HasKey("Mint"));
    }

    [Fact]
    public void A_ball_that_becomes_owned_another_way_keeps_its_ad_progress()
    {
        var ball = new Ball { Name = "Nebula", AdAmount = 8 };
        ball.AdWatched();
        ball.AdWatched();

        ball.Purchase();

        Assert.True(ball.IsUnlocked());
        // Purchase leaves the progress key alone, so 2 of 8 remains; only finishing the ads
        // removes it.
        Assert.Equal(2, ball.AdWatch);
    }
}
