/// <summary>The shop's designer-wired state events: entering and leaving, and the six states of the shown ball.</summary>
[Rollway.Engine.CopyWithTemplate]
public sealed class BallShopStates
{
    public State OnShopEnter { get; set; } = new();

    public State OnShopExit { get; set; } = new();

    /// <summary>The shown ball is the one the player plays with.</summary>
    public State OnShopSelectedBallClick { get; set; } = new();

    /// <summary>Owned, but not the one played with.</summary>
    public State OnShopUnlockedBallClick { get; set; } = new();

    /// <summary>Locked, neither premium nor an event ball.</summary>
    public State OnShopLockedBallClick { get; set; } = new();

    /// <summary>Locked event ball, not premium.</summary>
    public State OnShopLockedEventBallClick { get; set; } = new();

    /// <summary>Locked premium ball, not an event ball.</summary>
    public State OnShopPremiumLockedBallClick { get; set; } = new();

    /// <summary>Locked premium event ball.</summary>
    public State OnShopPremiumLockedEventBallClick { get; set; } = new();
}
