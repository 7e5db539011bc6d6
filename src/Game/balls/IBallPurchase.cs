/// <summary>How a ball is offered and whether the player owns it.</summary>
public interface IBallPurchase
{
    bool IsEventBall { get; set; }

    bool IsPremiun { get; set; }

    bool IsFree { get; set; }

    int CashAmount { get; set; }

    int AdAmount { get; set; }

    bool IsUnlocked();

    void Purchase();
}
