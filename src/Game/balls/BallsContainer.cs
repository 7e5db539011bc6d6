using Rollway.Engine;

using static BallFilter;

/// <summary>
/// The ball catalogue of the scene: the designer's ordered list of balls (the shop's browsing order
/// and the tie order of every query) and the family of queries over it. Every query is one filter,
/// one order and one count (<see cref="First"/>, <see cref="UpTo"/>, <see cref="All"/>,
/// <see cref="Any"/>, <see cref="AtLeast"/>); the public members only name the combination.
/// Ownership is read from the store on every query. List results are new lists of the shared records.
/// </summary>
public class BallsContainer : Component
{
    private List<Ball> _allBalls = [];

    /// <summary>The catalogue, in the designer's order; fixed for the life of the scene.</summary>
    public List<Ball> AllBalls
    {
        get => _allBalls;
        set => _allBalls = value ?? [];
    }

    /// <summary>Where the random orders and <see cref="GiveRandomBall"/> draw from; the game's random source unless set.</summary>
    public IRandom? RandomSource { get; set; }

    private IRandom Draws => RandomSource ?? Random;

    /// <summary>Gives every free ball to the player on the first start; runs before any ownership is read.</summary>
    public void InitializeOnStart()
    {
        foreach (var ball in _allBalls)
            ball.InitializeOnStart();
    }

    // ---- any / at least ----

    public bool IsAnyPremiumBall => Any(new(Premium));

    public bool IsAnyNotPremiumBall => Any(new(NotPremium));

    public bool IsAnyLockedBall => Any(new(Locked));

    public bool IsAnyUnlockedBall => Any(new(Owned));

    public bool IsAnyLockedPremiumBall => Any(new(Locked | Premium));

    public bool IsAnyUnlockedPremiumBall => Any(new(Owned | Premium));

    public bool IsAnyLockedNotPremiumBall => Any(new(Locked | NotPremium));

    public bool IsAnyUnlockedNotPremiumBall => Any(new(Owned | NotPremium));

    /// <summary>The same answer as <see cref="IsAnyLockedPremiumBall"/>: a locked ball is one not purchased.</summary>
    public bool IsAnyLockedPremiumNotPurchasedBall => Any(new(Locked | Premium));

    /// <summary>The same answer as <see cref="IsAnyLockedNotPremiumBall"/>.</summary>
    public bool IsAnyLockedNotPremiumNotPurchasedBall => Any(new(Locked | NotPremium));

    public bool IsLockedBalls(int amountOfBalls) => AtLeast(new(Locked), amountOfBalls);

    // ---- first ----

    public Ball? GiveLockedBall => First(new(Locked));

    public Ball? GiveLockedPremiumBall => First(new(Locked | Premium));

    public Ball? GiveUnlockedPremiumBall => First(new(Owned | Premium));

    public Ball? GiveLockedNotPremiumBall => First(new(Locked | NotPremium));

    public Ball? GiveUnlockedNotPremiumBall => First(new(Owned | NotPremium));

    public Ball? GiveLowestPriceBall => First(new(Owned, BallOrder.CashAmountAscending));

    public Ball? GiveHighestPriceBall => First(new(Owned, BallOrder.CashAmountDescending));

    public Ball? GiveBallWithLeastAdAmount() => First(new(Owned, BallOrder.AdAmountAscending));

    public Ball? GiveBallWithMostCashAmount() => First(new(Owned, BallOrder.CashAmountDescending));

    public Ball? GiveBallByName(string ballName) => First(new(NameEqual, Name: ballName));

    // ---- all ----

    public List<Ball> GiveBallsByName(string ballName) => All(new(NameEqual, Name: ballName));

    public List<Ball> GiveBallsExceptNameAndFree(string ballName) => All(new(NameDifferent | NotFree, Name: ballName));

    public List<Ball> GiveBallsWithSpecificAdAmount(int adAmount) => All(new(Owned | AdAmountEqual, Amount: adAmount));

    public List<Ball> GiveBallsWithSpecificCashAmount(int cashAmount) => All(new(Owned | CashAmountEqual, Amount: cashAmount));

    // ---- up to N ----

    public List<Ball> GiveFreeBalls(int amount) => UpTo(new(Free), amount);

    public List<Ball> GivePremiumBalls(int amount) => UpTo(new(Premium), amount);

    public List<Ball> GiveLockedBalls(int amountOfBalls) => UpTo(new(Locked), amountOfBalls);

    public List<Ball> GiveUnlockedPremiumBalls(int amount) => UpTo(new(Owned | Premium), amount);

    public List<Ball> GiveLockedPremiumBalls(int amount) => UpTo(new(Locked | Premium), amount);

    public List<Ball> GiveLockedNotPremiumBalls(int amount) => UpTo(new(Locked | NotPremium), amount);

    public List<Ball> GiveUnlockedNotPremiumBalls(int amount) => UpTo(new(Owned | NotPremium), amount);

    public List<Ball> GiveRandomBalls(int amount) => UpTo(new(Every, BallOrder.Random), amount);

    public List<Ball> GiveLockedRandomBalls(int amount) => UpTo(new(Locked, BallOrder.Random), amount);

    public List<Ball> GiveUnlockedRandomBalls(int amount) => UpTo(new(Owned, BallOrder.Random), amount);

    public List<Ball> GiveLockedPremiumRandomBalls(int amount) => UpTo(new(Locked | Premium, BallOrder.Random), amount);

    public List<Ball> GiveRandomLockedPremiumBalls(int amount) => UpTo(new(Locked | Premium, BallOrder.Random), amount);

    public List<Ball> GiveRandomUnlockedPremiumBalls(int amount) => UpTo(new(Owned | Premium, BallOrder.Random), amount);

    public List<Ball> GiveRandomLockedNotPremiumBalls(int amount) => UpTo(new(Locked | NotPremium, BallOrder.Random), amount);

    public List<Ball> GiveRandomUnlockedNotPremiumBalls(int amount) => UpTo(new(Owned | NotPremium, BallOrder.Random), amount);

    public List<Ball> GiveBallsWithLeastAdsAmount(int amount) => UpTo(new(Owned, BallOrder.AdAmountAscending), amount);

    public List<Ball> GiveBallsWithLeastCashAmount(int amount) => UpTo(new(Owned, BallOrder.CashAmountAscending), amount);

    public List<Ball> GiveBallsWithHighestAdAmount(int amount) => UpTo(new(Owned, BallOrder.AdAmountDescending), amount);

    public List<Ball> GiveBallsWithHighestCashAmount(int amount) => UpTo(new(Owned, BallOrder.CashAmountDescending), amount);

    // ---- outside the scheme ----

    /// <summary>Any ball of the catalogue, owned or not, drawn uniformly. The catalogue must not be empty.</summary>
    public Ball GiveRandomBall => _allBalls.Count > 0
        ? _allBalls[Draws.Next(0, _allBalls.Count)]
        : throw new InvalidOperationException("The ball catalogue is empty");

    /// <summary>The ball at <paramref name="Index"/> of <see cref="AllBalls"/> (0 to the count minus one).</summary>
    public Ball BallByIndex(int Index) => _allBalls[Index];

    /// <summary>The position of the first ball named <paramref name="ballName"/>, or -1.</summary>
    public int Indexof(string ballName) => _allBalls.FindIndex(b => string.Equals(b.Name, ballName, StringComparison.Ordinal));

    // ---- the counts of the scheme ----

    private Ball? First(BallQuery query)
    {
        if (query.Order == BallOrder.Catalogue)
        {
            foreach (var ball in _allBalls)
            {
                if (query.Matches(ball))
                    return ball;
            }
            return null;
        }
        var ordered = Ordered(query);
        return ordered.Count > 0 ? ordered[0] : null;
    }

    /// <summary>The first <paramref name="count"/> balls in order; none for a count of 0 or less.</summary>
    private List<Ball> UpTo(BallQuery query, int count)
    {
        if (count <= 0)
            return [];
        var ordered = Ordered(query);
        if (ordered.Count > count)
            ordered.RemoveRange(count, ordered.Count - count);
        return ordered;
    }

    private List<Ball> All(BallQuery query) => Ordered(query);

    private bool Any(BallQuery query) => AtLeast(query, 1);

    /// <summary>True when <paramref name="count"/> or more balls match (always for 0 or less).</summary>
    private bool AtLeast(BallQuery query, int count)
    {
        if (count <= 0)
            return true;
        var found = 0;
        foreach (var ball in _allBalls)
        {
            if (query.Matches(ball) && ++found >= count)
                return true;
        }
        return false;
    }

    /// <summary>The matching balls, sorted stably by the query's order (keys taken once per candidate).</summary>
    private List<Ball> Ordered(BallQuery query)
    {
        var candidates = _allBalls.FindAll(query.Matches);
        if (query.Order == BallOrder.Catalogue)
            return candidates;
        var keys = new double[candidates.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = query.SortKey(candidates[i], Draws);
        // A stable insertion sort (a catalogue holds tens of balls), so equal keys keep catalogue order.
        // Written out rather than a query: the framework's sorting code for these types would be
        // compiled on its first use, in the classic scene's first frame.
        var ordered = new List<Ball>(candidates.Count);
        var orderedKeys = new double[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var at = ordered.Count;
            while (at > 0 && orderedKeys[at - 1] > keys[i])
                at--;
            ordered.Insert(at, candidates[i]);
            Array.Copy(orderedKeys, at, orderedKeys, at + 1, ordered.Count - 1 - at);
            orderedKeys[at] = keys[i];
        }
        return ordered;
    }
}
