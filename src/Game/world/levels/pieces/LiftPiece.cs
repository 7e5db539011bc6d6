using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// "lift": a deck <see cref="Length"/> deep that waits at the cursor, then carries the ball by
/// <see cref="Move"/> (in the cursor's frame: up to climb, ahead to ferry across) and back, taking
/// <see cref="Travel"/> seconds each way and pausing <see cref="Pause"/> at each end. The cursor
/// ends at the far edge of the deck's moved position.
/// </summary>
public sealed class LiftPiece : TrackPiece
{
    public float Length { get; set; } = 5f;

    public Vector3 Move { get; set; } = new(0f, 4f, 0f);

    public float Travel { get; set; } = 3f;

    public float Pause { get; set; } = 2f;

    /// <summary>Seconds into its cycle the lift starts.</summary>
    public float Delay { get; set; }

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"lift {Length}");

    /// <summary>The deck's middle at its two stops: where a riding ball boards and leaves.</summary>
    public override PathFrame[] Path() =>
    [
        new(new Vector3(0f, 0f, Length * 0.5f), Quaternion.Identity),
        new(Move + new Vector3(0f, 0f, Length * 0.5f), Quaternion.Identity),
    ];

    public override LevelCursor End(LevelCursor start) => start.Moved(Move + new Vector3(0f, 0f, Length));

    public override string? Check() =>
        Positive("length", Length) ?? Within("length", Length, 0f, 40f) ?? Positive("travel", Travel) ?? Within("travel", Travel, 0f, 60f)
        ?? Within("pause", Pause, 0f, 60f) ?? Within("delay", Delay, 0f, 600f) ?? (Move.Length() is >= 0.5f and <= 100f ? null : $"move must be 0.5 to 100 long, not {Move.Length()}")
        ?? (Coins != 0 ? "coins must be 0: a lift holds no coins" : null) ?? base.Check();

    internal override void Build(LevelBuild build)
    {
        var width = WidthIn(build.File);
        var start = build.Cursor;
        var deck = build.Part("Lift", new Vector3(0f, 0f, Length * 0.5f), layer: GameLayers.LiftLayer);
        var body = deck.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = deck.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -LevelLooks.TrackThickness * 0.5f, 0f);
        box.Size = new Vector3(width, LevelLooks.TrackThickness, Length);

        var palette = build.Palette;
        var key = string.Create(CultureInfo.InvariantCulture, $"lift {Length} w{width} {palette.Accent}");
        PathFrame[] path = [new(new Vector3(0f, 0f, -Length * 0.5f), Quaternion.Identity), new(new Vector3(0f, 0f, Length * 0.5f), Quaternion.Identity)];
        var mesh = build.Kit.Mesh(key, () => LevelMeshes.Slab(path, width, LevelLooks.TrackThickness, palette.Accent, LevelLooks.Hazard));
        LevelBuild.Draw(deck, mesh, LevelLooks.Floor(build.Kit));

        // The volume above the deck is what the ball rides: entering it parents the ball to the lift.
        var volume = LevelBuild.Child(deck, "Lift Volume", new Vector3(0f, 0.9f, 0f));
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width, 1.8f, Length);
        build.Tag(volume, Quenlo.Essentials.TagSystem.AllTags.Lift);

        var motion = deck.AddComponent<LiftMotion>();
        motion.From = deck.Transform.LocalPosition;
        motion.To = start.ToLevel(Move + new Vector3(0f, 0f, Length * 0.5f));
        motion.Travel = Travel;
        motion.Pause = Pause;
        motion.Delay = Delay;
        build.Lifts.Add(motion);

        build.Encompass(deck, mesh.Bounds);
        build.Encompass(motion.To + new Vector3(0f, -LevelLooks.TrackThickness, 0f));
        build.TrackPieces++;
        build.Cursor = End(start);
    }
}
