using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// The physics step of a level-sized world (300 static boxes, a ball rolling laps over their seams,
/// 20 dynamic pieces, 50 coin triggers on the ball's path) through the engine's physics layer, and a
/// raw Jitter2 step of the same world, in alternating blocks. Both sides give the library the same
/// work: the ball's library body sweeps on neither side (the engine sweeps spheres itself, and that
/// is part of its cost), the same solver passes, damping, friction and sleep speeds.
/// </summary>
public static class PhysicsStep
{
    private const float Step = 0.02f;
    private const float LapRadius = 8f;
    private const float Speed = 8f;
    private const double Target = 1.1;

    /// <summary>The ball's listener, as the game's contact handler on the ball would be.</summary>
    private sealed class BallContacts : Component
    {
        public int Triggers { get; private set; }

        public int Collisions { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Triggers++;

        protected override void OnCollisionEnter(Collision collision) => Collisions++;
    }

    public static BenchmarkReport Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        runtime.Scenes.Register("Level", _ => BuildLevel());
        runtime.Scenes.LoadScene("Level");
        var host = new HeadlessHost(runtime, Step);
        BallContacts? ball = null;
        for (var i = 0; i < 10 && ball is null; i++)
        {
            host.Step();
            ball = EngineObject.FindObjectOfType<BallContacts>();
        }
        if (ball is null)
            throw new InvalidOperationException("the level did not load");
        var physics = runtime.Physics;
        var body = ball.GetComponent<Rigidbody>()!;
        using var raw = new RawWorld();

        void Ours()
        {
            body.AddForce(Steer(body.Position, body.Velocity), ForceMode.VelocityChange);
            physics.FixedStep(Step);
        }

        void Raw() => raw.Step();

        // Warm-up: the dynamic pieces settle and go to sleep in both worlds, the ball runs laps (every
        // tile and coin has been met, so pools and tables are grown) until tiered compilation is done.
        FrameStats.WarmUp(() =>
        {
            Ours();
            Raw();
        }, minFrames: 2000);
        var triggersBefore = ball.Triggers;
        var result = Interleaved.Measure(Ours, Raw, warmupFrames: 200, blockFrames: 500, blocks: 10);

        var radius = new Vector2(body.Position.X, body.Position.Z).Length();
        var ok = BenchLine.AtMost("physics", result.Ratio, "x", Target);
        BenchLine.Report("physics engine step", result.FirstMedianMicroseconds, "µs", "F1");
        BenchLine.Report("physics raw step", result.SecondMedianMicroseconds, "µs", "F1");
        ok &= BenchLine.AtMost("physics alloc", result.FirstBytesPerFrame, "B/step", 0, "F1");
        return new BenchmarkReport("physics step of a level-sized world (300 static boxes, 1 ball, 20 dynamic, 50 triggers)",
        [
            ("engine physics step, median", $"{result.FirstMedianMicroseconds:F1} µs"),
            ("raw Jitter2 step, median", $"{result.SecondMedianMicroseconds:F1} µs"),
            ("ratio engine / raw (median of blocks)", $"{result.Ratio:F2} (target <= {Target:F2})"),
            ("allocated per engine step (steady state)", $"{result.FirstBytesPerFrame:F1} B (target 0)"),
            ("ball: lap radius, coins met while measured", $"{radius:F2}, {ball.Triggers - triggersBefore}"),
        ], ok);
    }

    /// <summary>Keeps the ball on a circle around the origin at a steady speed (the player's steering).</summary>
    private static Vector3 Steer(Vector3 position, Vector3 velocity)
    {
        var flat = new Vector3(position.X, 0f, position.Z);
        var distance = flat.Length();
        if (distance < 1e-3f)
            return new Vector3(Speed, 0f, 0f);
        var inward = -flat / distance;
        var tangent = new Vector3(-inward.Z, 0f, inward.X);
        var target = tangent * Speed + inward * (distance - LapRadius) * 2f;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        return (target - horizontal) * 0.5f;
    }

    // ---- the level, once as scene objects and once as raw library bodies ----

    private static IEnumerable<(Vector3 Position, Vector3 Size)> Tiles()
    {
        // 15 × 20 floor tiles of 2 × 1 × 2, top face at y = 0.
        for (var i = 0; i < 15; i++)
        {
            for (var j = 0; j < 20; j++)
                yield return (new Vector3(-14f + i * 2f, -0.5f, -19f + j * 2f), new Vector3(2f, 1f, 2f));
        }
    }

    private static IEnumerable<Vector3> Pieces()
    {
        // Four stacks of five crates away from the ball's lap.
        foreach (var (x, z) in new[] { (-12f, -16f), (12f, -16f), (-12f, 16f), (12f, 16f) })
        {
            for (var k = 0; k < 5; k++)
                yield return new Vector3(x, 0.3f + k * 0.61f, z);
        }
    }

    private static IEnumerable<Vector3> Coins()
    {
        for (var k = 0; k < 50; k++)
        {
            var angle = k * MathF.Tau / 50f;
            yield return new Vector3(MathF.Cos(angle) * LapRadius, 0.6f, MathF.Sin(angle) * LapRadius);
        }
    }

    private static readonly Vector3 PieceSize = new(0.6f, 0.6f, 0.6f);
    private static readonly Vector3 CoinSize = new(0.6f, 0.6f, 0.1f);
    private static readonly Vector3 BallStart = new(LapRadius, 0.5f, 0f);

    private static void BuildLevel()
    {
        foreach (var (position, size) in Tiles())
            NewBox("Tile", position, size, trigger: false);
        foreach (var position in Pieces())
            NewBox("Crate", position, PieceSize, trigger: false).AddComponent<Rigidbody>();
        foreach (var position in Coins())
            NewBox("Coin", position, CoinSize, trigger: true);
        var ball = new GameObject("Ball");
        ball.Transform.Position = BallStart;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.MaxAngularVelocity = 85f;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.Velocity = new Vector3(0f, 0f, Speed);
        ball.AddComponent<BallContacts>();
    }

    private static GameObject NewBox(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>The same world straight on the library, with the least a game needs: triggers that do not collide.</summary>
    private sealed class RawWorld : IDisposable
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SolverIterations = (PhysicsWorld.DefaultSolverIterations, 4) };
        private readonly RigidBody _ball;

        /// <summary>The engine's default sleep threshold (0.005 m²/s²) as the library's speed limits.</summary>
        private static readonly float SleepSpeed = MathF.Sqrt(2f * 0.005f);

        public RawWorld()
        {
            _world.NarrowPhaseFilter = new TriggerFilter();
            foreach (var (position, size) in Tiles())
                Add(position, size, MotionType.Static, "tile");
            foreach (var position in Pieces())
                Add(position, PieceSize, MotionType.Dynamic, "crate");
            foreach (var position in Coins())
                Add(position, CoinSize, MotionType.Static, TriggerFilter.Trigger);
            _ball = _world.CreateRigidBody();
            _ball.DeactivationThreshold = (SleepSpeed, SleepSpeed);
            _ball.Position = new JVector(BallStart.X, BallStart.Y, BallStart.Z);
            _ball.AddShape(new SphereShape(0.5f));
            // As the engine's ball body: spheres are swept by the engine, not by the library.
            _ball.EnableCcd = false;
            _ball.Friction = 0.6f;
            _ball.Damping = (0f, 0.05f * PhysicsStep.Step);
            _ball.Velocity = new JVector(0f, 0f, Speed);
        }

        public void Step()
        {
            var p = _ball.Position;
            var v = _ball.Velocity;
            var push = Steer(new Vector3(p.X, p.Y, p.Z), new Vector3(v.X, v.Y, v.Z));
            _ball.Velocity = v + new JVector(push.X, push.Y, push.Z);
            _world.Step(PhysicsStep.Step, multiThread: false);
        }

        private void Add(Vector3 position, Vector3 size, MotionType motion, string tag)
        {
            var body = _world.CreateRigidBody();
            body.DeactivationThreshold = (SleepSpeed, SleepSpeed);
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.AddShape(new BoxShape(size.X, size.Y, size.Z));
            body.MotionType = motion;
            body.Friction = 0.6f;
            body.Damping = (0f, 0.05f * PhysicsStep.Step);
            body.Tag = tag;
        }

        public void Dispose() => _world.Dispose();
    }

    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        public const string Trigger = "trigger";
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !ReferenceEquals(shapeA.RigidBody.Tag, Trigger) && !ReferenceEquals(shapeB.RigidBody.Tag, Trigger)
            && _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
