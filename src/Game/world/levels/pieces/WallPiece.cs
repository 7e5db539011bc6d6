using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>"wall": a solid striped block standing on the floor at <see cref="PlacedPiece.At"/>, <see cref="Size"/> across, high and deep (metal: it clangs and sparks when hit).</summary>
public sealed class WallPiece : PlacedPiece
{
    public Vector3 Size { get; set; } = new(1.5f, 1.2f, 0.6f);

    public override string? Check() =>
        Within("size[0]", Size.X, 0.05f, 100f) ?? Within("size[1]", Size.Y, 0.05f, 50f) ?? Within("size[2]", Size.Z, 0.05f, 100f);

    internal override void Build(LevelBuild build)
    {
        var wall = build.Part("Wall", At + new Vector3(0f, Size.Y * 0.5f, 0f), Yaw, GameLayers.GroundLayer);
        wall.AddComponent<BoxCollider>().Size = Size;
        var mesh = build.Kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {Size.X} {Size.Y} {Size.Z}"), () => Mesh.Cube(Size));
        build.MayOcclude(LevelBuild.Draw(wall, mesh, LevelLooks.Striped(build.Kit, build.Palette.Wall)), Size.Length() * 0.5f);
        build.Tag(wall, AllTags.Metal);
        build.Encompass(wall, mesh.Bounds);
    }
}
