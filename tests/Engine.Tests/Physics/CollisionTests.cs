/*
 * Checks which contact messages colliders receive, what the contacts contain, and how ignore
 * rules, layers and materials change the outcome. Each test builds a small world with the
 * PhysicsScene builders, attaches a ContactLog where messages matter, and runs a fixed number of
 * steps of 0.02 seconds. It then looks at the recorded events or at where the ball ended up. The
 * step counts are chosen to fit the distances, so a changed position or speed may need a changed
 * count.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void Landing_ball_gets_collision_enter_with_a_point_on_the_surface_and_a_normal_away_from_the_floor()
    {
        using var scene = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0f, 3f, 0f));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        // A fall of 2.5 units takes about 36 steps, which leaves time for the stay messages that
        // follow the landing.
        scene.Run(80);

        // Only the first two distinct events are compared, so whatever comes after the first stay
        // is left open.
        Assert.Equal(["CollisionEnter Floor", "CollisionStay Floor"], ballLog.Collapsed()[..2]);
        Assert.Equal("CollisionEnter Ball", floorLog.Events[0]);
        var contact = ballLog.EnterContacts[0];
        Assert.InRange(contact.Point.Y, -0.02f, 0.02f);
        Assert.InRange(Math.Abs(contact.Point.X), 0f, 0.05f);
        Assert.True(contact.Normal.Y > 0.99f, $"ball's normal {contact.Normal}");
        Assert.True(floorLog.EnterContacts[0].Normal.Y < -0.99f, $"floor's normal {floorLog.EnterContacts[0].Normal}");
        Assert.Same(ball.GetComponent<SphereCollider>(), floorLog.EnterContacts[0].OtherCollider);
        // The floor comes up at the falling ball at about the speed of a 2.5 unit fall.
        Assert.InRange(ballLog.EnterRelativeVelocity.Y, 6.0f, 7.5f);
        // Each side gets the other's velocity minus its own. The impact speed is sqrt(2 × 9.81 ×
        // 2.5), about 7.0, so the ball records 0 - (-7.0) = 7.0 and the floor -7.0.
        Assert.InRange(floorLog.EnterRelativeVelocity.Y, -7.5f, -6.0f);
    }

    [Fact]
    public void Ball_bouncing_off_a_wall_gets_enter_and_exit_and_a_normal_pointing_back()
    {
        using var scene = new PhysicsScene();
        var wall = PhysicsScene.Box("Wall", new Vector3(3f, 0f, 0f), new Vector3(1f, 4f, 4f));
        // Maximum makes the wall's 1 win over the ball's default of 0. Averaging would return only
        // half of the 8 units per second and fail the last check.
        wall.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Bounciness = 1f, BounceCombine = PhysicsMaterialCombine.Maximum };
        var ball = PhysicsScene.Ball(Vector3.Zero);
        ball.UseGravity = false;
        var log = ball.GameObject.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(8f, 0f, 0f);

        scene.Run(60);

        Assert.Equal("CollisionEnter Wall", log.Events[0]);
        Assert.Equal("CollisionExit Wall", log.Collapsed()[^1]);
        Assert.True(log.EnterContacts[0].Normal.X < -0.99f);
        // The wall's near face is at 3 - 0.5 = 2.5.
        Assert.InRange(log.EnterContacts[0].Point.X, 2.45f, 2.55f);
        Assert.True(ball.Velocity.X < -6f, $"bounced back at {ball.Velocity}");
    }

    [Fact]
    public void Collision_messages_reach_both_objects_when_two_dynamic_bodies_meet()
    {
        using var scene = new PhysicsScene();
        var a = PhysicsScene.Ball(new Vector3(-2f, 0f, 0f), name: "A");
        var b = PhysicsScene.Box("B", new Vector3(2f, 0f, 0f), Vector3.One).AddComponent<Rigidbody>();
        // There is no floor here; without gravity both bodies stay on the line along which A
        // travels. The gap of 3 units closes in about 30 of the 60 steps.
        a.UseGravity = b.UseGravity = false;
        var logA = a.GameObject.AddComponent<ContactLog>();
        var logB = b.GameObject.AddComponent<ContactLog>();
        a.Velocity = new Vector3(5f, 0f, 0f);

        scene.Run(60);

        Assert.Contains("CollisionEnter B", logA.Events);
        Assert.Contains("CollisionEnter A", logB.Events);
        Assert.True(b.Velocity.X > 1f);
    }

    [Fact]
    public void Ignored_pair_neither_collides_nor_reports()
    {
        using var scene = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f));
        var log = ball.GameObject.AddComponent<ContactLog>();
        // The pair must already be touching when it is ignored, so that the test covers a contact
        // in progress as well as future ones.
        scene.Run(10);
        Assert.Contains("CollisionEnter Floor", log.Events);
        log.Events.Clear();
        floorLog.Events.Clear();

        scene.World.IgnoreCollision(ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        // Asked with the colliders swapped, because the rule belongs to the pair and not to an
        // order.
        Assert.True(scene.World.GetIgnoreCollision(floor.GetComponent<Collider>()!, ball.GetComponent<Collider>()!));
        scene.Run(60);

        Assert.True(ball.Transform.Position.Y < -3f, $"ball at {ball.Transform.Position}");
        // Ending the contact by ignoring it must not send a CollisionExit either.
        Assert.Empty(log.Events);
        Assert.Empty(floorLog.Events);
    }

    [Fact]
    public void Ignored_trigger_pair_reports_nothing()
    {
        using var scene = new PhysicsScene();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(-4f, 0f, 0f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5f, 0f, 0f);
        scene.World.IgnoreCollision(ball.GetComponent<Collider>()!, volume.GetComponent<Collider>()!);

        // In 2 seconds the ball travels 10 units, from -4 to 6, right through the volume that
        // spans -1 to 1. Without the rule it would have entered and left.
        scene.Run(100);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: 9);
        var ball = PhysicsScene.Ball(new Vector3(0f, 2f, 0f), layer: 8);
        scene.World.IgnoreLayerCollision(8, 9);

        scene.Run(60);
        Assert.True(ball.Transform.Position.Y < -2f);

        scene.World.IgnoreLayerCollision(8, 9, false);
        // Set as (8, 9) and read as (9, 8): the layer rule has no order either.
        Assert.False(scene.World.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void Body_with_collisions_off_falls_through_and_collides_again_when_switched_on()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        PhysicsScene.Box("Lower", new Vector3(0f, -10.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = PhysicsScene.Ball(new Vector3(0f, 2f, 0f));
        ball.DetectCollisions = false;
        // After 60 steps the ball is near -5.2, clear of the upper floor and still above the lower
        // one. Collisions must come back on while it is between them.
        scene.Run(60);
        Assert.True(ball.Transform.Position.Y < -2f);

        ball.DetectCollisions = true;
        scene.Run(100);
        // The lower floor's top is at -10, so a ball of radius 0.5 rests at -9.5.
        Assert.InRange(ball.Transform.Position.Y, -9.6f, -9.4f);
    }

    [Fact]
    public void Default_materials_average_and_a_bouncy_material_bounces()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        var dull = PhysicsScene.Ball(new Vector3(0f, 3f, 0f), name: "Dull");
        var bouncy = PhysicsScene.Ball(new Vector3(5f, 3f, 0f), name: "Bouncy");
        bouncy.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = 1f };

        // Both balls land at about step 36, so by step 48 the height they were dropped from can't
        // be taken for a bounce.
        scene.Run(48);
        var dullPeak = 0f;
        var bouncyPeak = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Run();
            dullPeak = Math.Max(dullPeak, dull.Transform.Position.Y);
            bouncyPeak = Math.Max(bouncyPeak, bouncy.Transform.Position.Y);
        }

        // Averaged with the floor's 0, a bounciness of 1 gives a half-height bounce.
        Assert.InRange(dullPeak, 0.45f, 0.56f);
        // Half the impact speed of 7.0 is 3.5, which lifts the ball 3.5² / (2 × 9.81), about 0.62.
        // Its centre therefore peaks near 1.12.
        Assert.InRange(bouncyPeak, 0.9f, 2.0f);
        Assert.Equal(0.6f, PhysicsMaterial.Default.DynamicFriction);
        Assert.Equal(0f, PhysicsMaterial.Default.Bounciness);
    }
}
