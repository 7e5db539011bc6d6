/*
 * Describes each level as one chain of calls on a LevelPlan, mixing its own methods with the
 * extension methods in Patterns, which return the plan so the chain can go on. Order matters:
 * obstacles and water are given by their distance ahead, so they come before the Straight, Beam or
 * Tube they belong to. In PlankWalk, Water at 10 sits under the middle of the following 20-long
 * Beam, and its 22 length reaches 1 past both ends. Speed is set in the initializer, before the
 * chain runs, because patterns such as PadJump read plan.Speed for their landing straight.
 */
using System.Numerics;

namespace Rollway.LevelForge;

/// <summary>The main levels, from a first roll to the grand finale: each adds one idea or one notch of difficulty to the last.</summary>
internal static partial class MainLevels
{
    /// <summary>
    /// List position gives the level number used in the summaries: FirstRoll at index 0 is level 1,
    /// and TubeTown at index 10 is level 11 although it is declared first. Declaration order has no
    /// effect, and the rows are not equal blocks, as the third holds six. The builder methods are
    /// private, so a new level reaches callers only once it is added here, and inserting one in the
    /// middle shifts the number of all that follow, leaving their summaries out of step. The body
    /// is an expression, so each call builds all the plans anew; keep the result if the same
    /// instances are needed twice.
    /// </summary>
    public static IReadOnlyList<LevelPlan> All() =>
    [
        FirstRoll(), EasyBends(), FirstHop(), PlankWalk(), GoingUp(),
        FerryCrossing(), CandySlalom(), SkySteps(), Tightrope(), GrandTour(),
        TubeTown(), CrateCanal(), GearWorks(), HammerHall(), TubeAndLift(), BucketBay(),
        DuneDash(), TwinTubes(), CandyCrush(), HighFerry(), Gauntlet(),
        NightBeams(), ClimbingTubes(), HammerBeams(), SandStorm(), TwilightTour(),
        NarrowEscape(), SkyCastle(), LastLight(), RollwayGrand(),
    ];

    /// <summary>Level 11: crates to blow away, a longer tube ride, a swinging hammer, a gear gate, a bucket.</summary>
    private static LevelPlan TubeTown() =>
        new LevelPlan("Tube Town", Theme.MintLagoon, 4.5f, 50f) { Speed = 10f }
            .Start(18f, 4)
            .Crates(8f)
            .Straight(14f, 3)
            .Water(TubePiece.DeckLength + 9f, 0f, 3f, new Vector2(14f, 22f))
            .Tube(18f, height: 4f)
            .Straight(14f, 3)
            .Checkpoint()
            .Gears(6f)
            .Straight(12f, 3)
            .Swing(6f)
            .Straight(12f)
            .Bucket(6f)
            .Straight(14f, 3)
            .Finish();

    /// <summary>Level 1: wide, gentle bends, coins to follow, one checkpoint.</summary>
    private static LevelPlan FirstRoll() =>
        new LevelPlan("First Roll", Theme.CoralBay, 5f, 22f) { Speed = 10f }
            .Start(22f, 4)
            .Bend(18f, 30f)
            .Straight(14f, 4)
            .Checkpoint()
            .Straight(10f)
            .Bend(18f, -35f)
            .Slope(14f, -2f, 4)
            .Straight(16f, 5)
            .Finish();

    /// <summary>Level 2: longer bends, a climb and a drop, a fence splitting the track, the first magnet offer.</summary>
    private static LevelPlan EasyBends() =>
        new LevelPlan("Easy Bends", Theme.CoralBay, 4.5f, 32f) { Speed = 10f }
            .Start(20f, 4)
            .Curve(14f, 45f, 4).Straight(8f).Curve(14f, -45f, 4)
            .Checkpoint()
            .Straight(6f)
            .TubeOver(14f, 3f)
            .Magnet(10f, 3.4f)
            .Curve(16f, -35f, 3)
            .Fence(3f, -0.9f, 10f)
            .Straight(16f, 4, 1.2f)
            .Curve(16f, 35f, 3)
            .Slope(12f, 2.5f)
            .Straight(10f, 3)
            .Slope(12f, -2.5f, 3)
            .Checkpoint()
            .Bend(16f, 30f)
            .Straight(14f, 5)
            .Finish();

    /// <summary>Level 3: the first jump pads, over water.</summary>
    private static LevelPlan FirstHop() =>
        new LevelPlan("First Hop", Theme.MintLagoon, 4.5f, 36f) { Speed = 10f }
            .Start(20f, 4)
            .Bend(16f, 30f)
            .PadJump()
            .Checkpoint()
            .Curve(14f, -40f, 4).Curve(14f, 40f, 4)
            .Straight(8f)
            .PadJump(gap: 4.5f, rise: 0f)
            .Checkpoint()
            .Bend(16f, -25f)
            .Straight(14f, 5)
            .Finish();

    /// <summary>Level 4: narrow beams over water and a post slalom.</summary>
    private static LevelPlan PlankWalk() =>
        new LevelPlan("Plank Walk", Theme.MintLagoon, 4.5f, 44f) { Speed = 10f }
            .Start(18f, 4)
            .Bend(16f, 35f)
            .Water(10f, 0f, 2.2f, new Vector2(10f, 22f))
            .Beam(20f, 2f, 5, speed: 7f)
            .Straight(12f, 3)
            .Checkpoint()
            .Slalom("wood")
            .Curve(14f, -40f, 4)
            .Water(8f, 0f, 2.2f, new Vector2(10f, 18f))
            .Beam(16f, 1.7f, 4, speed: 7f)
            .Curve(14f, 40f, 3)
            .Checkpoint()
            .PadJump(gap: 4f)
            .Straight(10f, 4)
            .Finish();

    /// <summary>Level 5: the first lift, a ramp jump over sand.</summary>
    private static LevelPlan GoingUp() =>
        new LevelPlan("Going Up", Theme.SunsetDunes, 4f, 52f) { Speed = 10f }
            .Start(18f, 4)
            .Bend(16f, 30f)
            .Straight(10f)
            .Lift(new Vector3(0f, 4f, 0f))
            .Straight(14f, 4)
            .Checkpoint()
            .Curve(14f, 45f, 4).Curve(14f, -45f, 4)
            .RampJump(sand: true)
            .Checkpoint()
            .Slope(12f, -2f, 3)
            .PadJump(water: false, rise: 0f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 6: a ferry deck across open water, a beam, a walled weave.</summary>
    private static LevelPlan FerryCrossing() =>
        new LevelPlan("Ferry Crossing", Theme.SunsetDunes, 4f, 58f) { Speed = 10f }
            .Start(16f, 4)
            .Curve(14f, -40f, 4).Curve(14f, 40f, 4)
            .Straight(8f)
            .Water(12f, 0f, 2.5f, new Vector2(16f, 24f))
            .Lift(new Vector3(0f, 0f, 14f), travel: 2.6f)
            .Straight(12f, 3)
            .Checkpoint()
            .Beam(14f, 1.8f, 4, speed: 7f)
            .Straight(8f)
            .Slalom("wall")
            .Bend(14f, 40f)
            .Checkpoint()
            .PadJump(gap: 4.5f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 7: tighter track, beach balls in the way, a magnet offer, two jumps.</summary>
    private static LevelPlan CandySlalom() =>
        new LevelPlan("Candy Slalom", Theme.CandySky, 3.8f, 60f) { Speed = 10f }
            .Start(18f, 4)
            .Curve(11f, 45f, 4).Curve(11f, -45f, 4)
            .Slalom("beachBall", 1f)
            .Checkpoint()
            .Magnet(8f, 3f)
            .Curve(11f, -45f, 4).Straight(6f).Curve(11f, 45f, 4)
            .PadJump(gap: 4f, rise: 0.5f)
            .Checkpoint()
            .Water(8f, 0f, 2.2f, new Vector2(9f, 18f))
            .Beam(16f, 1.6f, 4, speed: 7f)
            .RampJump()
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 8: climbing on two lifts and a pad jump up a step.</summary>
    private static LevelPlan SkySteps() =>
        new LevelPlan("Sky Steps", Theme.CandySky, 4f, 70f) { Speed = 10f }
            .Start(18f, 4)
            .Bend(14f, 35f)
            .Straight(8f)
            .Lift(new Vector3(0f, 3.5f, 0f))
            .Straight(10f, 3)
            .Checkpoint()
            .Curve(12f, -45f, 3).Curve(12f, 45f, 3)
            .PadJump(gap: 3.5f, rise: 1f, water: false)
            .Checkpoint()
            .Straight(6f)
            .Lift(new Vector3(0f, 4f, 0f), delay: 1f)
            .Beam(14f, 1.8f, 4, speed: 7f)
            .Straight(8f)
            .Slalom("wood")
            .Slope(14f, -3f, 4)
            .Straight(10f, 3)
            .Finish();

    /// <summary>Level 9: long narrow beams, pad jumps between them, a ferry.</summary>
    private static LevelPlan Tightrope() =>
        new LevelPlan("Tightrope", Theme.Twilight, 3.6f, 75f) { Speed = 10f }
            .Start(18f, 4)
            .Bend(12f, 35f)
            .Water(14f, 0f, 2.2f, new Vector2(9f, 30f))
            .Beam(26f, 1.5f, 6, speed: 7f)
            .Straight(10f, 3)
            .Checkpoint()
            .PadJump(gap: 4.5f)
            .Curve(12f, -40f, 4)
            .Water(12f, 0f, 2.5f, new Vector2(16f, 24f))
            .Lift(new Vector3(0f, 0f, 14f), travel: 2.6f)
            .Straight(10f, 3)
            .Checkpoint()
            .Water(10f, 0f, 2.2f, new Vector2(9f, 22f))
            .Beam(18f, 1.3f, 5, speed: 6f)
            .Curve(12f, 40f, 3)
            .RampJump()
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 10: everything at once, the longest road.</summary>
    private static LevelPlan GrandTour() =>
        new LevelPlan("Grand Tour", Theme.Twilight, 3.6f, 95f) { Speed = 10f }
            .Start(18f, 4)
            .Curve(11f, 45f, 4).Curve(11f, -45f, 4)
            .Slalom("wall", 0.9f)
            .Checkpoint()
            .PadJump(gap: 4f, rise: 0.5f)
            .Lift(new Vector3(0f, 3.5f, 0f))
            .Straight(8f, 3)
            .Water(10f, 0f, 2.2f, new Vector2(9f, 22f))
            .Beam(18f, 1.4f, 5, speed: 6f)
            .Checkpoint()
            .Curve(11f, -45f, 4).Curve(11f, 45f, 4)
            .Slalom("beachBall", 0.9f)
            .RampJump()
            .Checkpoint()
            .Water(12f, 0f, 2.5f, new Vector2(16f, 24f))
            .Lift(new Vector3(0f, 0f, 14f), travel: 2.6f)
            .Straight(8f, 3)
            .Bend(12f, -35f)
            .PadJump(gap: 4f)
            .Slope(12f, -2.5f, 3)
            .Straight(10f, 4)
            .Finish();
}
