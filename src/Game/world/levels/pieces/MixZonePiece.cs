using Quenlo.Essentials.Audio;

/// <summary>
/// "mixZone": a sound zone, a sphere of <see cref="Radius"/> round <see cref="PlacedPiece.At"/> in
/// which the game's mix blends toward the snapshot <see cref="Snapshot"/> of the mix file the nearer
/// the ball is to its middle, and back to the normal sound at its rim and once the ball is out.
/// </summary>
public sealed class MixZonePiece : PlacedPiece
{
    public float Radius { get; set; } = 10f;

    /// <summary>The mix's snapshot heard in the middle (e.g. "Beam").</summary>
    public string Snapshot { get; set; } = "";

    /// <summary>Seconds each blend step takes.</summary>
    public float Transition { get; set; } = 0.15f;

    public override string? Check() =>
        Positive("radius", Radius) ?? Within("radius", Radius, 0f, 500f)
        ?? (string.IsNullOrWhiteSpace(Snapshot) ? "snapshot must name a snapshot of the mix" : null)
        ?? Within("transition", Transition, 0f, 10f);

    internal override void Build(LevelBuild build)
    {
        var zone = build.Part("Mix Zone " + Snapshot, At, Yaw);
        var blend = zone.AddComponent<SnapshotBlend>();
        blend.EffectRange = Radius;
        blend.transitionDuration = Transition;
        zone.AddComponent<SceneMixLink>().InnerSnapshot = Snapshot;
    }
}
