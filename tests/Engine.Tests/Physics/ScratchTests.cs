/*
 * Drops a ball of bounciness 1 onto the floor for 60 steps and writes the contact filter's log,
 * with the ball's height and velocity from step 31 on, to a text file.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public sealed class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var w = new StreamWriter("/tmp/scratch.txt");
        using var scene = new PhysicsScene();
        ContactFilter.DebugLog = t => w.WriteLine(t);
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball(new Vector3(5f, 3f, 0f), name: "Bouncy");
        ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = 1f };
        for (var i = 0; i < 60; i++)
        {
            scene.Run();
            if (i > 30)
                w.WriteLine($"{i} y={ball.Transform.Position.Y:F4} v={ball.Velocity}");
        }
    }
}
