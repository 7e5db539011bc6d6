/*
 * Checks six track mechanisms by stepping a simulated scene and reading the engine state
 * afterwards. Level pieces go through Level, which turns them into level file JSON, validates,
 * builds and instantiates them while the WorldScene constructor runs; Find then fetches the
 * component under test from that object. The swing, belt and gear tests attach their component to
 * bare objects instead. Frame counts rest on the scene's default step of 0.02 seconds, so 40
 * frames are 0.8 seconds.
 */
using System.Numerics;
using System.Text.Json;
using Rollway.Engine;

namespace Rollway.Game.Tests.World;

/// <summary>The track mechanisms, as level pieces built from a level file and as components.</summary>
public sealed class MechanismTests
{
    /// <summary>A level of the given pieces, built and placed in the scene as the level manager would.</summary>
    private static GameObject Level(WorldScene world, params LevelPiece[] pieces)
    {
        var file = new LevelFile { Name = "Test", Width = 4f };
        // Each piece makes the round trip through its JSON form, so writing and reading are
        // exercised along with building. Clone detaches the element from its document, which lets
        // the file keep it.
        foreach (var piece in pieces)
            file.Pieces.Add(JsonDocument.Parse(LevelPieces.Write(piece)).RootElement.Clone());
        // Check returns null and names the problem for a faulty file. Throwing here makes a bad
        // test level fail at once rather than later as a missing component.
        var template = new LevelBuilder(world.Runtime, new LevelKit()).Build(file, LevelFileCheck.Check(file, out var problem) ?? throw new InvalidOperationException(problem), "Test", "Test")!;
        return EngineObject.Instantiate(template);
    }

    private static T Find<T>(GameObject level) where T : Component => level.GetComponentInChildren<T>()!;

    [Fact]
    public void A_tube_carries_the_model_along_its_path_and_lands_the_ball_with_ride_then_land()
    {
        GameObject level = null!;
        var tube = new TubePiece { Length = 16f, Height = 5f, Rise = 1f, Speed = 12f };
        using var world = new WorldScene(w => level = Level(w, new StraightPiece { Length = 6f }, tube, new StraightPiece { Length = 14f }));
        var track = Find<TubeTrack>(level);
        var ride = Find<TubeRide>(level);
        track.OnRide.AddListener(() => world.Journal.Add("OnRide"));
        track.OnLand.AddListener(() => world.Journal.Add("OnLand"));
        // The visible model is the first child of GFXParent. For the ride it moves under the
        // track's PlayerParent while the physics body stays behind, so the test follows the two
        // separately.
        var model = world.Ball.GFXParent.GetChild(0);
        world.PlaceBall(new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 5f));

        Assert.True(world.Harness.StepUntil(() => model.Parent == track.PlayerParent, 200));
        var heldAt = world.Body.Position;
        Assert.True(world.Body.IsKinematic);
        Assert.True(world.Controller.IsStall);
        var highest = float.MinValue;
        var drift = 0f;
        Assert.True(world.Harness.StepUntil(() =>
        {
            // Read before sampling: by the step that raises OnLand the body has been moved to the
            // landing, and measuring it then would count that move as drift.
            var landed = world.Journal.Contains("OnLand");
            if (ride.Riding)
                highest = MathF.Max(highest, model.Position.Y);
            if (world.Journal.Contains("OnRide") && !landed)
            {
                drift = MathF.Max(drift, Vector3.Distance(heldAt, world.Body.Position));
            }
            return landed;
        }, 600));

        // The body waited at the mouth; the model rode over the arch (mouth at 0.5 above the floor, arch 5 more).
        Assert.Equal(0f, drift);
        Assert.InRange(highest, 5f, 7f);
        var landing = track.PlayerLandPos!.Position;
        // The floor's top starts at −0.5; the next piece is 1 higher, the ball's centre half a unit above it.
        Near(new Vector3(0f, 1f, 3f + TubePiece.DeckLength + 16f + TubePiece.LandAhead), landing);
        Near(landing, world.Ball.Transform.Position);
        Assert.Same(world.Ball.GFXParent, model.Parent);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.False(world.Body.IsKinematic);
        Assert.True(world.Body.DetectCollisions);
        Assert.False(track.Enabled);
        // The filter drops other journal entries; the four kept must appear exactly once and in
        // this order.
        Assert.Equal(["sound Air Time", "OnRide", "sound Jump", "OnLand"], world.Journal.Where(e => e is "OnRide" or "OnLand" || e.StartsWith("sound", StringComparison.Ordinal)));

        // It rolls on from the landing.
        world.Run(20);
        Assert.InRange(world.Ball.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void A_bucket_piece_holds_its_staves_until_the_ball_comes_then_collapses_once()
    {
        GameObject level = null!;
        using var world = new WorldScene(w => level = Level(w, new StraightPiece { Length = 40f }, new BucketPiece { At = new Vector3(0f, 0f, -10f), Staves = 8 }));
        var bucket = Find<BoxParent>(level);
        world.PlaceBall(new Vector3(0f, 0f, 10f));
        world.Run(30);
        Assert.Equal(8, bucket.m_rigidbodies.Count);
        // Taken while the staves are still held, as the base for the drop measured at the end.
        var heights = bucket.m_rigidbodies.Select(b => b.Transform.Position.Y).ToArray();
        Assert.All(bucket.m_rigidbodies, b => Assert.True(b.IsKinematic));

        // At speed 4 for 40 frames the ball covers about 3.2 units, from z 25 to about 28, which
        // is enough to set off the bucket.
        world.PlaceBall(new Vector3(0f, 0f, 25f), new Vector3(0f, 0f, 4f));
        world.Run(40);

        Assert.All(bucket.m_rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.False(bucket.m_BoxCollider!.Enabled);
        // Min picks the stave that dropped least, so all eight must have fallen by more than a
        // unit.
        Assert.True(bucket.m_rigidbodies.Select((b, i) => heights[i] - b.Transform.Position.Y).Min() > 1f);
    }

    [Fact]
    public void Crates_let_the_ball_through_and_fly_off_by_half_the_distance_times_the_balls_speed()
    {
        GameObject level = null!;
        using var world = new WorldScene(w =>
        {
            level = Level(w, new StraightPiece { Length = 60f }, new CratesPiece { At = new Vector3(0f, 0f, -30f), Columns = 1, Rows = 1 });
            // The component does not keep this 9: once the scene is up it reads 0.25, as asserted
            // below.
            Find<AbaDaba>(level).explosionForce = 9f;
        }, gravity: false);
        var crate = Find<AbaDaba>(level);
        Assert.Equal(0.25f, crate.explosionForce);
        var body = crate.GetComponent<Rigidbody>()!;
        var start = crate.Transform.Position;
        // Starting 1.3 short of the crate at speed 8, the ball arrives within about eight steps,
        // well inside the 50 allowed. Gravity is off, so falling does not mix into the measured
        // push.
        world.PlaceBall(start + new Vector3(0f, 0f, -1.3f), new Vector3(0f, 0f, 8f));

        Vector3 push = default;
        // The condition stores the velocity on each step, so push ends up holding that of the
        // first step on which the crate moves, before later steps can change it.
        var hit = world.Harness.StepUntil(() =>
        {
            push = body.Velocity;
            return MathF.Abs(push.Z) > 0.1f;
        }, 50);
        Assert.True(hit);
        // One step's push from the detector's place: (crate − detector) × 0.25 × 2 × speed, per unit of mass.
        var expected = Vector3.Normalize(start - world.Ball.Transform.Position);
        var flat = Vector3.Normalize(new Vector3(push.X, 0f, push.Z));
        // Compares horizontal directions; a dot product above 0.95 leaves about 18 degrees of
        // slack, needed because the ball's place is read after the step has moved it.
        Assert.True(Vector3.Dot(flat, Vector3.Normalize(new Vector3(expected.X, 0f, expected.Z))) > 0.95f, $"push {push}");
        world.Run(30);
        Assert.True(world.Ball.Transform.Position.Z > start.Z + 1f, "the ball rolls on through");
        Assert.True(Vector3.Distance(crate.Transform.Position, start) > 3f, "the crate flew off");
    }

    [Fact]
    public void A_swing_waits_its_delay_then_swings_between_its_rotations_along_the_curve()
    {
        anim_moveAtoB swing = null!;
        using var world = new WorldScene(_ =>
        {
            var hammer = new GameObject("Hammer");
            hammer.Transform.Rotation = QuaternionUtil.Euler(0f, 0f, -60f);
            var body = hammer.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            swing = hammer.AddComponent<anim_moveAtoB>();
            swing.RotNext = new Vector3(0f, 0f, 60f);
            swing.time_ = 1f;
            swing._startDelay = 2f;
        });

        // Wrapping turns a reading such as 300 back into −60, so the range checks can run across
        // zero.
        float Angle() => MathUtil.WrapAngle180(swing.Transform.EulerAngles.Z);
        world.Harness.StepSeconds(1.9f);
        Assert.Equal(-60f, Angle(), 1);
        // Eased: a quarter of the way in time is short of a quarter of the way in angle.
        world.Harness.StepSeconds(0.1f + 0.25f);
        // A quarter of a second into the swing a linear turn would stand at −30; the accepted
        // range is −48 to −36.
        Assert.InRange(Angle(), -60f + 120f * 0.1f, -60f + 120f * 0.2f);
        world.Harness.StepSeconds(0.25f);
        Assert.InRange(Angle(), -6f, 6f);
        // This completes the one-second swing, and the next second brings it back to the start.
        // The 0.01 past each end allows for rounding, not for overshoot.
        world.Harness.StepSeconds(0.5f);
        Assert.InRange(Angle(), 55f, 60.01f);
        world.Harness.StepSeconds(1f);
        Assert.InRange(Angle(), -60.01f, -55f);
    }

    /// <summary>
    /// By 0.35 s StutterScroll has made three steps of 0.0075, wrapping down from 1 to 0.9775; by
    /// 0.05 s it has made none. With UpperBlock set, TextureOffsetLoop reads 0, 0.5 and 0 in u
    /// while v stays 0; without it both are at 0.5 at 0.3 s and again at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(ActionToPerform.StutterScroll, true, 0.35f, 1f - 3 * 0.0075f, 0f)]
    [InlineData(ActionToPerform.StutterScroll, true, 0.05f, 0f, 0f)]
    [InlineData(ActionToPerform.TextureOffsetLoop, true, 0.1f, 0f, 0f)]
    [InlineData(ActionToPerform.TextureOffsetLoop, true, 0.3f, 0.5f, 0f)]
    [InlineData(ActionToPerform.TextureOffsetLoop, true, 0.5f, 0f, 0f)]
    [InlineData(ActionToPerform.TextureOffsetLoop, false, 0.3f, 0.5f, 0.5f)]
    [InlineData(ActionToPerform.TextureOffsetLoop, false, 0.5f, 0.5f, 0.5f)]
    public void A_texture_offset_steps_or_loops_over_time(ActionToPerform action, bool upper, float seconds, float u, float v)
    {
        var material = new Material("Belt");
        using var world = new WorldScene(_ =>
        {
            var animated = new GameObject("Belt").AddComponent<tex_offset01>();
            (animated.action_, animated.Direction_mat, animated.UpperBlock) = (action, material, upper);
        });

        world.Harness.StepSeconds(seconds);

        // Read from the material handed in, so the component has to write to that very instance.
        Assert.Equal(u, material.TextureOffset.X, 3);
        Assert.Equal(v, material.TextureOffset.Y, 3);
    }

    [Fact]
    public void Gears_turn_with_the_balls_speed_and_a_vertical_drag_sets_their_way()
    {
        Gear gear = null!, idle = null!;
        using var world = new WorldScene(w =>
        {
            gear = Gears("Gears");
            idle = Gears("Idle");
        }, gravity: false);
        gear._player = world.Body;
        world.PlaceBall(new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 5f));
        world.Run();

        // Ten degrees per unit of the ball's speed each second.
        var expected = 0f;
        // At speed 5 a step adds 5 × 10 × 0.02 = 1 degree, about 25 in all. Summing the ball's
        // actual speed keeps the expectation right if it slows down. The tolerance of 1.5 covers
        // the one step run before the loop, which is not in the sum.
        for (var i = 0; i < 25; i++)
        {
            world.Run();
            expected += world.Body.Velocity.Length() * 10f * WorldScene.Step;
        }
        Assert.InRange(expected, 20f, 40f);
        Assert.InRange(Turned(gear.rightGear!, Vector3.UnitX), expected - 1.5f, expected + 1.5f);
        Assert.InRange(Turned(gear.leftGear!, Vector3.UnitX), -expected - 1.5f, -expected + 1.5f);
        Assert.InRange(Turned(gear.topGear!, Vector3.UnitY), -expected - 1.5f, -expected + 1.5f);
        // The idle gears were given no _player, so they must not turn.
        Assert.Equal(0f, Turned(idle.rightGear!, Vector3.UnitX), 3);

        world.Harness.Input.MovePointer(new Vector2(300f, 600f));
        world.Harness.Input.PressPointer();
        world.Run();
        // Five across and a hundred toward smaller y: the vertical part sets the direction, which
        // stays at −1 after the release.
        world.Harness.Input.MovePointer(new Vector2(305f, 500f));
        world.Run();
        world.Harness.Input.ReleasePointer();
        world.Run();
        Assert.Equal(-1f, gear._currentRotationSpeed);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private static Gear Gears(string name)
    {
        var root = new GameObject(name);
        var gear = root.AddComponent<Gear>();
        gear.rightGear = new GameObject("Right", root.Transform).Transform;
        gear.leftGear = new GameObject("Left", root.Transform).Transform;
        gear.topGear = new GameObject("Top", root.Transform).Transform;
        return gear;
    }

    /// <summary>Signed turn of a transform about one of its own axes, in degrees.</summary>
    private static float Turned(Transform t, Vector3 axis)
    {
        var q = t.LocalRotation;
        // A quaternion holds half the angle. For 25 degrees about x, x is 0.216 and w is 0.976;
        // atan2 gives 12.5, doubled to 25. The negated quaternion, which means the same turn,
        // gives −335, and the wrap below folds that to 25 too.
        var angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * 180f / MathF.PI;
        return MathUtil.WrapAngle180(angle);
    }
}
