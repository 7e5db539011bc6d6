/*
 * Rolls, shoots and piles up bodies to check that the track feels right and that runs repeat
 * exactly. The rolling tests take a ball from SettledBall, which measures its resting height and
 * then sets it rolling, and drive it with Push, directly or through Roll. SpeedAfterCrossing lets
 * such a ball coast over a joint instead. Simulate and Hammered play fixed scripts of inputs and
 * return the final positions, which are compared without tolerance.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>What the ball's feel depends on: no bumps at seams, real ledges felt, no tunnelling, the same run every time.</summary>
public sealed class TrackTests
{
    /// <summary>
    /// Has to match the radius of the balls PhysicsScene.Ball makes; resting heights and rolling
    /// spin are both worked out from it.
    /// </summary>
    private const float Radius = 0.5f;

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void Ball_rolls_over_the_seams_of_twenty_boxes_without_bumps(CollisionDetectionMode mode)
    {
        using var scene = new PhysicsScene();
        for (var i = 0; i < 20; i++)
            PhysicsScene.Box($"Tile {i}", new Vector3(i + 0.5f, -0.5f, 0f), new Vector3(1f, 1f, 4f));
        var ball = SettledBall(scene, new Vector3(0.5f, Radius, 0.3f), mode, out var rest);

        // The tiles cover x = 0 to 20 with their tops at 0. Stopping at 19 keeps the ball off the
        // last edge, where its height would drop.
        var heights = Roll(scene, ball, until: 19f);

        // Measured against the ball's own resting height, which includes its slight sinking, so
        // the centimetre allowed covers only bumps.
        Assert.InRange(heights.Max(), rest - 0.01f, rest + 0.01f);
        Assert.InRange(heights.Min(), rest - 0.01f, rest + 0.01f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void Ball_rolls_over_the_triangles_of_a_mesh_ramp_without_bumps(CollisionDetectionMode mode)
    {
        using var scene = new PhysicsScene();
        var track = new GameObject("Track");
        var (vertices, indices) = RampMesh();
        track.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var ball = SettledBall(scene, new Vector3(0.6f, Radius, 0.3f), mode, out var rest, speed: 7.5f);

        var lowFlat = new List<float>();
        var highFlat = new List<float>();
        var lowest = float.MaxValue;
        while (ball.Transform.Position.X < 25f && lowFlat.Count + highFlat.Count < 2000)
        {
            Push(ball, 0.01f);
            scene.Run();
            var p = ball.Transform.Position;
            // On a slope the centre of a resting ball lies at least one radius above the surface,
            // measured straight up, so a gap clearly below the radius means it has sunk into the
            // mesh.
            lowest = Math.Min(lowest, p.Y - SurfaceHeight(p.X));
            // The samples keep one unit away from the ramp's ends at 10 and 16, so only flat
            // ground is compared with the resting height.
            if (p.X is > 1f and < 9f)
                lowFlat.Add(p.Y);
            if (p.X is > 17f and < 25f)
                highFlat.Add(p.Y - RampRise);
        }

        // Shows that the ball got over the ramp; Min and Max would also throw on an empty list.
        Assert.NotEmpty(highFlat);
        Assert.InRange(lowFlat.Min(), rest - 0.01f, rest + 0.01f);
        Assert.InRange(lowFlat.Max(), rest - 0.01f, rest + 0.01f);
        Assert.InRange(highFlat.Min(), rest - 0.01f, rest + 0.01f);
        Assert.InRange(highFlat.Max(), rest - 0.01f, rest + 0.01f);
        Assert.True(lowest > Radius - 0.05f, $"sank to {lowest} above the surface");
    }

    [Fact]
    public void A_real_five_centimetre_ledge_still_slows_the_ball()
    {
        var smooth = SpeedAfterCrossing(ledge: 0f);
        var stepped = SpeedAfterCrossing(ledge: 0.05f);

        // The run without a ledge must keep its speed of 8, or the loss in the other run couldn't
        // be put down to the ledge.
        Assert.InRange(smooth, 7.9f, 8.1f);
        Assert.True(stepped < smooth - 0.3f, $"speed after the ledge {stepped}, without it {smooth}");
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void Fast_ball_does_not_pass_through_a_thin_wall(CollisionDetectionMode mode)
    {
        // At 75 units a second the ball covers 1.5 in a step, three times the wall's thickness.
        // Starts from 0 to 1.25 in quarters spread over that distance, so the steps end at
        // different places relative to the wall.
        for (var offset = 0f; offset < 1.5f; offset += 0.25f)
        {
            using var scene = new PhysicsScene();
            PhysicsScene.Box("Wall", new Vector3(10.25f, 0f, 0f), new Vector3(0.5f, 6f, 6f));
            var ball = PhysicsScene.Ball(new Vector3(offset - 5f, 0f, 0f));
            ball.UseGravity = false;
            ball.CollisionDetectionMode = mode;
            ball.Velocity = new Vector3(75f, 0f, 0f);

            for (var i = 0; i < 40; i++)
            {
                scene.Run();
                // The wall's face is at x = 10, so the ball's centre should stop near 9.5; 0.05 of
                // overlap is allowed. It is checked after each step, so passing through and coming
                // back would also fail.
                Assert.True(ball.Transform.Position.X < 10f - Radius + 0.05f, $"ball at {ball.Transform.Position.X} after {i} steps (start offset {offset})");
            }
        }
    }

    [Fact]
    public void The_same_world_and_inputs_give_the_same_positions()
    {
        var first = Simulate();
        var second = Simulate();

        // Compared exactly, since small differences would grow over 300 steps of collisions.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_scene_moves_the_same_after_other_scenes_played_in_the_same_game()
    {
        using var fresh = new PhysicsScene();
        var first = Hammered(fresh);

        using var scene = new PhysicsScene();
        // Earlier scenes fill the world with bodies and contacts that come and go.
        for (var round = 0; round < 3; round++)
        {
            // The rounds use 12, 21 and 30 crates, so the world has grown and emptied by different
            // amounts before the measured run.
            scene.Harness.LoadScene($"Earlier {round}", _ => Pile(12 + round * 9));
            scene.Run(90);
        }
        // Loading an empty scene clears the last pile, so Hammered starts with the same objects as
        // in the fresh world.
        scene.Harness.LoadScene("Again", _ => { });
        var again = Hammered(scene);

        Assert.Equal(first, again);
    }

    [Fact]
    public void A_body_kept_across_scenes_goes_on_moving_and_meets_the_new_scenes_colliders()
    {
        using var scene = new PhysicsScene();
        scene.Harness.LoadScene("First", _ => PhysicsScene.Floor());
        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f));
        // Keeps the ball, with its body and velocity, through the load that replaces the first
        // floor.
        EngineObject.DontDestroyOnLoad(ball.GameObject);
        ball.Velocity = new Vector3(3f, 0f, 0f);
        scene.Run(10);
        var before = ball.Transform.Position;

        // The next scene's floor lies a little lower: the ball drops onto it and rolls on.
        scene.Harness.LoadScene("Second", _ => PhysicsScene.Floor(top: -0.2f));
        scene.Run(60);

        Assert.True(ball.Transform.Position.X > before.X + 2f, $"ball at {ball.Transform.Position} after {before}");
        // The new floor's top is at -0.2, so a ball of radius 0.5 rests at 0.3.
        Assert.InRange(ball.Transform.Position.Y, 0.29f, 0.31f);
    }

    /// <summary>
    /// Fills a scene with three slightly uneven, overlapping tiles for each crate, crates stacked
    /// in layers of four, and a ball rolling at them, so that many contacts begin and end.
    /// </summary>
    private static void Pile(int count)
    {
        for (var i = 0; i < count * 3; i++)
            PhysicsScene.Box($"Tile {i}", new Vector3(i * 1.3f - 20f, -0.5f - (i % 5) * 0.01f, (i % 7) * 1.1f - 3f), new Vector3(1.3f + (i % 3) * 0.2f, 1f, 1.1f));
        for (var i = 0; i < count; i++)
        {
            // The division is between integers and gives the layer: crate 5 has column 1, layer 1
            // and row 2, so it sits at (0.7, 1.3, 1).
            var box = PhysicsScene.Box($"Crate {i}", new Vector3(i % 4 * 0.7f, 0.5f + i / 4 * 0.8f, i % 3 * 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
            box.AddComponent<Rigidbody>();
        }
        PhysicsScene.Ball(new Vector3(-3f, 0.5f, 0f)).Velocity = new Vector3(6f, 0f, 0f);
    }

    /// <summary>A ball rolling over tiles into crates, knocked sideways by a swinging kinematic hammer on the way.</summary>
    private static Vector3[] Hammered(PhysicsScene scene)
    {
        for (var i = 0; i < 10; i++)
            PhysicsScene.Box($"Tile {i}", new Vector3(i * 2f, -0.5f, 0f), new Vector3(2f, 1f, 6f));
        var bodies = new List<Rigidbody> { PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f)) };
        for (var i = 0; i < 4; i++)
            bodies.Add(PhysicsScene.Box($"Crate {i}", new Vector3(12f + i * 1.5f, 0.5f, 0.3f * i), new Vector3(0.6f, 0.6f, 0.6f)).AddComponent<Rigidbody>());
        var hammer = PhysicsScene.Box("Hammer", new Vector3(6f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f)).AddComponent<Rigidbody>();
        hammer.IsKinematic = true;
        for (var step = 0; step < 300; step++)
        {
            bodies[0].AddForce(new Vector3(4f, 0f, 0f), ForceMode.Acceleration);
            // The first target is the hammer's starting place, z = 3, so it doesn't jump. A full
            // swing takes about 105 steps and it first crosses the ball's line near step 26.
            hammer.MovePosition(new Vector3(6f, 0.6f, 3f * MathF.Cos(step * 0.06f)));
            scene.Run();
        }
        // The ball comes first because the loop pushes bodies[0]; the hammer is added only now so
        // that its final place is compared too.
        bodies.Add(hammer);
        return [.. bodies.Select(b => b.Transform.Position)];
    }

    private static Vector3[] Simulate()
    {
        using var scene = new PhysicsScene();
        for (var i = 0; i < 10; i++)
            PhysicsScene.Box($"Tile {i}", new Vector3(i * 2f, -0.5f, 0f), new Vector3(2f, 1f, 6f));
        var bodies = new List<Rigidbody> { PhysicsScene.Ball(new Vector3(0f, 0.5f, 0f)) };
        for (var i = 0; i < 6; i++)
        {
            // Every other piece starts 1.2 higher and falls, so there are landings as well as
            // pushes for the two runs to agree on.
            var piece = PhysicsScene.Box($"Piece {i}", new Vector3(4f + i * 1.5f, 0.5f + (i % 2) * 1.2f, 0.2f * i), new Vector3(0.6f, 0.6f, 0.6f));
            bodies.Add(piece.AddComponent<Rigidbody>());
        }
        for (var step = 0; step < 300; step++)
        {
            bodies[0].AddForce(new Vector3(3f, 0f, MathF.Sin(step * 0.05f)), ForceMode.Acceleration);
            // Six upward knocks, at steps 0 to 250, make the ball leave the tiles and land again.
            if (step % 50 == 0)
                bodies[0].AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
            scene.Run();
        }
        return [.. bodies.Select(b => b.Transform.Position)];
    }

    /// <summary>
    /// Rolls a ball at speed 8 from a box ending at x = 5 onto one whose top is higher by the
    /// ledge, and returns its speed along x once it reaches x = 8.
    /// </summary>
    private static float SpeedAfterCrossing(float ledge)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Near", new Vector3(2.5f, -0.5f, 0f), new Vector3(5f, 1f, 4f));
        PhysicsScene.Box("Far", new Vector3(10f, -0.5f + ledge, 0f), new Vector3(10f, 1f, 4f));
        var ball = SettledBall(scene, new Vector3(1f, Radius, 0f), CollisionDetectionMode.Discrete, out _);
        ball.Velocity = new Vector3(8f, 0f, 0f);
        ball.AngularVelocity = new Vector3(0f, 0f, -8f / Radius);
        // Nothing pushes the ball from here on and its spin isn't damped, so a loss of speed comes
        // from the crossing.
        ball.AngularDrag = 0f;
        while (ball.Transform.Position.X < 8f)
            scene.Run();
        return ball.Velocity.X;
    }

    /// <summary>
    /// Presses a ball onto the ground until it rests, gives its height in rest, then sends it along
    /// +x already rolling. The ground must be in place beforehand with its top at y = 0.
    /// </summary>
    private static Rigidbody SettledBall(PhysicsScene scene, Vector3 position, CollisionDetectionMode mode, out float rest, float speed = 8f)
    {
        var ball = PhysicsScene.Ball(position);
        ball.CollisionDetectionMode = mode;
        // Rolling at speed 8 needs a spin of 8 / 0.5 = 16, more than the default limit of 7, which
        // would make the ball slide.
        ball.MaxAngularVelocity = 85f;
        for (var i = 0; i < 30; i++)
        {
            // The same extra pull as in Push, so the ball sinks in here as far as it will while
            // rolling and rest is a fair reference.
            ball.AddForce(new Vector3(0f, -40f, 0f), ForceMode.Acceleration);
            scene.Run();
        }
        rest = ball.Transform.Position.Y;
        // The ball may sink up to 3 cm but hardly float; a ball that missed the ground or hasn't
        // settled fails here.
        Assert.InRange(rest, Radius - 0.03f, Radius + 0.001f);
        ball.Velocity = new Vector3(speed, 0f, 0f);
        // Rolling towards +x is a turn about -z, with a spin of speed / radius, so the ball starts
        // without slipping.
        ball.AngularVelocity = new Vector3(0f, 0f, -speed / Radius);
        return ball;
    }

    /// <summary>
    /// Drives the ball until it reaches the given x and returns its height after each step. The
    /// limit of 2000 ends the loop if the ball gets stuck.
    /// </summary>
    private static List<float> Roll(PhysicsScene scene, Rigidbody ball, float until)
    {
        var heights = new List<float>();
        while (ball.Transform.Position.X < until && heights.Count < 2000)
        {
            Push(ball);
            scene.Run();
            heights.Add(ball.Transform.Position.Y);
        }
        return heights;
    }

    /// <summary>The player's drag: a small velocity change along the track each step, and the game's extra gravity pressing the ball down.</summary>
    private static void Push(Rigidbody ball, float push = 0.05f)
    {
        ball.AddForce(new Vector3(0f, -40f, 0f), ForceMode.Acceleration);
        ball.AddForce(new Vector3(push, 0f, 0f), ForceMode.VelocityChange);
        // The spin grows by push / radius, which is 2 × push for a radius of 0.5, so the push
        // itself causes no slipping: 0.05 of speed goes with 0.1 of spin.
        ball.AddTorque(new Vector3(0f, 0f, -2f * push), ForceMode.VelocityChange);
    }

    private const float RampRise = 0.5f;

    /// <summary>Flat from x = 0 to 10, a smooth rise to x = 16 (gentle enough not to launch the ball), flat again to x = 26; 4 units wide.</summary>
    internal static float SurfaceHeight(float x) =>
        x <= 10f ? 0f : x >= 16f ? RampRise : (1f - MathF.Cos((x - 10f) / 6f * MathF.PI)) * 0.5f * RampRise;

    /// <summary>
    /// Builds the surface of SurfaceHeight as a grid: 52 columns of 0.5 cover x = 0 to 26 and 4
    /// rows cover z = -2 to 2, which makes 265 vertices and 416 triangles.
    /// </summary>
    internal static (Vector3[] Vertices, int[] Indices) RampMesh()
    {
        const int columns = 52;
        const int rows = 4;
        var vertices = new List<Vector3>();
        for (var i = 0; i <= columns; i++)
        {
            var x = i * 0.5f;
            for (var j = 0; j <= rows; j++)
                vertices.Add(new Vector3(x, SurfaceHeight(x), j - 2f));
        }
        var indices = new List<int>();
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                // Vertices are stored column by column, five to each, so b is a's neighbour one
                // column further along x.
                var a = i * (rows + 1) + j;
                var b = a + rows + 1;
                // For i = 1 and j = 2, a is 7 and b is 12, giving the triangles 7, 8, 12 and 12,
                // 8, 13. Both turn the same way, with their right-handed normals pointing up.
                indices.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        }
        return ([.. vertices], [.. indices]);
    }
}
