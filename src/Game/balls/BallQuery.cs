using Rollway.Engine;

/// <summary>Tests a catalogue query makes on each ball; a query asks for all of its tests at once.</summary>
[Flags]
internal enum BallFilter
{
    Every = 0,
    Owned = 1 << 0,
    Locked = 1 << 1,
    Premium = 1 << 2,
    NotPremium = 1 << 3,
    Free = 1 << 4,
    NotFree = 1 << 5,
    NameEqual = 1 << 6,
    NameDifferent = 1 << 7,
    AdAmountEqual = 1 << 8,
    CashAmountEqual = 1 << 9,
}

/// <summary>The order in which a query gives its balls. Every sort is stable, so ties keep catalogue order.</summary>
internal enum BallOrder
{
    Catalogue,
    Random,
    CashAmountAscending,
    CashAmountDescending,
    AdAmountAscending,
    AdAmountDescending,
}

/// <summary>
/// One question to the catalogue: which balls (a conjunction of tests, with the name or amount they
/// compare against) and in which order. How many are wanted is the caller's choice.
/// </summary>
internal readonly record struct BallQuery(BallFilter Filter, BallOrder Order = BallOrder.Catalogue, string? Name = null, int Amount = 0)
{
    public bool Matches(Ball ball)
    {
        var filter = Filter;
        if (filter == BallFilter.Every)
            return true;
        if ((filter & (BallFilter.Owned | BallFilter.Locked)) != 0)
        {
            // Read once: ownership is a store lookup.
            var owned = ball.IsUnlocked();
            if (Has(BallFilter.Owned) && !owned || Has(BallFilter.Locked) && owned)
                return false;
        }
        return !(Has(BallFilter.Premium) && !ball.IsPremiun)
            && !(Has(BallFilter.NotPremium) && ball.IsPremiun)
            && !(Has(BallFilter.Free) && !ball.IsFree)
            && !(Has(BallFilter.NotFree) && ball.IsFree)
            && !(Has(BallFilter.NameEqual) && !string.Equals(ball.Name, Name, StringComparison.Ordinal))
            && !(Has(BallFilter.NameDifferent) && string.Equals(ball.Name, Name, StringComparison.Ordinal))
            && !(Has(BallFilter.AdAmountEqual) && ball.AdAmount != Amount)
            && !(Has(BallFilter.CashAmountEqual) && ball.CashAmount != Amount);
    }

    /// <summary>The sort key of <paramref name="ball"/>; the random order draws a fresh key per candidate.</summary>
    public double SortKey(Ball ball, IRandom random) => Order switch
    {
        BallOrder.Random => random.NextFloat(),
        BallOrder.CashAmountAscending => ball.CashAmount,
        BallOrder.CashAmountDescending => -(double)ball.CashAmount,
        BallOrder.AdAmountAscending => ball.AdAmount,
        BallOrder.AdAmountDescending => -(double)ball.AdAmount,
        _ => 0d,
    };

    private bool Has(BallFilter test) => (Filter & test) != 0;
}
