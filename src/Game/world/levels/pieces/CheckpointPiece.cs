/*
 * Builds a checkpoint as one gate object carrying a tagged trigger box, with the respawn point,
 * floor line, poles and two sets of flags as its children. Both sets stand in the same place and
 * only the waiting one starts active. The finished parts go to LevelWorld.AttachCheckpoint, which
 * comes last because it needs them all.
 */
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// "checkpoint": a line across the track at <see cref="PlacedPiece.At"/> between two flag poles. Crossing it
/// saves the respawn point just past the line; its white flags turn green with a burst of confetti.
/// </summary>
public sealed class CheckpointPiece : PlacedPiece
{
    /// <summary>Width of the line; 0 takes the level's track width.</summary>
    public float Width { get; set; }

    public override string? Check() => Within("width", Width, 0f, 60f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var width = Width > 0f ? Width : build.File.Width;
        var gate = build.Part("Checkpoint", At, Yaw);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        // Half a unit wider than the line on each side: a width of 6 gives a box 7 across, from
        // the floor to 3 up.
        trigger.Size = new Vector3(width + 1f, 3f, 1.2f);
        build.Tag(gate, AllTags.Checkpoint);

        // Lifted by the ball's radius plus 0.05, so a ball centred here clears the floor slightly.
        var respawn = LevelBuild.Child(gate, "Respawn Point", new Vector3(0f, LevelFile.BallRadius + 0.05f, 0f));
        var line = LevelBuild.Child(gate, "Checkpoint Line", new Vector3(0f, 0.01f, 0f));
        LevelBuild.Draw(line, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"line {width}"), () => Mesh.Cube(new Vector3(width, 0.02f, 0.6f))), LevelLooks.Checker(kit));

        // Keeps the poles just outside the trigger: at width 6 they stand at 3.6, while the box
        // ends at 3.5.
        var poleX = width * 0.5f + 0.6f;
        var pole = kit.Mesh("pole", () => Mesh.Cylinder(0.09f, 3.2f, 12));
        var pennant = kit.Mesh("pennant", () => LevelMeshes.Pennant(1.1f, 0.7f));
        var before = LevelBuild.Child(gate, "Flags Before", Vector3.Zero);
        var after = LevelBuild.Child(gate, "Flags After", Vector3.Zero);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            LevelBuild.Draw(LevelBuild.Child(gate, "Pole", new Vector3(side * poleX, 1.6f, 0f)), pole, LevelLooks.Paint(kit, LevelLooks.Pole, 0.5f));
            // Pennants point inward, over the track.
            var turn = QuaternionUtil.Euler(0f, side > 0f ? 180f : 0f, 0f);
            LevelBuild.Draw(LevelBuild.Child(before, "Flag", new Vector3(side * poleX, 3.15f, 0f), turn), pennant, Flag(kit, "flag waiting", Color.FromHex("#F1F3F5"), Color.Black));
            LevelBuild.Draw(LevelBuild.Child(after, "Flag", new Vector3(side * poleX, 3.15f, 0f), turn), pennant, Flag(kit, "flag reached", Color.FromHex("#2EC4B6"), Color.FromHex("#0B4F4A")));
        }
        var burst = LevelBuild.Child(after, "Checkpoint Confetti", new Vector3(0f, 1f, 0f)).AddComponent<ParticleEffect>();
        ParticlePresets.Confetti(burst);
        burst.PlayOnAwake = true;
        burst.BurstCount = 60;
        burst.Duration = 0.5f;
        burst.Speed = 9f;
        // The confetti plays on awake and hangs under this group, so the group must start inactive
        // or the burst would not wait for the crossing.
        after.SetActive(false);

        LevelWorld.AttachCheckpoint(gate, respawn.Transform, before, after);
    }

    /// <summary>
    /// The name is the only key given to the kit, so one name must keep one colour and glow.
    /// </summary>
    private static Material Flag(LevelKit kit, string name, Color color, Color glow) =>
        kit.Material(name, () => new Material(name, color) { DoubleSided = true, Emission = glow, Smoothness = 0.2f });
}
