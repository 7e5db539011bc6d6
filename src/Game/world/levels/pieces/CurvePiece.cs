using System.Globalization;
using Rollway.Engine;

/// <summary>"curve": track bending by <see cref="Angle"/> degrees (positive to the right) around a <see cref="Radius"/>, optionally climbing by <see cref="Rise"/>.</summary>
public sealed class CurvePiece : TrackPiece
{
    public float Radius { get; set; } = 12f;

    public float Angle { get; set; } = 45f;

    public float Rise { get; set; }

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"curve {Radius} {Angle} {Rise}");

    public override PathFrame[] Path() => MeshShapes.ArcPath(Radius, Angle, Math.Max(2, (int)MathF.Ceiling(MathF.Abs(Angle) / 5f)), Rise);

    public override string? Check() =>
        Positive("radius", Radius) ?? Within("radius", Radius, 1f, 500f) ?? Within("angle", Angle, -180f, 180f)
        ?? (Angle == 0f ? "angle must not be 0 (use a straight)" : null) ?? Within("rise", Rise, -50f, 50f) ?? base.Check();
}
