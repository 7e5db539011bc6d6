/*
 * Builds the bonus level plans that Forge turns into files. For picks a design by number, and its
 * lambda chains LevelPlan calls that Plan runs on a fresh plan before adding the finish. The order
 * of a chain is the layout: track pieces move the plan's cursor forward, while placed ones such as
 * Coins leave it where it is, so coins are listed before the track they lie over. In level 14, six
 * coins 1.6 apart from 4 ahead end at 12, within the Straight(14f) that follows.
 */
namespace Rollway.LevelForge;

/// <summary>
/// Bonus levels: short, wide and full of coins, each its own design; the later ones borrow the
/// main levels' mechanisms (the rules hand out numbers 1 to 20, see the level README).
/// </summary>
internal static class BonusLevels
{
    /// <summary>
    /// Forge asks for 1 up to this number. Raising it without adding an arm to For would write the
    /// last design again under the new number.
    /// </summary>
    public const int Count = 20;

    /// <summary>
    /// Each call builds a new plan, so a caller may change its copy freely. The last arm takes 20
    /// and also any number without an arm of its own: 21 would give "Bonus 21: Grand Hoard" rather
    /// than an error.
    /// </summary>
    public static LevelPlan For(int number) => number switch
    {
        1 => Plan(number, "Coin Highway", 5.5f, 16f, p => p.Coins(4f, 8, 2f, side: -1.6f).Coins(4f, 8, 2f, side: 1.6f).Start(22f, 8).Bend(20f, 25f, 5).Coins(3f, 5, 1.6f, arc: 1.2f).Straight(20f, 8, speed: 12f)),
        2 => Plan(number, "Coin Coaster", 5f, 18f, p => p.Start(10f, 3).Slope(14f, -2f, 6).Slope(14f, 2f, 6).Curve(16f, 35f, 5).Curve(16f, -35f, 5).Slope(12f, -2f, 5).Straight(14f, 6)),
        3 => Plan(number, "Pad Party", 5f, 18f, p => p.Start(14f, 5).PadJump(landingCoins: 6).Coins(3f, 6, 1.8f, side: -1.5f).Coins(3f, 6, 1.8f, side: 1.5f).PadJump(landingCoins: 6, rise: 0f).Straight(8f, 4)),
        4 => Plan(number, "Golden Bends", 5f, 20f, p => p.Start(14f, 6).Curve(14f, 50f, 6).Curve(14f, -50f, 6).Curve(14f, -40f, 5).Curve(14f, 40f, 5).Straight(10f, 5)),
        5 => Plan(number, "Crate Smash", 5.5f, 18f, p => p.Start(14f, 5).CrateRun(18f, 2).Straight(10f, 6).CrateRun(16f, 2, 4, 2).Straight(8f, 4)),
        6 => Plan(number, "Gold Tube", 5f, 20f, p => p.Start(14f, 6).Straight(6f).TubeOver(18f, 5f, coins: 6).Straight(12f, 6)),
        7 => Plan(number, "Ramp Rush", 5.5f, 18f, p => p.Start(14f, 6).RampJump(gap: 3.5f, sand: true).Straight(10f, 6).RampJump(gap: 3.5f, sand: true).Straight(8f, 5)),
        8 => Plan(number, "Gear Alley", 5f, 20f, p => p.Start(14f, 6).GearGate(14f).Straight(8f, 5).GearGate(14f, 2.6f).Curve(16f, 30f, 5).Straight(10f, 5)),
        9 => Plan(number, "Hill Hop", 5f, 20f, p => p.Start(12f, 5).Slope(12f, 2f, 5).PadJump(gap: 3.5f, rise: 0f, landingCoins: 6).Slope(12f, -2f, 5).Straight(10f, 5)),
        10 => Plan(number, "Bucket Rain", 5.5f, 18f, p => p.Start(14f, 6).BucketDrop(16f).Straight(8f, 5).BucketDrop(16f, 3.8f).Straight(8f, 5)),
        11 => Plan(number, "Twin Rows", 5.5f, 16f, p => p.Coins(4f, 10, 1.8f, side: -1.8f).Coins(4f, 10, 1.8f, side: 1.8f).Start(24f, 0).Coins(2f, 10, 1.8f).Straight(20f).Bend(18f, 20f, 6)),
        12 => Plan(number, "Lift Loot", 5f, 22f, p => p.Start(14f, 6).Straight(6f).Lift(new System.Numerics.Vector3(0f, 3f, 0f), travel: 1.6f, pause: 1.8f).Straight(12f, 6).Slope(14f, -3f, 6).Straight(8f, 4)),
        13 => Plan(number, "Soft Hammers", 5.5f, 20f, p => p.Start(14f, 6).Hammers(1, time: 1.8f, angle: 30f, coins: 6).Curve(16f, 30f, 5).Hammers(1, time: 1.8f, angle: 30f, coins: 6)),
        14 => Plan(number, "Arc Garden", 5f, 18f, p => p.Start(14f, 5).Coins(4f, 6, 1.6f, arc: 2f).Straight(14f).Curve(16f, -35f, 5).Coins(3f, 6, 1.6f, arc: 2f).Straight(14f).Curve(16f, 35f, 5)),
        15 => Plan(number, "Ferry Fortune", 5f, 22f, p => p.Start(14f, 6).Straight(6f).Water(12f, 0f, 2.5f, new System.Numerics.Vector2(16f, 24f)).Lift(new System.Numerics.Vector3(0f, 0f, 14f), travel: 2.4f, pause: 1.8f).Straight(14f, 7)),
        16 => Plan(number, "Tube Treasure", 5f, 22f, p => p.Start(14f, 6).Straight(6f).TubeOver(16f, 4f, rise: -2f, coins: 6).Straight(6f).TubeOver(16f, 4f, rise: 2f, coins: 6)),
        17 => Plan(number, "Beach Ball Bash", 5.5f, 20f, p => p.Start(14f, 6).Slalom("beachBall", 1.2f).Straight(10f, 6).Bend(16f, 25f, 5)),
        18 => Plan(number, "Pad Ladder", 5f, 20f, p => p.Start(14f, 5).PadJump(gap: 3.5f, rise: 0.5f, landingCoins: 5).PadJump(gap: 3.5f, rise: 0.5f, landingCoins: 5).PadJump(gap: 3.5f, rise: 0.5f, landingCoins: 5)),
        19 => Plan(number, "Crate Cove", 5.5f, 20f, p => p.Start(14f, 6).CrateRun(16f, 1, 4, 3).Curve(16f, -35f, 6).CrateRun(16f, 2).Straight(8f, 5)),
        _ => Plan(number, "Grand Hoard", 5f, 26f, p => p.Start(14f, 6).GearGate(14f).TubeOver(16f, 4f, coins: 6).BucketDrop(14f).PadJump(landingCoins: 6).Straight(8f, 5)),
    };

    /// <summary>
    /// The initializer sets Speed before lay runs, so route points that give no speed of their own
    /// get 11 instead of LevelPlan's usual 9; level 1's last straight overrides that with 12.
    /// Finish is added here, after the whole chain, so an arm must not call it itself.
    /// </summary>
    private static LevelPlan Plan(int number, string name, float width, float par, Func<LevelPlan, LevelPlan> lay) =>
        lay(new LevelPlan($"Bonus {number}: {name}", Theme.GoldRush, width, par) { Speed = 11f }).Finish();
}
