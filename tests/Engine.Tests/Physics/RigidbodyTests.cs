/*
 * Checks how a Rigidbody turns forces, drag, gravity and moves into motion, and how it shares its
 * pose with its transform. Most tests open a PhysicsScene, make a body with PhysicsScene.Ball or
 * Box, change it and advance with scene.Run, whose steps last 0.02 s. FreeBody supplies a body
 * free of outside influence for the tests with exact formulas. The interpolation test drives an
 * EngineHarness directly instead, because it needs frames and physics steps of different lengths.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The results are 0.1, 5, 10 and 0.2: Force and Impulse divide by the mass, while Force and
    /// Acceleration are spread over the step's length.
    /// </summary>
    public static TheoryData<ForceMode, float> LinearModes => new()
    {
        // mass 2, step 0.02, a push of 10 along x
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
        { ForceMode.Acceleration, 10f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void Each_force_mode_changes_velocity_by_its_definition_in_the_next_step(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene();
        var rb = FreeBody(scene);

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // A force is only gathered here; the velocity changes when the next step runs.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        scene.Run();

        Assert.Equal(expected, rb.Velocity.X, 5);
        Assert.Equal(0f, rb.Velocity.Y, 6);
        // A second step without a new force must leave the velocity alone, which shows that a
        // force acts for one step and is then cleared.
        scene.Run();
        Assert.Equal(expected, rb.Velocity.X, 5);
    }

    /// <summary>
    /// A torque of 1 about y gives 0.1, 5, 1 and 0.02; the inertia plays the part the mass has in
    /// the linear modes.
    /// </summary>
    public static TheoryData<ForceMode, float> AngularModes => new()
    {
        // a solid sphere of mass 2 and radius 0.5 has inertia 2/5 m r² = 0.2
        { ForceMode.Force, 1f / 0.2f * 0.02f },
        { ForceMode.Impulse, 1f / 0.2f },
        { ForceMode.VelocityChange, 1f },
        { ForceMode.Acceleration, 1f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(AngularModes))]
    public void Each_torque_mode_changes_angular_velocity_by_its_definition(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene();
        var rb = FreeBody(scene);

        rb.AddTorque(new Vector3(0f, 1f, 0f), mode);
        scene.Run();

        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Max_angular_velocity_clamps_the_spin_and_defaults_to_seven()
    {
        using var scene = new PhysicsScene();
        Assert.Equal(7f, new GameObject("Fresh").AddComponent<Rigidbody>().MaxAngularVelocity);
        var rb = FreeBody(scene);
        // FreeBody raises the limit to 1000, so it has to be put back for the clamp to act.
        rb.MaxAngularVelocity = 7f;

        rb.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
        scene.Run();
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);

        rb.MaxAngularVelocity = 85f;
        // The spin is still 7, so this asks for 107 and the new limit cuts it to 85. With no
        // angular drag it stays there over the three steps.
        rb.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
        scene.Run(3);
        Assert.Equal(85f, rb.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void Drag_damps_velocity_by_drag_times_step_each_step()
    {
        using var scene = new PhysicsScene();
        var rb = FreeBody(scene);
        rb.Drag = 5f;
        rb.Velocity = new Vector3(10f, 0f, 0f);

        scene.Run();

        // Drag takes the share 5 × 0.02 = 0.1 of the velocity in one step, leaving 9.
        Assert.Equal(10f * (1f - 5f * 0.02f), rb.Velocity.X, 4);
    }

    [Fact]
    public void Gravity_pulls_a_body_that_uses_it_and_not_one_that_does_not()
    {
        using var scene = new PhysicsScene();
        var falling = PhysicsScene.Ball(new Vector3(0f, 10f, 0f));
        var floating = PhysicsScene.Ball(new Vector3(5f, 10f, 0f));
        floating.UseGravity = false;

        scene.Run(51);

        // After about one second the speed is near 9.81 and the drop near 0.5 × 9.81 = 4.905.
        // Comparing whole numbers, and the 0.3 margin below, leave room for the error of stepping
        // in fixed intervals.
        Assert.Equal(-9.81f, falling.Velocity.Y, 0);
        Assert.InRange(falling.Transform.Position.Y, 10f - 0.5f * 9.81f - 0.3f, 10f - 0.5f * 9.81f + 0.3f);
        Assert.Equal(10f, floating.Transform.Position.Y, 5);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), scene.World.Gravity);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_forces_and_follows_its_moves()
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Ball(new Vector3(0f, 5f, 0f));
        rb.IsKinematic = true;
        scene.Run();

        rb.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        // Neither the impulse nor a velocity set by hand may move a kinematic body; only
        // MovePosition and MoveRotation do.
        rb.Velocity = new Vector3(0f, 50f, 0f);
        scene.Run(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.Transform.Position);

        var turn = QuaternionUtil.Euler(0f, 90f, 0f);
        rb.MovePosition(new Vector3(1f, 6f, 2f));
        rb.MoveRotation(turn);
        scene.Run();
        AssertNear(new Vector3(1f, 6f, 2f), rb.Transform.Position, 1e-4f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(Math.Abs(Quaternion.Dot(turn, rb.Transform.Rotation)) > 0.99999f);

        // One move is one step: the body then stays put.
        scene.Run(5);
        AssertNear(new Vector3(1f, 6f, 2f), rb.Transform.Position, 1e-4f);
    }

    [Fact]
    public void Kinematic_move_pushes_a_resting_dynamic_body()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f));
        // The pusher's front face starts at x = -1.5 and the ball's near side at -0.5, so the
        // first 20 moves only close the gap.
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 1f)).AddComponent<Rigidbody>();
        pusher.IsKinematic = true;

        for (var i = 0; i < 100; i++)
        {
            // Each target is set from the position the body has reached, one small move per step:
            // 100 moves of 0.05 carry it from -2 to 3.
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0f, 0f));
            scene.Run();
        }

        // The pusher's front ends at x = 3.5, so a ball that was pushed and not passed through
        // lies well beyond 2.
        Assert.True(ball.Transform.Position.X > 2f, $"ball at {ball.Transform.Position}");
        Assert.Equal(3f, pusher.Transform.Position.X, 2);
    }

    [Fact]
    public void Body_drives_its_transform_and_follows_a_transform_moved_from_outside()
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Ball(new Vector3(0f, 10f, 0f));
        scene.Run(10);
        Assert.True(rb.Transform.Position.Y < 10f);

        rb.Transform.Position = new Vector3(20f, 30f, 0f);
        // The body must report the new place at once, before a step has run.
        Assert.Equal(new Vector3(20f, 30f, 0f), rb.Position);
        scene.Run();
        Assert.Equal(20f, rb.Transform.Position.X, 4);
        // The body goes on from the new height with the fall speed it already had, so one step
        // lowers it by only a few centimetres.
        Assert.InRange(rb.Transform.Position.Y, 29f, 30f);
    }

    /// <summary>Sends whatever enters its trigger to a fixed place, and asks the physics about it at once (as a respawn does).</summary>
    private sealed class Teleporter : Component
    {
        public Vector3 Destination { get; set; }

        /// <summary>
        /// Tells the test's loop that the message has arrived, so it can look at the transform
        /// right after that frame.
        /// </summary>
        public bool Sent { get; private set; }

        protected override void OnTriggerEnter(Collider other)
        {
            Sent = true;
            other.Transform.Position = Destination;
            // The answer is dropped; the query matters because it makes the physics deal with the
            // moved transform while the message is still being handled.
            Physics.CheckSphere(Destination, 1f);
        }
    }

    [Fact]
    public void A_body_moved_in_a_contact_message_stays_where_it_was_put_through_the_interpolation()
    {
        using var scene = new PhysicsScene();
        var portal = PhysicsScene.Box("Portal", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), trigger: true).AddComponent<Teleporter>();
        portal.Destination = new Vector3(30f, 0f, 0f);
        var rb = PhysicsScene.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(0f, 0f, 10f);

        // The trigger's near face is at z = 4.5, so a ball of radius 0.5 at speed 10 touches it
        // after about 0.4 s; the limit of 100 ends the wait if no message comes.
        Assert.True(scene.Harness.StepUntil(() => portal.Sent, 100));

        // Compared exactly: a pose blended from before and after the move would give an x between
        // 0 and 30.
        Assert.Equal(new Vector3(30f, 0f, 0f), rb.Transform.Position);
    }

    [Fact]
    public void Ball_parented_to_a_moving_lift_rides_along()
    {
        using var scene = new PhysicsScene();
        var lift = PhysicsScene.Box("Lift", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f));
        scene.Run(20);
        // The ball settles on the lift first. As a child its transform moves with the lift's, and
        // its dynamic body must follow that change as it would any move from outside.
        ball.Transform.SetParent(lift.Transform);

        for (var i = 0; i < 100; i++)
        {
            lift.Transform.Position += new Vector3(0f, 0.02f, 0f);
            scene.Run();
        }

        Assert.Equal(1.5f, lift.Transform.Position.Y, 3);
        // The lift rises 100 × 0.02 = 2, which puts its top at y = 2 and the resting ball's centre
        // at 2.5.
        Assert.InRange(ball.Transform.Position.Y, 2.45f, 2.55f);
        Assert.Equal(0f, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void Colliders_of_child_objects_join_their_parents_body()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        var root = new GameObject("Dumbbell");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        // The root has a body but no collider of its own, so it can land only if the spheres on
        // its children act as part of that body.
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new GameObject("End", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        scene.Run(150);

        Assert.Same(rb, root.Transform.GetChild(0).GameObject.GetComponent<Collider>()!.AttachedRigidbody);
        // Both spheres rest on the floor with radius 0.5, which holds the root between them at
        // that height.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(Math.Abs(rb.Transform.Position.X), 0f, 0.1f);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_static()
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Ball(new Vector3(0f, 5f, 0f));
        scene.Run(5);
        EngineObject.Destroy(rb);
        // These steps let the removal take effect before the height is read; after that the
        // collider must keep exactly the same height.
        scene.Run(20);

        var collider = rb.GameObject.GetComponent<SphereCollider>()!;
        Assert.Null(collider.AttachedRigidbody);
        var y = collider.Transform.Position.Y;
        scene.Run(20);
        Assert.Equal(y, collider.Transform.Position.Y);
        Assert.True(scene.World.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    /// <summary>
    /// Compares how far the transform moves in each frame when frames and physics steps don't line
    /// up; the flag says whether the mode should give even movement.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyInterpolation.None, false)]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    [InlineData(RigidbodyInterpolation.Extrapolate, true)]
    public void Interpolating_body_moves_its_transform_every_frame_at_sixty_frames_a_second(RigidbodyInterpolation mode, bool smooth)
    {
        using var harness = new Testing.EngineHarness(_ => { });
        var rb = PhysicsScene.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Interpolation = mode;
        harness.Step(3);
        rb.Velocity = new Vector3(6f, 0f, 0f);
        // A few frames at full speed let the poses used for smoothing both come from the moving
        // body before anything is measured.
        harness.Step(3);

        var steps = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // At speed 6 an even frame covers 6 / 60 = 0.1. Without interpolation a frame with a
            // step covers 6 × 0.02 = 0.12 and one without covers 0, both outside the tolerance of
            // 0.01.
            var before = rb.Transform.Position.X;
            harness.Step();
            steps.Add(rb.Transform.Position.X - before);
        }

        // At 50 steps a second, one frame in six has no step: without interpolation the ball stands still then.
        Assert.Equal(smooth, steps.TrueForAll(d => Math.Abs(d - 0.1f) < 0.01f));
        Assert.Equal(!smooth, steps.Exists(d => d == 0f));
    }

    [Fact]
    public void A_copy_made_from_a_template_gets_its_own_body_with_the_same_settings()
    {
        using var scene = new PhysicsScene();
        var original = PhysicsScene.Ball(new Vector3(0f, 5f, 0f));
        original.Mass = 3f;
        original.UseGravity = false;
        scene.Run();

        var copy = EngineObject.Instantiate(original.GameObject, new Vector3(5f, 5f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // Only the copy gets gravity. It falls about 0.8 in 0.4 s while the original stays at 5,
        // so the two can't be sharing a body or its settings.
        copy.UseGravity = true;
        scene.Run(20);

        Assert.Equal(3f, copy.Mass);
        Assert.Equal(5f, original.Transform.Position.Y, 4);
        Assert.True(copy.Transform.Position.Y < 4.5f);
        Assert.Equal(5f, copy.Transform.Position.X, 4);
        Assert.Same(copy, copy.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// A ball of mass 2 high in the empty scene, without gravity or angular drag and with a spin
    /// limit too high to matter, so only what a test applies changes its motion. One step has run
    /// when it is returned.
    /// </summary>
    private static Rigidbody FreeBody(PhysicsScene scene)
    {
        var rb = PhysicsScene.Ball(new Vector3(0f, 10f, 0f));
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 1000f;
        scene.Run();
        return rb;
    }

    /// <summary>
    /// Compares by distance, with the tolerance itself still allowed, for positions that a step
    /// reaches only approximately.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
