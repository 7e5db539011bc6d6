using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Runs the physics library once, in a small world of its own, before the first scene plays: the
/// library's first mesh, first shapes in its tree and first step pay for code and types used for
/// the first time (several milliseconds each even when precompiled), and a level's activation frame
/// would otherwise pay for them all at once. The world is thrown away; nothing of it reaches a scene.
/// </summary>
internal static class LibraryWarmup
{
    private static int s_done;

    /// <summary>Once per process; later calls return at once.</summary>
    public static void Run()
    {
        foreach (var _ in Steps())
        {
        }
    }

    /// <summary>
    /// The same work in six parts, a part a step, for a caller that spreads it over frames; once per
    /// process (a later call, or <see cref="Run"/> while the parts are under way, does nothing).
    /// </summary>
    public static IEnumerable<object?> Steps()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0)
            yield break;
        using var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        yield return null;
        AddGround(world);
        yield return null;
        // First a step with a body falling clear of everything, then one with it resting on the
        // ground's triangles, then on its box too, then one with a second body against both: each
        // adds the code of its first contacts.
        var sphere = AddBody(world, new SphereShape(0.5f), new JVector(0f, 5f, 0f));
        world.Step(0.02f, multiThread: false);
        yield return null;
        sphere.Position = new JVector(3f, 0.49f, 0f);
        world.Step(0.02f, multiThread: false);
        yield return null;
        sphere.Position = new JVector(0f, 0.49f, 0f);
        world.Step(0.02f, multiThread: false);
        yield return null;
        AddBody(world, new TransformedShape(new BoxShape(new JVector(1f)), new JVector(0f, 0.1f, 0f), JMatrix.Identity), new JVector(0.95f, 0.39f, 0f));
        for (var i = 0; i < 2; i++)
            world.Step(0.02f, multiThread: false);
        // The engine's own queries of the library's tree.
        var hits = new List<IDynamicTreeProxy>();
        var collector = new ProxyCollector(hits);
        world.DynamicTree.Query(ref collector, new JBoundingBox(new JVector(-1f), new JVector(1f)));
        world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
    }

    /// <summary>A static floor of two triangles, built as the engine builds mesh colliders.</summary>
    private static void AddGround(World world)
    {
        Vector3[] vertices = [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)];
        int[] indices = [0, 1, 2, 0, 2, 3];
        var mesh = TriangleMesh.Create<Vector3>(vertices, indices, ignoreDegenerated: true);
        var ground = world.CreateRigidBody();
        for (var i = 0; i < mesh.Indices.Length; i++)
            ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        ground.AddShape(new BoxShape(new JVector(1f)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
    }

    private static RigidBody AddBody(World world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.Position = position;
        body.AddShape(shape);
        return body;
    }
}
