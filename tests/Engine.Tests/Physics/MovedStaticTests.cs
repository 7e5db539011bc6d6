/*
 * Moves a static trigger pad onto a resting ball and away again in several ways, and checks the
 * messages the ball receives. Each entry in Moves holds a setup and an on and off action; the
 * theory looks the entry up by name and plays it for two rounds. A separate test covers a collider
 * that is moved and destroyed before the next step. Positions are shared constants, so the entries
 * agree on what touching the ball means.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// Static colliders are taken up by the physics only when their transform reports a move: every way
/// of moving one must reach the step, each time it happens, and wake a sleeping ball it reaches.
/// </summary>
public sealed class MovedStaticTests
{
    /// <summary>
    /// Where a ball of radius 0.5 rests on the floor; a pad put here encloses it.
    /// </summary>
    private static readonly Vector3 At = new(0f, 0.5f, 0f);
    /// <summary>
    /// Close but not touching: the pad begins at z = 2.5 and the ball ends at 0.5.
    /// </summary>
    private static readonly Vector3 Near = new(0f, 0.5f, 3f);
    private static readonly Vector3 Away = new(0f, 0.5f, 20f);

    /// <summary>A trigger pad the size of the ball, under two plain parents.</summary>
    private sealed record Pad(GameObject Object, BoxCollider Collider, Transform Parent, Transform Grandparent);

    /// <summary>One way of moving the pad: set up once, then bring it onto the ball and take it away again.</summary>
    private sealed record Move(Action<Pad, PhysicsScene> Setup, Action<Pad, PhysicsScene> On, Action<Pad, PhysicsScene> Off);

    private static void Nothing(Pad pad, PhysicsScene scene)
    {
    }

    /// <summary>
    /// On must end with the pad over the ball and Off with it clear, in a state from which On works
    /// again. The parent entries give the pad the local position At, so a parent at Away - At holds
    /// it at Away and one at zero brings it to At. In the scaled entry the pad waits at x = 3; a
    /// width of 8 makes it span -1 to 7 and cover the ball.
    /// </summary>
    private static readonly Dictionary<string, Move> Moves = new()
    {
        ["teleported"] = new(Nothing, (p, _) => p.Object.Transform.Position = At, (p, _) => p.Object.Transform.Position = Away),
        ["slid a little each step"] = new(Nothing, (p, s) => Slide(p, s, Near, At), (p, s) => Slide(p, s, At, Near)),
        ["moved twice before a step"] = new(Nothing,
            (p, _) => { p.Object.Transform.Position = Near; p.Object.Transform.Position = At; },
            (p, _) => { p.Object.Transform.Position = Near; p.Object.Transform.Position = Away; }),
        ["carried by its parent"] = new((p, _) => { p.Object.Transform.LocalPosition = At; p.Parent.Position = Away - At; },
            (p, _) => p.Parent.Position = Vector3.Zero, (p, _) => p.Parent.Position = Away - At),
        ["carried by its grandparent"] = new((p, _) => { p.Object.Transform.LocalPosition = At; p.Grandparent.Position = Away - At; },
            (p, _) => p.Grandparent.Position = Vector3.Zero, (p, _) => p.Grandparent.Position = Away - At),
        // Only moves wake sleeping bodies, not a collider that grows or is enabled beside one: for these the ball stays awake.
        ["scaled"] = new((p, s) => { p.Object.Transform.Position = new Vector3(3f, 0.5f, 0f); s.World.SleepThreshold = 0f; },
            (p, _) => p.Object.Transform.LocalScale = new Vector3(8f, 1f, 1f), (p, _) => p.Object.Transform.LocalScale = Vector3.One),
        ["moved while disabled, then enabled"] = new((p, s) => { p.Collider.Enabled = false; s.World.SleepThreshold = 0f; },
            (p, _) => { p.Object.Transform.Position = At; p.Collider.Enabled = true; },
            (p, _) => { p.Object.Transform.Position = Away; p.Collider.Enabled = false; }),
        ["left by its rigid body"] = new((p, _) => { var body = p.Object.AddComponent<Rigidbody>(); body.IsKinematic = true; EngineObject.Destroy(body); },
            (p, _) => p.Object.Transform.Position = At, (p, _) => p.Object.Transform.Position = Away),
    };

    /// <summary>
    /// An entry added to Moves becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> MoveNames => [.. Moves.Keys];

    [Theory]
    [MemberData(nameof(MoveNames))]
    public void A_static_trigger_meets_a_sleeping_ball_wherever_its_transform_puts_it_each_time(string how)
    {
        var move = Moves[how];
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(At);
        var log = ball.GameObject.AddComponent<ContactLog>();
        var grandparent = new GameObject("Grandparent").Transform;
        var parent = new GameObject("Parent", grandparent).Transform;
        var pad = PhysicsScene.Box("Pad", Away, Vector3.One, trigger: true);
        // Both parents are still at the origin, so the pad's local and world positions agree until
        // a setup changes them.
        pad.Transform.SetParent(parent, worldPositionStays: true);
        var parts = new Pad(pad, pad.GetComponent<BoxCollider>()!, parent, grandparent);
        move.Setup(parts, scene);

        // The second round catches a move that is noticed only the first time.
        for (var round = 1; round <= 2; round++)
        {
            scene.Run(120);
            // A threshold of 0 marks the entries whose ball is kept awake on purpose.
            Assert.True(ball.IsSleeping() || scene.World.SleepThreshold == 0f, $"round {round}: the ball should be asleep before the pad comes");
            // Cleared before On and not after it, because the sliding entry runs steps of its own
            // and the enter message may come during them.
            log.Events.Clear();

            move.On(parts, scene);
            scene.Run(3);
            Assert.Contains("TriggerEnter Pad", log.Events);
            Assert.Equal("TriggerStay Pad", log.Events[^1]);

            move.Off(parts, scene);
            // Exit messages may still follow and are not checked; only a new enter or a lasting
            // stay would show that the pad was left behind.
            log.Events.Clear();
            scene.Run(3);
            Assert.DoesNotContain("TriggerStay Pad", log.Events);
            Assert.DoesNotContain("TriggerEnter Pad", log.Events);
        }
    }

    [Fact]
    public void A_static_moved_and_destroyed_in_one_frame_is_gone_and_the_others_still_follow_their_transforms()
    {
        using var scene = new PhysicsScene();
        var first = PhysicsScene.Box("First", Away, Vector3.One);
        var second = PhysicsScene.Box("Second", Away + Vector3.UnitX * 5f, Vector3.One);
        // This step lets the physics take in both boxes at their old places before they move.
        scene.Run();

        first.Transform.Position = At;
        second.Transform.Position = At + Vector3.UnitX * 5f;
        EngineObject.Destroy(first);
        scene.Run();

        // The three probes ask that the destroyed box is missing at its target, that the second
        // has arrived, and that it left nothing at its old place.
        Assert.False(scene.World.CheckSphere(At, 0.1f));
        Assert.True(scene.World.CheckSphere(At + Vector3.UnitX * 5f, 0.1f));
        Assert.False(scene.World.CheckSphere(Away + Vector3.UnitX * 5f, 0.1f));
    }

    /// <summary>
    /// Runs one step per tenth of the way, 0.3 units between Near and At, and finishes exactly on
    /// the target.
    /// </summary>
    private static void Slide(Pad pad, PhysicsScene scene, Vector3 from, Vector3 to)
    {
        for (var i = 1; i <= 10; i++)
        {
            pad.Object.Transform.Position = Vector3.Lerp(from, to, i / 10f);
            scene.Run();
        }
    }
}
