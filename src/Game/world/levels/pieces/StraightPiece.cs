using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>"straight": flat track of <see cref="Length"/> straight ahead, with rails.</summary>
public sealed class StraightPiece : TrackPiece
{
    public float Length { get; set; } = 10f;

    protected override string Shape => string.Create(CultureInfo.InvariantCulture, $"straight {Length}");

    public override PathFrame[] Path() => MeshShapes.StraightPath(Length, Math.Max(1, (int)MathF.Ceiling(Length / 8f)));

    public override string? Check() => Positive("length", Length) ?? Within("length", Length, 0f, 500f) ?? base.Check();

    /// <summary>
    /// Boxes: cheaper than triangles and seamless for a rolling ball. The floor's box reaches well
    /// below the visible slab, so a ball landing hard from a jump is caught rather than pushed through.
    /// </summary>
    internal override void AddColliders(GameObject part, Mesh mesh, PathFrame[] path, float width)
    {
        var length = Length;
        var floor = part.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -LevelLooks.FloorColliderDepth * 0.5f, length * 0.5f);
        floor.Size = new Vector3(width, LevelLooks.FloorColliderDepth, length);
        var railHeight = LevelLooks.RailHeight + LevelLooks.TrackThickness;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var rail = part.AddComponent<BoxCollider>();
            rail.Center = new Vector3(side * (width + LevelLooks.RailWidth) * 0.5f, LevelLooks.RailHeight - railHeight * 0.5f, length * 0.5f);
            rail.Size = new Vector3(LevelLooks.RailWidth, railHeight, length);
        }
    }
}
