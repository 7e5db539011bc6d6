/*
 * Builds a wedge of track whose path and visible mesh are both derived from Length and Height.
 * BuildLook does not read the path it is handed, so a change to the slope in Path must be matched
 * there.
 */
using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>"ramp": a kicker wedge rising <see cref="Height"/> over <see cref="Length"/> from the floor; the cursor ends on its lip.</summary>
public sealed class RampPiece : TrackPiece
{
    public float Length { get; set; } = 5f;

    public float Height { get; set; } = 1.2f;

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"ramp {Length} {Height}");

    /// <summary>
    /// The middle point is exactly halfway, so all three lie on one straight incline.
    /// </summary>
    public override PathFrame[] Path() => MeshShapes.PathThrough([Vector3.Zero, new Vector3(0f, Height * 0.5f, Length * 0.5f), new Vector3(0f, Height, Length)], Vector3.UnitY);

    /// <summary>
    /// Capping Height at Length keeps the incline to 45 degrees at most.
    /// </summary>
    public override string? Check() =>
        Positive("length", Length) ?? Within("length", Length, 0f, 50f) ?? Positive("height", Height) ?? Within("height", Height, 0f, Length) ?? base.Check();

    internal override Mesh BuildLook(LevelBuild build, GameObject part, PathFrame[] path, float width)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"ramp {Length} {Height} w{width}");
        var mesh = build.Kit.Mesh(key, () => MeshShapes.Ramp(width, Length, Height));
        LevelBuild.Draw(part, mesh, LevelLooks.SpeedArrows(build));
        return mesh;
    }
}
