using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// "tube": a see-through tube that carries the ball over <see cref="Length"/> of nothing, arching
/// <see cref="Height"/> above the straight line and ending <see cref="Rise"/> higher and
/// <see cref="Side"/> to the right. The ball rolls onto a short deck into the mouth, rides inside at
/// <see cref="Speed"/>, watched from the ride's camera, and hops out onto the next piece two units
/// past the tube's end, where the cursor ends.
/// </summary>
public sealed class TubePiece : TrackPiece
{
    /// <summary>The deck before the mouth.</summary>
    public const float DeckLength = 4f;

    /// <summary>How far onto the next piece the ball lands.</summary>
    public const float LandAhead = 2f;

    public const float TubeRadius = 1.1f;

    public float Length { get; set; } = 20f;

    public float Height { get; set; } = 4f;

    public float Rise { get; set; }

    public float Side { get; set; }

    public float Speed { get; set; } = 14f;

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"tube deck {DeckLength}");

    /// <summary>The deck's floor (the ride itself lays none).</summary>
    public override PathFrame[] Path() => MeshShapes.StraightPath(DeckLength, 1);

    public override LevelCursor End(LevelCursor start) => start.Moved(new Vector3(Side, Rise, DeckLength + Length));

    public override string? Check() =>
        Positive("length", Length) ?? Within("length", Length, 4f, 200f) ?? Within("height", Height, 0f, 40f)
        ?? Within("rise", Rise, -40f, 40f) ?? Within("side", Side, -60f, 60f) ?? Positive("speed", Speed) ?? Within("speed", Speed, 1f, 60f)
        ?? (Coins != 0 ? "coins must be 0: a tube holds no coins" : null) ?? base.Check();

    /// <summary>The line of the ball's centre through the tube, from the mouth to the end, in the cursor's frame.</summary>
    public PathFrame[] RidePath()
    {
        const int samples = 32;
        var points = new Vector3[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            var t = i / (float)samples;
            var arch = Height * MathF.Sin(MathF.PI * t);
            var ease = t * t * (3f - 2f * t);
            points[i] = new Vector3(Side * ease, LevelFile.BallRadius + Rise * ease + arch, DeckLength + Length * t);
        }
        var path = new PathFrame[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            var ahead = points[Math.Min(i + 1, samples)] - points[Math.Max(i - 1, 0)];
            path[i] = new PathFrame(points[i], QuaternionUtil.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY));
        }
        return path;
    }

    internal override void Build(LevelBuild build)
    {
        var start = build.Cursor;
        base.Build(build);
        var ride = RidePath();
        var root = build.Part("Tube Ride", Vector3.Zero, at: start);
        var kit = build.Kit;
        var accent = build.Palette.Accent;
        var mesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"tube {Length} {Height} {Rise} {Side}"), () => MeshShapes.Tube(ride, TubeRadius, 0.12f, 24, 3f));
        var glass = kit.Material($"tube glass {accent}", () => new Material("Tube Glass", new Color(accent.R, accent.G, accent.B, 0.42f)) { Smoothness = 0.9f });
        LevelBuild.Draw(root, mesh, glass);
        build.Encompass(root, mesh.Bounds);

        var carrier = LevelBuild.Child(root, "Ride Carrier", ride[0].Position, ride[0].Rotation);
        var land = LevelBuild.Child(root, "Landing", new Vector3(Side, Rise + LevelFile.BallRadius, DeckLength + Length + LandAhead));
        var middle = ride[ride.Length / 2].Position;
        var cameraAt = LevelBuild.Child(root, "Ride Camera", middle + new Vector3(-Length * 0.35f - 4f, Height + 6f, -Length * 0.6f));
        var rideCamera = cameraAt.AddComponent<VirtualCamera>();
        rideCamera.Priority = 30;
        rideCamera.LookAt = carrier.Transform;
        rideCamera.Aim = new AimComposer { HorizontalDamping = 0.05f, VerticalDamping = 0.05f };
        cameraAt.SetActive(false);

        var tube = root.AddComponent<TubeTrack>();
        tube.PlayerParent = carrier.Transform;
        tube.PlayerLandPos = land.Transform;
        tube.CameraPos = cameraAt.Transform;
        var motion = root.AddComponent<TubeRide>();
        motion.Tube = tube;
        motion.Path = ride;
        motion.Speed = Speed;
        motion.RideCamera = cameraAt;
        // Method groups on the level's own objects: copies of the level bind to their own copies.
        tube.OnRide.AddListener(motion.Begin);
        tube.OnLand.AddListener(motion.Landed);

        var mouth = build.Part("Tube Mouth", new Vector3(0f, 0.9f, DeckLength - 0.9f), at: start);
        var entry = mouth.AddComponent<EventTrigger>();
        entry.BoxSize = new Vector3(WidthIn(build.File), 1.8f, 1.2f);
        entry.TargetTag = kit.Tag(AllTags.Player);
        entry.TriggerOneTimeOnly = true;
        entry.OnTriggerEvent.AddListener(tube.RideOnCoaster);
        build.Encompass(start.ToLevel(new Vector3(Side, Rise, DeckLength + Length)));
    }
}
