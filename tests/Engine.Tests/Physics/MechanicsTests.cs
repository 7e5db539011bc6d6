/*
 * Compares simulated motion with values computed from formulas, so that a change in integration,
 * sleeping, friction or bouncing shows up as a number. Each test sets up one or two bodies in a
 * PhysicsScene, runs a known number of 0.02 second steps, and measures velocity or distance. Where
 * the start could disturb the result, a few steps run first and the measurement is taken from
 * there.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>The physics against textbook mechanics: free fall, coasting, sliding boxes, bounces.</summary>
public sealed class MechanicsTests
{
    /// <summary>
    /// The tests never set gravity, so this has to equal the world's default.
    /// </summary>
    private const float G = 9.81f;

    [Fact]
    public void Gravity_acts_from_a_bodys_first_step_and_from_the_step_it_is_switched_on()
    {
        using var scene = new PhysicsScene();
        var falling = PhysicsScene.Ball(new Vector3(0f, 100f, 0f));
        var switched = PhysicsScene.Ball(new Vector3(5f, 100f, 0f));
        switched.UseGravity = false;

        scene.Run();
        Assert.Equal(-G * PhysicsScene.Step, falling.Velocity.Y, 4);
        scene.Run(49);
        // Stepwise integration from the first step: the sum of g·dt·k·dt over 50 steps.
        Assert.Equal(G * PhysicsScene.Step * PhysicsScene.Step * (50 * 51 / 2), 100f - falling.Transform.Position.Y, 3);

        // The ball has hung still for 50 steps, so the next step must give it one full step of
        // speed, 0.1962, and no more.
        switched.UseGravity = true;
        scene.Run();
        Assert.Equal(-G * PhysicsScene.Step, switched.Velocity.Y, 4);
    }

    /// <summary>
    /// The rows fit a threshold held against half the squared speed: 0.12 gives 0.0072, above
    /// 0.005, while 0.05 gives 0.00125, below it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.005f, false)]
    [InlineData(0.12f, 0.005f, false)]
    [InlineData(0.05f, 0.005f, true)]
    [InlineData(0.2f, 0.05f, true)]
    public void A_coasting_body_sleeps_only_below_the_threshold_and_a_sleeping_one_is_still(float speed, float threshold, bool sleeps)
    {
        using var scene = new PhysicsScene();
        Assert.Equal(0.005f, scene.World.SleepThreshold);
        scene.World.SleepThreshold = threshold;
        var rb = PhysicsScene.Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        scene.Run();
        rb.Velocity = new Vector3(speed, 0f, 0f);

        scene.Run(250);

        Assert.Equal(sleeps, rb.IsSleeping());
        if (sleeps)
        {
            Assert.Equal(Vector3.Zero, rb.Velocity);
            var x = rb.Transform.Position.X;
            scene.Run(50);
            // Exact equality is meant: a sleeping body may not creep at all.
            Assert.Equal(x, rb.Transform.Position.X);
        }
        else
        {
            // 250 steps are 5 seconds, so a body that stays awake must coast without losing speed.
            Assert.Equal(speed * 5f, rb.Transform.Position.X, 3);
        }
    }

    [Theory]
    [InlineData(25f, 0.2f, 0.4f)]
    [InlineData(30f, 0f, 0.6f)]
    [InlineData(20f, 0.1f, 0.2f)]
    [InlineData(35f, 0.5f, 0.3f)]
    public void A_box_slides_down_the_fall_line_at_the_closed_form_rate(float degrees, float rampFriction, float boxFriction)
    {
        using var scene = new PhysicsScene();
        var slope = QuaternionUtil.Euler(degrees, 0f, 0f);
        var ramp = PhysicsScene.Box("Ramp", Vector3.Zero, new Vector3(20f, 1f, 60f));
        ramp.Transform.Rotation = slope;
        ramp.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Friction = rampFriction };
        var up = Vector3.Transform(Vector3.UnitY, slope);
        var down = Vector3.Transform(Vector3.UnitZ, slope);
        // Keeps the vector pointing downhill whichever way the slope is tilted.
        if (down.Y > 0f)
            down = -down;
        // One unit along the ramp's normal is half the ramp's thickness plus half the crate, so
        // the crate starts touching the surface, 10 units uphill of the middle.
        var box = PhysicsScene.Box("Crate", up - down * 10f, Vector3.One);
        box.Transform.Rotation = slope;
        box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Friction = boxFriction };
        var rb = box.AddComponent<Rigidbody>();
        scene.Run(5);
        var start = rb.Transform.Position;
        var startSpeed = Vector3.Dot(rb.Velocity, down);

        scene.Run(50);

        var radians = degrees * MathF.PI / 180f;
        // The two frictions are averaged. For 25 degrees with 0.2 and 0.4 that is 9.81 × (0.423 -
        // 0.3 × 0.906), about 1.48. As 50 steps last one second, this acceleration is also the
        // expected gain in speed.
        var expected = G * (MathF.Sin(radians) - (rampFriction + boxFriction) * 0.5f * MathF.Cos(radians));
        var moved = rb.Transform.Position - start;
        var along = Vector3.Dot(moved, down);
        Assert.InRange(Vector3.Dot(rb.Velocity, down) - startSpeed, expected * 0.95f, expected * 1.05f);
        // Sideways drift may be at most 2% of the way slid.
        Assert.InRange(Math.Abs(moved.X), 0f, 0.02f * along);
    }

    [Theory]
    [InlineData(1.5f, 2f, false)]
    [InlineData(4f, 2f, true)]
    [InlineData(1.5f, 1f, true)]
    public void Impacts_slower_than_the_bounce_threshold_do_not_bounce(float impactSpeed, float threshold, bool bounces)
    {
        using var scene = new PhysicsScene();
        Assert.Equal(2f, scene.World.BounceThreshold);
        scene.World.BounceThreshold = threshold;
        var bouncy = new PhysicsMaterial { Bounciness = 1f, BounceCombine = PhysicsMaterialCombine.Maximum };
        PhysicsScene.Floor().GetComponent<BoxCollider>()!.Material = bouncy;
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.6f, 0f));
        // Without gravity the ball reaches the floor, 0.1 below it, at the very speed under test.
        ball.UseGravity = false;
        scene.Run();
        ball.Velocity = new Vector3(0f, -impactSpeed, 0f);

        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Run();
            highest = Math.Max(highest, ball.Velocity.Y);
        }

        Assert.Equal(bounces, highest > 0.5f * impactSpeed);
    }
}
