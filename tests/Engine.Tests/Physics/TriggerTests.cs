/*
 * Checks which trigger messages physics sends when bodies and trigger volumes overlap, part, go to
 * sleep, are disabled or are destroyed. Each test builds its own PhysicsScene, attaches a
 * ContactLog to one or both sides, steps the scene and then reads the log. A log is read in two
 * ways: Collapsed shows the order with a run of stays folded into one entry, while Count gives the
 * number of messages. The objects are created after the scene and stepped through it, so the scene
 * has to come first in each test.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The ball covers 10 units in 100 steps, from x = -5 to x = 5, so it starts and ends well
    /// clear of the volume and both the enter and the exit fall inside the run. Gravity is off
    /// because a falling ball would leave the line through the volume's centre.
    /// </summary>
    [Fact]
    public void Ball_passing_through_a_volume_gets_enter_stay_every_step_then_exit_on_both_sides()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(-5f, 0f, 0f));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5f, 0f, 0f);

        scene.Run(100);

        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball", "TriggerExit Ball"], volumeLog.Collapsed());
        Assert.Equal(["TriggerEnter Volume", "TriggerStay Volume", "TriggerExit Volume"], ballLog.Collapsed());
        // Overlapping over x in (-1.5, 1.5): 3 units at 0.1 per step.
        Assert.InRange(volumeLog.Count("TriggerStay"), 27, 31);
        // A trigger does not stop the ball.
        Assert.Equal(5f, ball.Velocity.X, 3);
    }

    /// <summary>
    /// Switching a collider off ends the overlap silently: neither side gets an exit. Code that
    /// counts on enter and exit coming in pairs must therefore clean up by itself when a trigger is
    /// disabled.
    /// </summary>
    [Fact]
    public void Disabling_a_trigger_while_overlapping_sends_no_exit()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(Vector3.Zero);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        ball.UseGravity = false;
        scene.Run(3);
        Assert.Equal("TriggerEnter Volume", ballLog.Events[0]);

        volume.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Run(10);

        Assert.DoesNotContain(ballLog.Events, e => e.StartsWith("TriggerExit", StringComparison.Ordinal));
        Assert.DoesNotContain(volumeLog.Events, e => e.StartsWith("TriggerExit", StringComparison.Ordinal));
        // The count is taken after ten steps with the collider off, so five more steps that leave
        // it unchanged prove that the stays have ended too, not only that the exit is missing.
        var stays = ballLog.Count("TriggerStay");
        scene.Run(5);
        Assert.Equal(stays, ballLog.Count("TriggerStay"));

        // Enabled again, the overlap starts over.
        volume.GetComponent<BoxCollider>()!.Enabled = true;
        // The total is 2 because the log still holds the enter from the first three steps. The
        // ball has not moved, so the second one comes from enabling the collider alone.
        scene.Run(2);
        Assert.Equal(2, ballLog.Count("TriggerEnter"));
    }

    /// <summary>
    /// The volume's log must end on a stay: the destroyed ball is dropped from the overlap without
    /// an exit, though the volume itself lives on and is stepped five more times.
    /// </summary>
    [Fact]
    public void Destroying_the_object_inside_a_trigger_sends_no_exit()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;
        scene.Run(3);

        EngineObject.Destroy(ball.GameObject);
        scene.Run(5);

        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball"], volumeLog.Collapsed());
    }

    /// <summary>
    /// Sleep must not be mistaken for leaving. The ball rests on the floor inside the pad until it
    /// falls asleep, and the volume must go on reporting it.
    /// </summary>
    [Fact]
    public void A_ball_asleep_inside_a_trigger_keeps_staying()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        var volume = PhysicsScene.Box("Pad", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f));

        scene.Run(300);

        Assert.True(ball.IsSleeping());
        Assert.Equal(["TriggerEnter Ball", "TriggerStay Ball"], volumeLog.Collapsed());
        // The ball overlaps from the first step, so 300 steps give 1 enter and 299 stays. One step
        // skipped during sleep would make the number smaller.
        Assert.Equal(299, volumeLog.Count("TriggerStay"));
    }

    /// <summary>
    /// Triggers also report each other when one of them has a kinematic body. The magnet is moved
    /// through its transform, 150 steps of 0.2 from x = -10 to x = 20, past the last coin at x =
    /// 12.
    /// </summary>
    [Fact]
    public void Kinematic_trigger_passing_static_triggers_fires_like_a_magnet_passing_coins()
    {
        using var scene = new PhysicsScene();
        var coins = new List<GameObject>();
        for (var i = 0; i < 5; i++)
            coins.Add(PhysicsScene.Box($"Coin {i}", new Vector3(i * 3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.1f), trigger: true));
        var magnet = new GameObject("Magnet");
        magnet.Transform.Position = new Vector3(-10f, 0f, 0f);
        magnet.AddComponent<SphereCollider>().Radius = 2f;
        magnet.GetComponent<SphereCollider>()!.IsTrigger = true;
        var body = magnet.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var magnetLog = magnet.AddComponent<ContactLog>();
        var coinLog = coins[2].AddComponent<ContactLog>();

        for (var i = 0; i < 150; i++)
        {
            // The move comes before the step so that each step sees the new position.
            magnet.Transform.Position += new Vector3(0.2f, 0f, 0f);
            scene.Run();
        }

        // The magnet reaches 2 + 0.25 = 2.25 units to either side of a coin's centre and the coins
        // are 3 apart, so it leaves one coin only after touching the next. Its messages
        // interleave, which is why they are looked up singly here, while the log of coin 2 can be
        // compared in order.
        for (var i = 0; i < 5; i++)
        {
            Assert.Contains($"TriggerEnter Coin {i}", magnetLog.Events);
            Assert.Contains($"TriggerExit Coin {i}", magnetLog.Events);
        }
        Assert.Equal(["TriggerEnter Magnet", "TriggerStay Magnet", "TriggerExit Magnet"], coinLog.Collapsed());
    }

    /// <summary>
    /// The wall lies wholly inside the volume from the start, so the overlap is certain. The empty
    /// log shows that overlap alone is not enough when neither object has a Rigidbody.
    /// </summary>
    [Fact]
    public void Two_static_colliders_send_no_trigger_messages()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One);

        scene.Run(10);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void Messages_go_only_to_enabled_components()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        // Disabled before the first step, so that not even the enter can slip in.
        log.Enabled = false;
        var ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;

        scene.Run(5);

        Assert.Empty(log.Events);
    }

    /// <summary>
    /// An exception in one component's handler must not cost the other components their message.
    /// Both sit on the same object and the thrower is added first, so the log's enter has to
    /// survive the exception, which ends up as an error naming the component.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_is_logged_and_other_messages_still_arrive()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        volume.AddComponent<Thrower>();
        var log = volume.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;

        scene.Run(2);

        Assert.Contains("TriggerEnter Ball", log.Events);
        Assert.Contains(scene.Harness.Errors, e => e.Text.Contains("Thrower", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Nine cases, three speeds by three offsets. The offset is a fraction of one step's travel and
    /// shifts where the steps end relative to the volumes, so that some cases end a step inside a
    /// volume and others jump over it.
    /// </summary>
    public static TheoryData<float, float> FastCrossings()
    {
        var data = new TheoryData<float, float>();
        foreach (var speed in new[] { 75f, 150f, 300f })
        {
            foreach (var offset in new[] { 0f, 0.31f, 0.77f })
                data.Add(speed, offset);
        }
        return data;
    }

    /// <summary>
    /// With its radius the ball overlaps the gate for z from 19.2 to 20.8. At speed 300 a step of
    /// 0.02 s covers 6 units, so from offset 0 the steps end at z = 18 and z = 24 and none ends
    /// inside. Enter and exit must then come from the path swept between the two positions.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastCrossings))]
    public void A_fast_ball_crossing_a_thin_gate_or_water_inside_one_step_enters_and_exits_once(float speed, float stepOffset)
    {
        using var scene = new PhysicsScene();
        var gateLog = PhysicsScene.Box("Gate", new Vector3(0f, 0f, 20f), new Vector3(6f, 6f, 1f), trigger: true).AddComponent<ContactLog>();
        var waterLog = PhysicsScene.Box("Water", new Vector3(0f, -20f, 60f), new Vector3(200f, 0.5f, 200f), trigger: true).AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0f, 0f, -speed * PhysicsScene.Step * stepOffset), radius: 0.3f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        ball.UseGravity = false;
        scene.Run();
        ball.Velocity = new Vector3(0f, 0f, speed);
        // The water spans z from -40 to 160, so a ball stopped just beyond z = 40 is still above
        // it, and it has already left the gate behind. The step limit keeps a stuck ball from
        // looping forever.
        scene.Harness.StepUntil(() => ball.Transform.Position.Z > 40f, 200);
        // Then straight down through the water's half-unit slab.
        ball.Velocity = new Vector3(0f, -speed, 0f);
        scene.Harness.StepUntil(() => ball.Transform.Position.Y < -40f, 200);
        scene.Run(2);

        foreach (var log in new[] { gateLog, waterLog })
        {
            // Stays only when a step happens to end inside.
            var events = log.Collapsed();
            Assert.Equal("TriggerEnter Ball", events[0]);
            Assert.Equal("TriggerExit Ball", events[^1]);
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
        }
        Assert.Equal(1, ballLog.Count("TriggerEnter Gate"));
        Assert.Equal(1, ballLog.Count("TriggerExit Water"));
    }
}
