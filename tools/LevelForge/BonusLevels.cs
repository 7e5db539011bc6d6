namespace Rollway.LevelForge;

/// <summary>
/// Bonus levels: short, wide and full of coins. Three designs serve the twenty bonus numbers the
/// rules can hand out (number k plays design (k − 1) mod 3).
/// </summary>
internal static class BonusLevels
{
    public const int Count = 20;

    public static LevelPlan For(int number) => ((number - 1) % 3) switch
    {
        0 => CoinHighway(number),
        1 => CoinCoaster(number),
        _ => PadParty(number),
    };

    private static LevelPlan CoinHighway(int number) =>
        new LevelPlan($"Bonus {number}: Coin Highway", Theme.GoldRush, 5.5f, 16f) { Speed = 11f }
            .Coins(4f, 8, 2f, side: -1.6f)
            .Coins(4f, 8, 2f, side: 1.6f)
            .Start(22f, 8)
            .Bend(20f, 25f, 5)
            .Coins(3f, 5, 1.6f, arc: 1.2f)
            .Straight(20f, 8, speed: 12f)
            .Finish();

    private static LevelPlan CoinCoaster(int number) =>
        new LevelPlan($"Bonus {number}: Coin Coaster", Theme.GoldRush, 5f, 18f) { Speed = 10f }
            .Start(10f, 3)
            .Slope(14f, -2f, 6)
            .Slope(14f, 2f, 6)
            .Curve(16f, 35f, 5).Curve(16f, -35f, 5)
            .Slope(12f, -2f, 5)
            .Straight(14f, 6)
            .Finish();

    private static LevelPlan PadParty(int number) =>
        new LevelPlan($"Bonus {number}: Pad Party", Theme.GoldRush, 5f, 18f) { Speed = 11f }
            .Start(14f, 5)
            .PadJump(landingCoins: 6)
            .Coins(3f, 6, 1.8f, side: -1.5f)
            .Coins(3f, 6, 1.8f, side: 1.5f)
            .PadJump(landingCoins: 6, rise: 0f)
            .Straight(8f, 4)
            .Finish();
}
