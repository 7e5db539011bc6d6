using System.Numerics;

namespace Rollway.LevelForge;

/// <summary>Stretches that come back in many levels, written once.</summary>
internal static class Patterns
{
    /// <summary>A run-up with a pad near its end, coins arcing over a gap, and the landing; water below when asked.</summary>
    public static LevelPlan PadJump(this LevelPlan plan, float runUp = 12f, float gap = 4f, float rise = -0.5f, float force = 10f, bool water = true, float speed = 14f, int landingCoins = 4)
    {
        if (water)
            plan.Water(runUp + gap * 0.5f, 0f, 2.6f - MathF.Min(rise, 0f), new Vector2(12f, gap + 4f));
        plan.Pad(runUp - 0.9f, force);
        plan.Coins(runUp - 0.2f, 4, MathF.Round((gap + 0.4f) / 3f, 1), arc: 2f);
        return plan.Straight(runUp, speed: speed).Gap(gap, rise, speed).Straight(14f, landingCoins, speed: plan.Speed);
    }

    /// <summary>A run-up onto a kicker ramp that throws the ball over a gap onto lower track, with a hazard below.</summary>
    public static LevelPlan RampJump(this LevelPlan plan, float runUp = 12f, float gap = 4f, float drop = 2.4f, bool sand = false, float speed = 14f)
    {
        const float rampLength = 4f;
        const float rampHeight = 1.2f;
        var below = new Vector2(12f, gap + 6f);
        var ahead = runUp + rampLength + gap * 0.5f;
        if (sand)
            plan.Beach(ahead, 0f, drop + 2.5f, below);
        else
            plan.Water(ahead, 0f, drop + 2.5f, below);
        plan.Coins(runUp + rampLength - 0.5f, 4, MathF.Round((gap + 1f) / 3f, 1), up: rampHeight, arc: 1.2f);
        return plan.Straight(runUp, speed: speed).Ramp(rampLength, rampHeight, speed: speed).Gap(gap, -MathF.Round(drop + rampHeight, 2), speed).Straight(14f, 4, speed: plan.Speed);
    }

    /// <summary>Three short straights the route weaves through, with an obstacle on the side it leaves free.</summary>
    public static LevelPlan Slalom(this LevelPlan plan, string obstacle, float offset = 1.1f, int gates = 3, float gateLength = 8f)
    {
        for (var i = 0; i < gates; i++)
        {
            var side = i % 2 == 0 ? offset : -offset;
            switch (obstacle)
            {
                case "wall":
                    plan.Wall(gateLength * 0.5f, -side * 1.05f, new Vector3(1.6f, 1.2f, 0.6f));
                    break;
                case "beachBall":
                    plan.Post(gateLength * 0.5f, -side * 1.1f, "beachBall", 0.85f);
                    break;
                default:
                    plan.Post(gateLength * 0.5f, -side * 1.15f);
                    break;
            }
            plan.Straight(gateLength, 2, side);
        }
        return plan;
    }

    /// <summary>The first straight, the ball at rest on it, with a row of coins starting a little ahead of the ball.</summary>
    public static LevelPlan Start(this LevelPlan plan, float length, int coins)
    {
        var from = -LevelFile.DefaultStart.Z + 3f;
        if (coins > 0)
            plan.Coins(from, coins, MathF.Round((length - from - 3f) / Math.Max(1, coins - 1), 1));
        return plan.Straight(length);
    }

    /// <summary>A gentle S-bend: a curve one way and back the other.</summary>
    public static LevelPlan Bend(this LevelPlan plan, float radius, float angle, int coins = 3) =>
        plan.Curve(radius, angle, coins).Curve(radius, -angle, coins);

    /// <summary>A tube ride over open water onto a straight (the landing needs room), with a checkpoint after it.</summary>
    public static LevelPlan TubeOver(this LevelPlan plan, float length = 18f, float height = 4f, float rise = 0f, float side = 0f, int coins = 3)
    {
        plan.Water(TubePiece.DeckLength + length * 0.5f, side * 0.5f, 3f - MathF.Min(rise, 0f), new Vector2(14f + MathF.Abs(side), length + 6f));
        return plan.Tube(length, height, rise, side).Straight(12f, coins).Checkpoint();
    }

    /// <summary>A straight under <paramref name="count"/> swinging hammers, each a little out of step with the last.</summary>
    public static LevelPlan Hammers(this LevelPlan plan, int count = 2, float time = 1.4f, float angle = 40f, float spacing = 7f, int coins = 3)
    {
        var length = spacing * (count + 1);
        for (var i = 0; i < count; i++)
            plan.Swing(spacing * (i + 1), angle, time, delay: MathF.Round(time * 0.45f * i, 2));
        return plan.Straight(length, coins);
    }

    /// <summary>A straight with crates stacked in the way, to blow through.</summary>
    public static LevelPlan CrateRun(this LevelPlan plan, float length = 18f, int stacks = 2, int columns = 3, int rows = 2)
    {
        for (var i = 0; i < stacks; i++)
            plan.Crates(length * (i + 1) / (stacks + 1), columns, rows, side: i % 2 == 0 ? -0.6f : 0.6f);
        return plan.Straight(length, 2);
    }

    /// <summary>A straight under a bucket that falls apart as the ball comes.</summary>
    public static LevelPlan BucketDrop(this LevelPlan plan, float length = 16f, float height = 3.2f)
    {
        plan.Bucket(length * 0.5f, height);
        return plan.Straight(length, 3);
    }

    /// <summary>A straight through a gate of gears that turn with the ball.</summary>
    public static LevelPlan GearGate(this LevelPlan plan, float length = 14f, float radius = 2.2f)
    {
        plan.Gears(length * 0.5f, radius);
        return plan.Straight(length, 3);
    }
}
