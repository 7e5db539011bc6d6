using System.Numerics;

namespace Rollway.LevelForge;

/// <summary>Main levels 12 to 30: the mechanisms one by one, then together on narrower, longer roads.</summary>
internal static partial class MainLevels
{
    /// <summary>Level 12: crates to blow through, a first hammer on a wide road.</summary>
    private static LevelPlan CrateCanal() =>
        new LevelPlan("Crate Canal", Theme.CoralBay, 4.5f, 45f) { Speed = 10f }
            .Start(18f, 4)
            .CrateRun()
            .Bend(16f, 30f)
            .Checkpoint()
            .Hammers(1, time: 1.6f)
            .Curve(14f, -35f, 3)
            .PadJump(gap: 4f)
            .CrateRun(16f, 1)
            .Finish();

    /// <summary>Level 13: a gear gate, a bucket, a lift between them.</summary>
    private static LevelPlan GearWorks() =>
        new LevelPlan("Gear Works", Theme.SunsetDunes, 4.2f, 55f) { Speed = 10f }
            .Start(18f, 4)
            .GearGate()
            .Curve(14f, 40f, 3)
            .BucketDrop()
            .Checkpoint()
            .Straight(8f)
            .Lift(new Vector3(0f, 3.5f, 0f), travel: 1.8f, pause: 2f)
            .Straight(12f, 3)
            .GearGate(16f, 2.6f)
            .Finish();

    /// <summary>Level 14: two hammers out of step, then a ramp jump.</summary>
    private static LevelPlan HammerHall() =>
        new LevelPlan("Hammer Hall", Theme.CandySky, 4f, 55f) { Speed = 10f }
            .Start(18f, 4)
            .Bend(14f, 30f)
            .Hammers(2, time: 1.5f)
            .Checkpoint()
            .Curve(12f, -40f, 3)
            .RampJump()
            .Checkpoint()
            .Hammers(2, time: 1.3f)
            .Straight(8f, 2)
            .Finish();

    /// <summary>Level 15: a tube, then a lift, then a tube again.</summary>
    private static LevelPlan TubeAndLift() =>
        new LevelPlan("Tube and Lift", Theme.MintLagoon, 4f, 60f) { Speed = 10f }
            .Start(16f, 4)
            .Straight(6f)
            .TubeOver(16f, 5f)
            .Straight(6f)
            .Lift(new Vector3(0f, 4f, 0f), travel: 1.8f, pause: 2f)
            .Straight(10f, 3)
            .Checkpoint()
            .Bend(14f, -30f)
            .TubeOver(20f, 3f, rise: -2f)
            .CrateRun(14f, 1)
            .Finish();

    /// <summary>Level 16: buckets over a beam run.</summary>
    private static LevelPlan BucketBay() =>
        new LevelPlan("Bucket Bay", Theme.CoralBay, 3.8f, 60f) { Speed = 10f }
            .Start(18f, 4)
            .BucketDrop()
            .Water(10f, 0f, 2.2f, new Vector2(10f, 22f))
            .Beam(18f, 1.8f, 4, speed: 7f)
            .Straight(10f)
            .Checkpoint()
            .BucketDrop(14f, 3.6f)
            .Slalom("beachBall", 0.9f)
            .PadJump(gap: 4.5f)
            .Finish();

    /// <summary>Level 17: sand, crates, a hammer and a ramp on a faster road.</summary>
    private static LevelPlan DuneDash() =>
        new LevelPlan("Dune Dash", Theme.SunsetDunes, 3.8f, 60f) { Speed = 11f }
            .Start(18f, 4)
            .CrateRun(20f, 2)
            .RampJump(sand: true)
            .Checkpoint()
            .Hammers(1, time: 1.2f)
            .Bend(12f, 35f)
            .GearGate()
            .RampJump(sand: true, gap: 4.5f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 18: two tubes back to back, climbing.</summary>
    private static LevelPlan TwinTubes() =>
        new LevelPlan("Twin Tubes", Theme.MintLagoon, 3.8f, 60f) { Speed = 10f }
            .Start(16f, 4)
            .Straight(6f)
            .TubeOver(18f, 4f, rise: 2f)
            .Curve(12f, 40f, 3)
            .Straight(6f)
            .TubeOver(18f, 6f, rise: 1f, side: -3f)
            .Hammers(2, time: 1.4f)
            .Finish();

    /// <summary>Level 19: beach balls, crates and buckets in a tight weave.</summary>
    private static LevelPlan CandyCrush() =>
        new LevelPlan("Candy Crush", Theme.CandySky, 3.7f, 65f) { Speed = 10f }
            .Start(18f, 4)
            .Slalom("beachBall", 0.9f)
            .CrateRun(16f, 2, 2)
            .Checkpoint()
            .BucketDrop()
            .Curve(11f, -45f, 3).Curve(11f, 45f, 3)
            .PadJump(gap: 4f, rise: 0.5f)
            .Checkpoint()
            .Slalom("wood", 1f)
            .Finish();

    /// <summary>Level 20: a ferry and a climb over deep water.</summary>
    private static LevelPlan HighFerry() =>
        new LevelPlan("High Ferry", Theme.Twilight, 3.7f, 70f) { Speed = 10f }
            .Start(18f, 4)
            .Straight(6f)
            .Water(12f, 0f, 2.5f, new Vector2(16f, 24f))
            .Lift(new Vector3(0f, 0f, 14f), travel: 2.6f, pause: 2f)
            .Straight(10f, 3)
            .Checkpoint()
            .Straight(6f)
            .Lift(new Vector3(0f, 4f, 0f), travel: 1.8f, pause: 2f, delay: 1f)
            .Beam(14f, 1.6f, 4, speed: 7f)
            .Hammers(1, time: 1.3f)
            .Straight(6f)
            .TubeOver(16f, 4f, rise: -3f)
            .Finish();

    /// <summary>Level 21: every hazard once, in a row.</summary>
    private static LevelPlan Gauntlet() =>
        new LevelPlan("Gauntlet", Theme.CoralBay, 3.6f, 75f) { Speed = 10f }
            .Start(18f, 4)
            .Hammers(2, time: 1.3f)
            .CrateRun(14f, 1)
            .Checkpoint()
            .PadJump(gap: 4.5f)
            .BucketDrop()
            .Checkpoint()
            .Water(8f, 0f, 2.2f, new Vector2(9f, 18f))
            .Beam(16f, 1.5f, 4, speed: 7f)
            .GearGate()
            .RampJump()
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 22: long narrow beams at night, a hammer between them.</summary>
    private static LevelPlan NightBeams() =>
        new LevelPlan("Night Beams", Theme.Twilight, 3.5f, 75f) { Speed = 10f }
            .Start(18f, 4)
            .Water(14f, 0f, 2.2f, new Vector2(9f, 30f))
            .Beam(24f, 1.5f, 6, speed: 7f)
            .Straight(8f)
            .Checkpoint()
            .Hammers(1, time: 1.2f)
            .Water(12f, 0f, 2.2f, new Vector2(9f, 26f))
            .Beam(20f, 1.4f, 5, speed: 6f)
            .Curve(12f, 40f, 3)
            .PadJump(gap: 4.5f)
            .Finish();

    /// <summary>Level 23: tubes that climb, a lift to top it off.</summary>
    private static LevelPlan ClimbingTubes() =>
        new LevelPlan("Climbing Tubes", Theme.MintLagoon, 3.5f, 75f) { Speed = 10f }
            .Start(16f, 4)
            .Straight(6f)
            .TubeOver(18f, 4f, rise: 3f)
            .Straight(6f)
            .Lift(new Vector3(0f, 3.5f, 0f), travel: 1.8f, pause: 2f)
            .Straight(10f, 3)
            .Checkpoint()
            .Bend(12f, 35f)
            .TubeOver(20f, 5f, rise: 3f, side: 3f)
            .CrateRun(14f, 2)
            .Finish();

    /// <summary>Level 24: hammers over a beam.</summary>
    private static LevelPlan HammerBeams() =>
        new LevelPlan("Hammer Beams", Theme.CandySky, 3.4f, 80f) { Speed = 10f }
            .Start(18f, 4)
            .Hammers(2, time: 1.2f)
            .Checkpoint()
            .Water(10f, 0f, 2.2f, new Vector2(9f, 22f))
            .Beam(18f, 1.6f, 4, speed: 7f)
            .Straight(6f)
            .Hammers(3, time: 1.3f, spacing: 6f)
            .Checkpoint()
            .RampJump(gap: 4.5f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 25: sand jumps, gear gates and buckets at speed.</summary>
    private static LevelPlan SandStorm() =>
        new LevelPlan("Sand Storm", Theme.SunsetDunes, 3.4f, 80f) { Speed = 11f }
            .Start(18f, 4)
            .RampJump(sand: true)
            .GearGate()
            .Checkpoint()
            .BucketDrop(14f, 3.4f)
            .RampJump(sand: true, gap: 5f)
            .Checkpoint()
            .CrateRun(18f, 2)
            .PadJump(water: false, gap: 4.5f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 26: the twilight tour, ferry, tube and hammers.</summary>
    private static LevelPlan TwilightTour() =>
        new LevelPlan("Twilight Tour", Theme.Twilight, 3.3f, 90f) { Speed = 10f }
            .Start(18f, 4)
            .Curve(11f, 45f, 4).Curve(11f, -45f, 4)
            .Hammers(2, time: 1.2f)
            .Checkpoint()
            .Straight(6f)
            .Water(12f, 0f, 2.5f, new Vector2(16f, 24f))
            .Lift(new Vector3(0f, 0f, 14f), travel: 2.6f, pause: 2f)
            .Straight(8f, 3)
            .TubeOver(18f, 5f)
            .Water(10f, 0f, 2.2f, new Vector2(9f, 22f))
            .Beam(18f, 1.4f, 5, speed: 6f)
            .Finish();

    /// <summary>Level 27: the narrowest road yet, hammers and beams.</summary>
    private static LevelPlan NarrowEscape() =>
        new LevelPlan("Narrow Escape", Theme.CoralBay, 3.2f, 90f) { Speed = 10f }
            .Start(18f, 4)
            .Slalom("wall", 0.85f)
            .Checkpoint()
            .Hammers(2, time: 1.3f)
            .Water(10f, 0f, 2.2f, new Vector2(9f, 22f))
            .Beam(18f, 1.3f, 5, speed: 6f)
            .Checkpoint()
            .PadJump(gap: 4.5f)
            .CrateRun(14f, 1)
            .RampJump(gap: 4.5f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 28: up and up, two lifts and a climbing tube to a sky castle.</summary>
    private static LevelPlan SkyCastle() =>
        new LevelPlan("Sky Castle", Theme.CandySky, 3.2f, 95f) { Speed = 10f }
            .Start(18f, 4)
            .Straight(6f)
            .Lift(new Vector3(0f, 3.5f, 0f), travel: 1.8f, pause: 2f)
            .Straight(10f, 3)
            .GearGate()
            .Checkpoint()
            .Straight(6f)
            .TubeOver(18f, 4f, rise: 3f)
            .Hammers(2, time: 1.2f)
            .Straight(6f)
            .Lift(new Vector3(0f, 4f, 0f), travel: 1.8f, pause: 2f, delay: 1f)
            .Straight(10f, 3)
            .BucketDrop()
            .Finish();

    /// <summary>Level 29: the last light, long and narrow.</summary>
    private static LevelPlan LastLight() =>
        new LevelPlan("Last Light", Theme.Twilight, 3.1f, 100f) { Speed = 10f }
            .Start(18f, 4)
            .Hammers(3, time: 1.3f, spacing: 6f)
            .Checkpoint()
            .Water(14f, 0f, 2.2f, new Vector2(9f, 30f))
            .Beam(24f, 1.4f, 6, speed: 6f)
            .Straight(6f)
            .TubeOver(20f, 5f, side: 3f)
            .PadJump(gap: 4.5f)
            .Checkpoint()
            .CrateRun(16f, 2)
            .RampJump(gap: 4.5f)
            .Straight(8f, 3)
            .Finish();

    /// <summary>Level 30: the grand finale, every piece of the game on the narrowest, longest road.</summary>
    private static LevelPlan RollwayGrand() =>
        new LevelPlan("Grand Finale", Theme.CoralBay, 3f, 120f) { Speed = 10f }
            .Start(18f, 4)
            .Curve(11f, 45f, 4).Curve(11f, -45f, 4)
            .Hammers(2, time: 1.3f)
            .Checkpoint()
            .Straight(6f)
            .TubeOver(18f, 5f, rise: 2f)
            .Straight(6f)
            .Lift(new Vector3(0f, 3.5f, 0f), travel: 1.8f, pause: 2f)
            .Straight(8f, 3)
            .BucketDrop()
            .Checkpoint()
            .Water(10f, 0f, 2.2f, new Vector2(9f, 22f))
            .Beam(18f, 1.3f, 5, speed: 6f)
            .GearGate()
            .CrateRun(14f, 2)
            .Checkpoint()
            .Slalom("beachBall", 0.85f)
            .PadJump(gap: 4.5f)
            .RampJump(gap: 4.5f)
            .Straight(8f, 3)
            .Finish();
}
