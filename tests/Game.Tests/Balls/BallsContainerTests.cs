/*
 * Checks the questions BallsContainer answers about its catalogue: which balls are locked, owned,
 * premium or free, in what order and how many. The constructor sets up eight balls, of which
 * Ember, Nebula and Sovereign are locked, and the expected answers in most tests follow from that
 * list. Ownership lives in the preference store, so tests change it there or through the balls and
 * ask again. ScriptedRandom replaces the random source where the order or the number of draws
 * matters.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Balls;

public sealed class BallsContainerTests : IDisposable
{
    /// <summary>A random source that hands out the keys it is given, in turn, and counts what is asked of it.</summary>
    private sealed class ScriptedRandom(params float[] keys) : IRandom
    {
        private int _next;

        /// <summary>
        /// Counts the keys drawn over the life of this source, across several calls to the
        /// container.
        /// </summary>
        public int DoublesDrawn { get; private set; }

        /// <summary>
        /// Keeps only the upper bound of each request, which is enough to see how many balls were
        /// drawn from.
        /// </summary>
        public List<int> IntegerRanges { get; } = [];

        public int NextInteger { get; set; }

        public float NextFloat()
        {
            DoublesDrawn++;
            return keys[_next++ % keys.Length];
        }

        public int Next(int minInclusive, int maxExclusive)
        {
            IntegerRanges.Add(maxExclusive);
            // Returns the set value without checking it against the range, so the test has to
            // choose one that fits the catalogue.
            return NextInteger;
        }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine and its store are ready
    /// when the container and the ownership keys are made.
    /// </summary>
    private readonly EngineHarness _harness = new(_ => { });
    private readonly BallsContainer _container;

    public BallsContainerTests()
    {
        _container = new GameObject("Balls").AddComponent<BallsContainer>();
        // Catalogue order; "owned" balls are given their ownership key below.
        _container.AllBalls =
        [
            Entry("Classic", cash: 0, ads: 0, free: true, owned: true),
            Entry("Citrus", cash: 300, ads: 2, owned: true),
            Entry("Mint", cash: 300, ads: 2, owned: true),
            Entry("Ember", cash: 750, ads: 3),
            Entry("Frost", cash: 750, ads: 4, owned: true),
            Entry("Nebula", cash: 2500, ads: 8, premium: true),
            Entry("Aurora", cash: 0, ads: 10, premium: true, owned: true),
            Entry("Sovereign", cash: 5000, ads: 12, premium: true),
        ];
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Besides making the ball, writes its ownership key when owned is true, because the ball
    /// itself has no place to keep that.
    /// </summary>
    private Ball Entry(string name, int cash, int ads, bool free = false, bool premium = false, bool owned = false)
    {
        if (owned)
            _harness.Runtime.Prefs.SetInt(name, 1);
        return new Ball { Name = name, CashAmount = cash, AdAmount = ads, IsFree = free, IsPremiun = premium };
    }

    /// <summary>
    /// Turns each kind of answer into text so that one table can cover them. No ball gives "(none)"
    /// and an empty list gives "", so the two cannot be confused.
    /// </summary>
    private static string Names(object? result) => result switch
    {
        null => "(none)",
        Ball ball => ball.Name,
        IEnumerable<Ball> balls => string.Join(",", balls.Select(b => b.Name)),
        bool answer => answer.ToString(),
        _ => throw new ArgumentException($"unexpected result {result}"),
    };

    /// <summary>
    /// Each row has a label, the question and the expected text. Price and ad rankings skip locked
    /// balls: the highest price is Frost at 750, not Sovereign at 5000, and asking for 750 gives
    /// Frost without Ember. Ties keep catalogue order in both directions, so the descending list
    /// still has Citrus before Mint. A count above the number of matches returns what there is, and
    /// 0 or less returns nothing. Names must match in case.
    /// </summary>
    public static TheoryData<string, Func<BallsContainer, object?>, string> Queries => new()
    {
        { "IsAnyLockedPremiumBall", c => c.IsAnyLockedPremiumBall, "True" },
        { "IsAnyUnlockedNotPremiumBall", c => c.IsAnyUnlockedNotPremiumBall, "True" },
        { "GiveLockedBall", c => c.GiveLockedBall, "Ember" },
        { "GiveLockedPremiumBall", c => c.GiveLockedPremiumBall, "Nebula" },
        { "GiveUnlockedPremiumBall", c => c.GiveUnlockedPremiumBall, "Aurora" },
        { "GiveUnlockedNotPremiumBall", c => c.GiveUnlockedNotPremiumBall, "Classic" },
        // Owned balls only, equal keys in catalogue order.
        { "GiveLowestPriceBall", c => c.GiveLowestPriceBall, "Classic" },
        { "GiveHighestPriceBall", c => c.GiveHighestPriceBall, "Frost" },
        { "GiveBallWithLeastAdAmount", c => c.GiveBallWithLeastAdAmount(), "Classic" },
        { "GiveBallWithMostCashAmount", c => c.GiveBallWithMostCashAmount(), "Frost" },
        { "GiveBallsWithLeastCashAmount", c => c.GiveBallsWithLeastCashAmount(10), "Classic,Aurora,Citrus,Mint,Frost" },
        { "GiveBallsWithHighestCashAmount", c => c.GiveBallsWithHighestCashAmount(10), "Frost,Citrus,Mint,Classic,Aurora" },
        { "GiveBallsWithLeastAdsAmount", c => c.GiveBallsWithLeastAdsAmount(3), "Classic,Citrus,Mint" },
        { "GiveBallsWithHighestAdAmount", c => c.GiveBallsWithHighestAdAmount(2), "Aurora,Frost" },
        { "GiveBallsWithSpecificCashAmount", c => c.GiveBallsWithSpecificCashAmount(750), "Frost" },
        { "GiveBallsWithSpecificAdAmount", c => c.GiveBallsWithSpecificAdAmount(2), "Citrus,Mint" },
        { "GiveBallByName", c => c.GiveBallByName("Mint"), "Mint" },
        { "GiveBallByName unknown", c => c.GiveBallByName("mint"), "(none)" },
        { "GiveBallsByName unknown", c => c.GiveBallsByName("Marble"), "" },
        { "GiveBallsExceptNameAndFree", c => c.GiveBallsExceptNameAndFree("Ember"), "Citrus,Mint,Frost,Nebula,Aurora,Sovereign" },
        { "GiveFreeBalls", c => c.GiveFreeBalls(1), "Classic" },
        { "GiveFreeBalls 0", c => c.GiveFreeBalls(0), "" },
        { "GivePremiumBalls -1", c => c.GivePremiumBalls(-1), "" },
        { "GiveLockedBalls more than exist", c => c.GiveLockedBalls(10), "Ember,Nebula,Sovereign" },
        { "GiveLockedNotPremiumBalls", c => c.GiveLockedNotPremiumBalls(5), "Ember" },
        { "GiveUnlockedPremiumBalls", c => c.GiveUnlockedPremiumBalls(5), "Aurora" },
        { "GiveUnlockedNotPremiumBalls", c => c.GiveUnlockedNotPremiumBalls(2), "Classic,Citrus" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_filter_order_and_count_the_catalogue(string query, Func<BallsContainer, object?> ask, string expected)
    {
        // The label goes into the message because a lambda in the test data would not tell which
        // question failed.
        Assert.True(Names(ask(_container)) == expected, $"{query} gave {Names(ask(_container))}, expected {expected}");
    }

    /// <summary>Three small catalogues: every ball owned; no premium ball; a locked premium ball beside the free one.</summary>
    private static readonly (string Name, bool Premium, bool Owned)[][] Catalogues =
    [
        [("Classic", false, true), ("Citrus", false, true), ("Nebula", true, true)],
        [("Classic", false, true), ("Ember", false, false)],
        [("Classic", false, true), ("Nebula", true, false)],
    ];

    /// <summary>
    /// The three expected answers follow the order of Catalogues. IsAnyLockedBall, for example, is
    /// false when everything is owned, true because of Ember in the second and true because of
    /// Nebula in the third.
    /// </summary>
    public static TheoryData<string, Func<BallsContainer, bool>, bool[]> AnyQueries => new()
    {
        { "IsAnyPremiumBall", c => c.IsAnyPremiumBall, [true, false, true] },
        { "IsAnyNotPremiumBall", c => c.IsAnyNotPremiumBall, [true, true, true] },
        { "IsAnyLockedBall", c => c.IsAnyLockedBall, [false, true, true] },
        { "IsAnyUnlockedBall", c => c.IsAnyUnlockedBall, [true, true, true] },
        { "IsAnyLockedPremiumBall", c => c.IsAnyLockedPremiumBall, [false, false, true] },
        { "IsAnyUnlockedPremiumBall", c => c.IsAnyUnlockedPremiumBall, [true, false, false] },
        { "IsAnyLockedNotPremiumBall", c => c.IsAnyLockedNotPremiumBall, [false, true, false] },
        { "IsAnyUnlockedNotPremiumBall", c => c.IsAnyUnlockedNotPremiumBall, [true, true, true] },
        { "IsAnyLockedPremiumNotPurchasedBall", c => c.IsAnyLockedPremiumNotPurchasedBall, [false, false, true] },
        { "IsAnyLockedNotPremiumNotPurchasedBall", c => c.IsAnyLockedNotPremiumNotPurchasedBall, [false, true, false] },
    };

    [Theory]
    [MemberData(nameof(AnyQueries))]
    public void Is_any_queries_answer_for_the_balls_that_match_and_no_others(string query, Func<BallsContainer, bool> ask, bool[] expected)
    {
        for (var i = 0; i < Catalogues.Length; i++)
        {
            // A fresh harness per catalogue starts with an empty store, so ownership keys from the
            // previous round cannot leak in. It must come before the container, which lives in it.
            using var harness = new EngineHarness(_ => { });
            var container = new GameObject("Balls").AddComponent<BallsContainer>();
            // The spread runs the query once, right here, so the ownership keys are written before
            // any question is asked.
            container.AllBalls = [.. Catalogues[i].Select(b =>
            {
                if (b.Owned)
                    harness.Runtime.Prefs.SetInt(b.Name, 1);
                return new Ball { Name = b.Name, CashAmount = 100, AdAmount = 2, IsFree = b.Name == "Classic", IsPremiun = b.Premium };
            })];
            Assert.True(ask(container) == expected[i], $"{query} on catalogue {i} gave {ask(container)}");
        }
    }

    [Fact]
    public void Price_queries_with_no_owned_ball_give_no_ball()
    {
        // Removes the key of the free ball too. Being free does not make a ball owned by itself;
        // the key written at start-up does.
        foreach (var ball in _container.AllBalls)
            ball.Purchased = false;

        Assert.Null(_container.GiveLowestPriceBall);
        Assert.Null(_container.GiveHighestPriceBall);
        Assert.Empty(_container.GiveBallsWithLeastCashAmount(3));
        Assert.False(_container.IsAnyUnlockedBall);
    }

    /// <summary>
    /// Three balls are locked, so 3 is the last count that holds and 4 fails. Zero and negative
    /// counts hold trivially.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void IsLockedBalls_is_true_exactly_when_at_least_n_balls_are_locked(int n, bool expected)
    {
        Assert.Equal(expected, _container.IsLockedBalls(n));
    }

    [Fact]
    public void IsLockedBalls_of_0_holds_even_with_every_ball_owned()
    {
        foreach (var ball in _container.AllBalls)
            ball.Purchase();

        // At least 0 locked balls is true even when there are none, while 1 already fails.
        Assert.True(_container.IsLockedBalls(0));
        Assert.False(_container.IsLockedBalls(1));
        Assert.False(_container.IsAnyLockedBall);
    }

    [Fact]
    public void Random_orders_draw_one_key_per_candidate_once_per_call_and_sort_by_it()
    {
        // Locked: Ember, Nebula, Sovereign. The keys put them in the order Sovereign, Ember, Nebula.
        var random = new ScriptedRandom(0.5f, 0.9f, 0.1f);
        _container.RandomSource = random;

        // Ember draws 0.5, Nebula 0.9 and Sovereign 0.1, and sorting from low to high gives the
        // expected order.
        var first = _container.GiveLockedRandomBalls(5);
        Assert.Equal(["Sovereign", "Ember", "Nebula"], first.Select(b => b.Name));
        Assert.Equal(3, random.DoublesDrawn);

        var one = _container.GiveLockedRandomBalls(1);
        // Asking for one ball still draws a key for each of the three candidates, 3 + 3 = 6,
        // because the cut comes after the sort.
        Assert.Equal(6, random.DoublesDrawn);
        Assert.Single(one);

        // A count of 0 returns before drawing, so the total stays at 6.
        Assert.Empty(_container.GiveRandomBalls(0));
        Assert.Equal(6, random.DoublesDrawn);
    }

    [Fact]
    public void Random_order_with_two_locked_balls_gives_both()
    {
        // Index 5 is Nebula. That leaves Ember with 0.7 and Sovereign with 0.2, so Sovereign comes
        // first.
        _container.AllBalls[5].Purchase();
        _container.RandomSource = new ScriptedRandom(0.7f, 0.2f);

        Assert.Equal(["Sovereign", "Ember"], _container.GiveLockedRandomBalls(5).Select(b => b.Name));
    }

    [Fact]
    public void GiveRandomBall_draws_a_position_over_the_whole_catalogue()
    {
        var random = new ScriptedRandom(0.5f) { NextInteger = 3 };
        _container.RandomSource = random;

        Assert.Equal("Ember", _container.GiveRandomBall.Name);
        // The upper bound is 8, the full catalogue, so locked and owned balls can both be drawn.
        // The scripted 3 then picks Ember by position.
        Assert.Equal([8], random.IntegerRanges);
    }

    [Fact]
    public void List_results_are_new_lists_of_the_shared_records()
    {
        var list = _container.GiveLockedBalls(5);
        // Empties only the caller's list; the next answer must still have three balls.
        list.Clear();

        var again = _container.GiveLockedBalls(5);
        Assert.Equal(3, again.Count);
        // The list is new but the balls in it are the container's own objects, so a change made to
        // one is seen everywhere.
        Assert.Same(_container.AllBalls[3], again[0]);
    }

    [Fact]
    public void Queries_see_a_change_of_ownership_made_behind_their_back()
    {
        Assert.Equal("Ember", _container.GiveLockedBall?.Name);

        // Writes straight to the store, past the ball and the container. The 0 still counts as
        // owned, so the next locked ball is Nebula, and an answer remembered from before would
        // fail here.
        _harness.Runtime.Prefs.SetInt("Ember", 0);

        Assert.Equal("Nebula", _container.GiveLockedBall?.Name);
    }

    [Fact]
    public void Positions_by_name_and_index()
    {
        // Positions count from 0 in catalogue order, and an unknown name gives -1 and no
        // exception.
        Assert.Equal(4, _container.Indexof("Frost"));
        Assert.Equal(-1, _container.Indexof("Marble"));
        Assert.Equal("Frost", _container.BallByIndex(4).Name);
    }
}
