using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>The library's world is made when a scene first has physics in it, one per scene, with the solver passes set before it.</summary>
public sealed class LibraryWorldTests
{
    [Fact]
    public void A_scene_without_physics_makes_no_library_world_and_one_with_a_ball_makes_it_with_the_passes_set_earlier()
    {
        using var scene = new PhysicsScene();
        scene.World.SolverIterations = 8;
        scene.Run(5);
        Assert.False(scene.World.HasLibraryWorld);

        Rigidbody? ball = null;
        scene.Harness.LoadScene("Level", _ =>
        {
            PhysicsScene.Floor();
            ball = PhysicsScene.Ball(new Vector3(0f, 3f, 0f));
        });
        scene.Run(50);
        Assert.True(scene.World.HasLibraryWorld);
        Assert.Equal(8, scene.World.Jitter.SolverIterations.solver);
        Assert.InRange(ball!.Transform.Position.Y, 0.45f, 0.55f);

        scene.Harness.LoadScene("Empty", _ => { });
        scene.Run(2);
        Assert.False(scene.World.HasLibraryWorld);
        Assert.Equal(8, scene.World.SolverIterations);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.World.SolverIterations = 0);
    }
}
