/*
 * Supplies a straight, narrow track piece with its own default width and a slab mesh in the
 * palette's beam and rail colours.
 */
using System.Globalization;
using Rollway.Engine;

/// <summary>"beam": a narrow plank of <see cref="Length"/> without rails (1.4 wide unless a width is given).</summary>
public sealed class BeamPiece : TrackPiece
{
    public const float DefaultWidth = 1.4f;

    public float Length { get; set; } = 10f;

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"beam {Length}");

    public override float WidthIn(LevelFile level) => Width > 0f ? Width : DefaultWidth;

    /// <summary>
    /// Splits the beam into steps of at most 8 units: a length of 10 gives 2, and 8 or less gives
    /// 1.
    /// </summary>
    public override PathFrame[] Path() => MeshShapes.StraightPath(Length, Math.Max(1, (int)MathF.Ceiling(Length / 8f)));

    public override string? Check() => Positive("length", Length) ?? Within("length", Length, 0f, 500f) ?? base.Check();

    internal override Mesh BuildLook(LevelBuild build, GameObject part, PathFrame[] path, float width)
    {
        var palette = build.Palette;
        // Holds what varies between beams; length stands in for the path. A new input to the slab
        // must join this key.
        var key = string.Create(CultureInfo.InvariantCulture, $"beam {Length} w{width} {palette.Beam} {palette.Rail}");
        var mesh = build.Kit.Mesh(key, () => LevelMeshes.Slab(path, width, LevelLooks.TrackThickness, palette.Beam, palette.Rail));
        LevelBuild.Draw(part, mesh, LevelLooks.Floor(build.Kit));
        return mesh;
    }
}
