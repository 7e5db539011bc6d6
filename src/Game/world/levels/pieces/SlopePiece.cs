using System.Globalization;
using Rollway.Engine;

/// <summary>"slope": straight track that climbs (or, with a negative <see cref="Rise"/>, drops) smoothly over <see cref="Length"/>, level at both ends.</summary>
public sealed class SlopePiece : TrackPiece
{
    public float Length { get; set; } = 10f;

    public float Rise { get; set; } = 2f;

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"slope {Length} {Rise}");

    public override PathFrame[] Path() => MeshShapes.SlopePath(Length, Rise, Math.Max(8, (int)MathF.Ceiling(Length / 1.5f)));

    public override string? Check() =>
        Positive("length", Length) ?? Within("length", Length, 0f, 500f) ?? Within("rise", Rise, -0.6f * Length, 0.6f * Length) ?? base.Check();
}
