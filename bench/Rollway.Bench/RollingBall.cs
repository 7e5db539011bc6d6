using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Bench;

/// <summary>
/// The player's ball at play: the ball from its template with its controller, contact handler,
/// follow camera and rolling sound, steered by drags on a full-screen touch area along a long
/// straight, with the coin magnet following it, a tracker on it and the scene's managers in place.
/// Each frame runs the whole frame loop headless. The straight is one piece (what the ball's own
/// components cost) and then 400 pieces (the contacts met at every seam come on top).
/// </summary>
public static class RollingBall
{
    private const int Pieces = 400;
    private const float PieceLength = 10f;

    public static BenchmarkReport Run()
    {
        var one = Measure(pieces: 1);
        var many = Measure(Pieces);
        return new BenchmarkReport("Rolling ball steered by drags (magnet, follow camera, rolling sound)",
        [
            ("median frame (one piece)", $"{one.Median:F1} µs"),
            ("99th percentile frame (one piece)", $"{one.P99:F1} µs"),
            ("allocated per frame (one piece)", $"{one.Bytes:F1} B (target 0)"),
            ($"median frame ({Pieces} pieces)", $"{many.Median:F1} µs"),
            ($"99th percentile frame ({Pieces} pieces)", $"{many.P99:F1} µs"),
            ($"allocated per frame ({Pieces} pieces)", $"{many.Bytes:F1} B (contacts with new pieces)"),
            ("distance rolled in each run", $"{one.Distance:F0} and {many.Distance:F0} units"),
        ], one.Bytes == 0 && one.OnTrack && many.OnTrack);
    }

    private static (double Median, double P99, double Bytes, float Distance, bool OnTrack) Measure(int pieces)
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        GameContent.Register(runtime);
        PlayerReference ball = null!;
        runtime.Scenes.Register("Ball", _ => ball = Build(runtime, pieces));
        runtime.Scenes.LoadScene("Ball");
        var host = new HeadlessHost(runtime);
        host.RunFrames(3);
        ball.PlayerController.AllowMovement();
        ball.PlayerController.PlayRollingSound = true;

        var finger = new Vector2(270f, 100f);
        input.MovePointer(finger);
        input.PressPointer();
        var (median, p99, bytes) = FrameStats.Measure(() =>
        {
            // Up the screen while slower than 12 units a second, a little sideways back to the middle.
            var velocity = ball.Rigidbody.Velocity;
            var side = Math.Clamp(-ball.Transform.Position.X * 15f - velocity.X * 8f, -6f, 6f);
            finger += new Vector2(side, velocity.Z < 12f ? 3f : 0f);
            if (finger.Y > 850f)
            {
                input.ReleasePointer();
                host.Step();
                finger = new Vector2(270f, 100f);
                input.PressPointer();
            }
            input.MovePointer(finger);
            host.Step();
        }, warmupFrames: 3000, measuredFrames: 2000);

        var travelled = ball.Transform.Position.Z;
        return (median, p99, bytes, travelled, travelled < Pieces * PieceLength && ball.Transform.Position.Y > 0f);
    }

    private static PlayerReference Build(Runtime runtime, int pieces)
    {
        var depot = new GameObject("ScriptDepot").AddComponent<ScriptDepot>();
        depot.GameRules = new GameRules { LifeRules = new GameRules.LifeRule { TotalLife = 3 }, CoinConversion = 1, WinAnimDuration = 2f };
        depot.GameManager = depot.AddComponent<GameManager>();
        depot.UIManager = depot.AddComponent<UIManager>();
        depot.ActionManager = depot.AddComponent<ActionManager>();

        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        audio.m_sfxAudioSource = audio.AddComponent<AudioSource>();

        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraDirector>();

        var length = Pieces * PieceLength / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var piece = new GameObject($"Track {i}") { Layer = GameLayers.GroundLayer };
            piece.Transform.Position = new Vector3(0f, -0.5f, (i + 0.5f) * length - 5f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, length);
            piece.AddComponent<TagComponent>().Tag = new Tag(AllTags.Platform);
        }

        var ball = WorldTemplates.CreateBall(runtime, new Vector3(0f, 0.5f, 0f))!;
        depot.PlayerReference = ball;
        var magnet = EngineObject.Instantiate(runtime.Content.Load<GameObject>(GameManager.MAGNET_PATH)!).GetComponent<Magnet>()!;
        magnet.Player = ball.Transform;
        new GameObject("Arrow").AddComponent<PlayerTracker>().AllowBillboard = true;

        var canvas = UIBuilder.CreateCanvas("HUD");
        PlayerInputHandler.CreateTouchArea(canvas.Transform, ball.PlayerController);
        return ball;
    }
}
