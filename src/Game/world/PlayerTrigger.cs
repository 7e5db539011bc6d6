using Rollway.Engine;

/// <summary>
/// Decides what happens when the ball touches something in the level. (Placeholder surface for the
/// game flow: the contact handling is being built with the ball; keep these members.)
/// </summary>
public sealed class PlayerTrigger : Component
{
    private int earnedCoins;

    /// <summary>Coins collected in this run. Writing ignores the value: it adds one pickup's worth and updates the HUD.</summary>
    public int EarnedCoins
    {
        get => earnedCoins;
        set
        {
            _ = value;
            var depot = ScriptDepot.Main!;
            earnedCoins += depot.GameRules.CoinConversion;
            depot.UIManager?.UpdateGameplayCoinText(earnedCoins);
        }
    }
}
