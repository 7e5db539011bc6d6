using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>"fence": a low barrier of <see cref="Length"/> running ahead from <see cref="PlacedPiece.At"/> (turn it with a yaw); hitting it rattles and sparks.</summary>
public sealed class FencePiece : PlacedPiece
{
    public float Length { get; set; } = 6f;

    public float Height { get; set; } = 0.9f;

    public override string? Check() => Positive("length", Length) ?? Within("length", Length, 0f, 200f) ?? Positive("height", Height) ?? Within("height", Height, 0f, 10f);

    internal override void Build(LevelBuild build)
    {
        const float thickness = 0.25f;
        var fence = build.Part("Fence", At + new Vector3(0f, Height * 0.5f, Length * 0.5f), Yaw, GameLayers.GroundLayer);
        var size = new Vector3(thickness, Height, Length);
        fence.AddComponent<BoxCollider>().Size = size;
        var kit = build.Kit;
        var mesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {size.X} {size.Y} {size.Z}"), () => Mesh.Cube(size));
        LevelBuild.Draw(fence, mesh, LevelLooks.Striped(kit, build.Palette.Wall));
        var cap = LevelBuild.Child(fence, "Fence Cap", new Vector3(0f, Height * 0.5f, 0f));
        LevelBuild.Draw(cap, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {thickness + 0.1f} 0.12 {Length}"), () => Mesh.Cube(new Vector3(thickness + 0.1f, 0.12f, Length))), LevelLooks.Paint(kit, LevelLooks.Pole));
        // The contact handler plays the fence rattle for this tag.
        build.Tag(fence, AllTags.Pipe_Track);
        build.Encompass(fence, mesh.Bounds);
    }
}
