using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>"gap": nothing for <see cref="Length"/>; the next piece starts <see cref="Rise"/> higher (negative: lower). Jump it with a pad or a ramp.</summary>
public sealed class GapPiece : TrackPiece
{
    public float Length { get; set; } = 4f;

    public float Rise { get; set; }

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"gap {Length} {Rise}");

    public override PathFrame[] Path() => [new(Vector3.Zero, Quaternion.Identity), new(new Vector3(0f, Rise, Length), Quaternion.Identity)];

    public override string? Check() =>
        Positive("length", Length) ?? Within("length", Length, 0f, 60f) ?? Within("rise", Rise, -30f, 10f)
        ?? (Coins != 0 ? "coins must be 0: a gap holds no coins (put a coin arc over it)" : null) ?? base.Check();

    internal override void Build(LevelBuild build) => build.Cursor = End(build.Cursor);
}
