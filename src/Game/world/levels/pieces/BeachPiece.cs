using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>"beach": a sand bank whose top's middle is at <see cref="PlacedPiece.At"/>, <see cref="Size"/> across and ahead. Rolling into it costs a life.</summary>
public sealed class BeachPiece : PlacedPiece
{
    public Vector2 Size { get; set; } = new(12f, 8f);

    public override string? Check() => Within("size[0]", Size.X, 0.5f, 2000f) ?? Within("size[1]", Size.Y, 0.5f, 2000f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var beach = build.Part("Beach", At, Yaw);
        var volume = beach.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, -1.2f, 0f);
        volume.Size = new Vector3(Size.X, 3f, Size.Y);
        build.Tag(beach, AllTags.Beach);

        var bank = LevelBuild.Child(beach, "Sand", new Vector3(0f, -0.75f, 0f));
        var size = new Vector3(Size.X, 1.5f, Size.Y);
        LevelBuild.Draw(bank, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {size.X} {size.Y} {size.Z}"), () => Mesh.Cube(size)),
            LevelLooks.Sand(build, 4f, Vector2.One));
    }
}
