/*
 * Builds a jump pad from a tagged trigger box and two thin visible slabs, then hands the object
 * and its force to LevelWorld.AttachJumpPad. The slabs get no collider here; the trigger is the
 * pad's only one.
 */
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>"jumpPad": a pad on the floor at <see cref="PlacedPiece.At"/> that throws the ball up with <see cref="Force"/>.</summary>
public sealed class JumpPadPiece : PlacedPiece
{
    public float Force { get; set; } = 10f;

    /// <summary>Side of the square pad.</summary>
    public float Size { get; set; } = 2.4f;

    public override string? Check() => Positive("force", Force) ?? Within("force", Force, 0f, 60f) ?? Positive("size", Size) ?? Within("size", Size, 0f, 20f);

    internal override void Build(LevelBuild build)
    {
        var pad = build.Part("Jump Pad", At, Yaw);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Half the box's height, so the trigger reaches from the floor to 0.8 above it.
        trigger.Center = new Vector3(0f, 0.4f, 0f);
        trigger.Size = new Vector3(Size, 0.8f, Size);
        build.Tag(pad, AllTags.Jump);

        var kit = build.Kit;
        var plate = LevelBuild.Child(pad, "Pad Plate", new Vector3(0f, 0.04f, 0f));
        LevelBuild.Draw(plate, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"pad {Size}"), () => Mesh.Cube(new Vector3(Size, 0.08f, Size))), LevelLooks.SpeedArrows(build));
        // The rim is 0.15 wider than the plate on each side and its top lies at 0.04, below the
        // plate's 0.08, so it shows as a border.
        var rim = LevelBuild.Child(pad, "Pad Rim", new Vector3(0f, 0.02f, 0f));
        LevelBuild.Draw(rim, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"pad rim {Size}"), () => Mesh.Cube(new Vector3(Size + 0.3f, 0.04f, Size + 0.3f))), LevelLooks.Paint(kit, LevelLooks.Hazard));

        LevelWorld.AttachJumpPad(pad, Force);
    }
}
