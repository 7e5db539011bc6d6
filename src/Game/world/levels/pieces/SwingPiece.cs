/*
 * Assembles a gantry of two posts and a beam, and a hammer that swings beneath it. The arm and
 * head are children of the "Swing" pivot, so turning that one object carries both. Build sets the
 * pivot at one extreme of the swing and hands the other extreme to anim_moveAtoB, which does the
 * moving.
 */
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// "swing": a hammer hanging from a gantry over the track at <see cref="PlacedPiece.At"/>, swinging
/// across it from <see cref="Angle"/> left to <see cref="Angle"/> right in <see cref="Time"/> seconds
/// each way, after <see cref="Delay"/> seconds. Its head knocks the ball aside (and clangs).
/// </summary>
public sealed class SwingPiece : PlacedPiece
{
    /// <summary>The pivot's height above the floor.</summary>
    public float Height { get; set; } = 6.5f;

    public float Angle { get; set; } = 40f;

    public float Time { get; set; } = 1.4f;

    public float Delay { get; set; }

    /// <summary>The gantry's span (the track's width and a little).</summary>
    public float Span { get; set; } = 6f;

    /// <summary>
    /// The lower limit of 1.5 on Height leaves the arm 0.4 long, since Build takes 1.1 off it.
    /// </summary>
    public override string? Check() =>
        Within("height", Height, 1.5f, 20f) ?? Within("angle", Angle, 5f, 85f) ?? Positive("time", Time) ?? Within("time", Time, 0.2f, 20f)
        ?? Within("delay", Delay, 0f, 60f) ?? Within("span", Span, 2f, 40f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var metal = LevelLooks.Paint(kit, LevelLooks.Hazard, 0.8f);
        var frame = LevelLooks.Striped(kit, build.Palette.Wall);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each post is centred at half its own height so that it stands on the floor: at
            // Height 6.5 it is 6.9 tall with its centre at 3.45.
            var post = build.Part("Swing Post", At + new Vector3(side * Span * 0.5f, (Height + 0.4f) * 0.5f, 0f), Yaw, GameLayers.GroundLayer);
            var size = new Vector3(0.35f, Height + 0.4f, 0.35f);
            post.AddComponent<BoxCollider>().Size = size;
            var mesh = kit.Mesh(Key("box", size), () => Mesh.Cube(size));
            LevelBuild.Draw(post, mesh, frame);
            build.Encompass(post, mesh.Bounds);
        }
        // The extra 0.35 is one post's thickness, which brings the beam's ends flush with the
        // posts' outer faces.
        var beamSize = new Vector3(Span + 0.35f, 0.35f, 0.35f);
        var beam = build.Part("Swing Beam", At + new Vector3(0f, Height + 0.4f, 0f), Yaw, GameLayers.GroundLayer);
        LevelBuild.Draw(beam, kit.Mesh(Key("box", beamSize), () => Mesh.Cube(beamSize)), frame);

        // The rotation below is assigned whole, so it must include the cursor's heading as well as
        // Yaw. RotNext reuses this heading, leaving only the tilt to change, from -Angle to Angle.
        var heading = build.Cursor.Heading + Yaw;
        var pivot = build.Part("Swing", At + new Vector3(0f, Height, 0f), Yaw, GameLayers.GroundLayer);
        pivot.Transform.Rotation = QuaternionUtil.Euler(0f, heading, -Angle);
        var body = pivot.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Hanging straight down, the head's centre is 0.65 above the floor whatever the Height:
        // 6.5 - 5.4 - 0.45. Half its 1.1 height leaves 0.1 of clearance.
        var armLength = Height - 1.1f;
        var armSize = new Vector3(0.25f, armLength, 0.25f);
        var arm = LevelBuild.Child(pivot, "Swing Arm", new Vector3(0f, -armLength * 0.5f, 0f), layer: GameLayers.GroundLayer);
        build.MayOcclude(LevelBuild.Draw(arm, kit.Mesh(Key("box", armSize), () => Mesh.Cube(armSize)), metal), 0.4f);
        var headSize = new Vector3(1.1f, 1.1f, 1.6f);
        var head = LevelBuild.Child(pivot, "Swing Head", new Vector3(0f, -armLength - 0.45f, 0f), layer: GameLayers.GroundLayer);
        head.AddComponent<BoxCollider>().Size = headSize;
        build.MayOcclude(LevelBuild.Draw(head, kit.Mesh(Key("box", headSize), () => Mesh.Cube(headSize)), LevelLooks.Striped(kit, Color.FromHex("#E63946"))), 0.9f);
        build.Tag(head, AllTags.Metal);

        var swing = pivot.AddComponent<anim_moveAtoB>();
        swing.RotNext = new Vector3(0f, heading, Angle);
        swing.time_ = Time;
        swing._startDelay = Delay;
    }

    /// <summary>
    /// WallPiece and WaterPiece write their box keys in this same format, also for Mesh.Cube, so
    /// the format and the mesh must stay in step.
    /// </summary>
    private static string Key(string kind, Vector3 size) => string.Create(CultureInfo.InvariantCulture, $"{kind} {size.X} {size.Y} {size.Z}");
}
