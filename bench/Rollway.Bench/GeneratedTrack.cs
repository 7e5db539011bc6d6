using System.Globalization;
using System.Numerics;
using System.Text;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// A game of its own running one generated level: a straight track of a given number of pieces
/// with coins strung along each, built by the game's level builder (floors, rails, coin triggers,
/// spinning coin discs, the level's components), and a ball rolled along it at a steady speed,
/// taken back to the start at the end. Several can run side by side: each frame makes its game the
/// current one.
/// </summary>
public sealed class GeneratedTrack : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>Pieces of the level-scale tracks: 3,200 of them stay inside a level's ±10 km.</summary>
    public const float ShortPiece = 3f;
    private const float Speed = 8f;

    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly Rigidbody _ball;
    private readonly float _end;

    public GeneratedTrack(int pieces, int coinsPerPiece)
    {
        Pieces = pieces;
        Coins = pieces * coinsPerPiece;
        _end = pieces * ShortPiece - 6f;
        _runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        GameContent.Register(_runtime);
        var template = Build(_runtime, pieces, ShortPiece, coinsPerPiece, "Bench/Generated");
        Rigidbody? ball = null;
        _runtime.Scenes.Register("Track", _ =>
        {
            EngineObject.Instantiate(template);
            ball = NewBall();
        });
        _runtime.Scenes.LoadScene("Track");
        // One physics step per frame, as at 50 frames a second.
        _host = new HeadlessHost(_runtime, Step);
        for (var i = 0; i < 10 && ball?.Body is null; i++)
            _host.Step();
        _ball = ball ?? throw new InvalidOperationException("the generated level did not load");
        BodyCount = _runtime.Physics.BodyCount;
    }

    public int Pieces { get; }

    public int Coins { get; }

    /// <summary>Bodies in the physics world (the level's colliders and the ball).</summary>
    public int BodyCount { get; }

    /// <summary>One physics step alone, with the player's steering.</summary>
    public void PhysicsStep()
    {
        Steer();
        _runtime.Physics.FixedStep(Step);
    }

    /// <summary>One whole frame of the game (its one fixed step included), with the player's steering.</summary>
    public void Frame()
    {
        Steer();
        _host.Step();
    }

    private void Steer()
    {
        var position = _ball.Position;
        if (position.Z > _end || position.Y < -2f)
        {
            _ball.Transform.Position = new Vector3(0f, LevelFile.BallRadius, 0f);
            _ball.Velocity = new Vector3(0f, 0f, Speed);
            return;
        }
        var velocity = _ball.Velocity;
        var target = new Vector3(-position.X * 2f, 0f, Speed);
        _ball.AddForce((target - new Vector3(velocity.X, 0f, velocity.Z)) * 0.5f, ForceMode.VelocityChange);
    }

    private static Rigidbody NewBall()
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(0f, LevelFile.BallRadius, 0f);
        go.AddComponent<SphereCollider>().Radius = LevelFile.BallRadius;
        var rb = go.AddComponent<Rigidbody>();
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.MaxAngularVelocity = 85f;
        rb.Velocity = new Vector3(0f, 0f, Speed);
        return rb;
    }

    /// <summary>Builds the level template of a straight track through the game's level builder, as from a level file.</summary>
    public static GameObject Build(Runtime runtime, int pieces, float pieceLength, int coinsPerPiece, string path)
    {
        var file = Path.Combine(Path.GetTempPath(), $"rollway-bench-track-{Environment.ProcessId}-{pieces}-{coinsPerPiece}.json");
        File.WriteAllText(file, LevelJson(pieces, pieceLength, coinsPerPiece));
        try
        {
            return new LevelBuilder(runtime, new LevelKit()).Read(file, path);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string LevelJson(int pieces, float pieceLength, int coinsPerPiece)
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"format\":{LevelFile.CurrentFormat},\"name\":\"Bench {pieces}\",\"par\":60,\"width\":5,\"pieces\":[");
        for (var i = 0; i < pieces; i++)
            json.Append(CultureInfo.InvariantCulture, $"{{\"type\":\"straight\",\"length\":{pieceLength},\"coins\":{coinsPerPiece}}},");
        // The autopilot's route: a point at every piece, as the shipped levels have.
        json.Append("{\"type\":\"finish\"}],\"route\":[");
        for (var i = 0; i <= pieces; i++)
            json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{\"at\":[0,0,{i * pieceLength}],\"speed\":{Speed}}}");
        json.Append("]}");
        return json.ToString();
    }

    public void Dispose() => _runtime.Dispose();
}
