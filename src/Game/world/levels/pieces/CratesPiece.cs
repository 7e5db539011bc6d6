using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// "crates": a stack of light crates on the floor at <see cref="PlacedPiece.At"/>, <see cref="Columns"/>
/// across and <see cref="Rows"/> high, that the ball blows away as it rolls through them (the
/// faster, the further they fly).
/// </summary>
public sealed class CratesPiece : PlacedPiece
{
    public int Columns { get; set; } = 3;

    public int Rows { get; set; } = 2;

    /// <summary>Side of one crate.</summary>
    public float Size { get; set; } = 0.9f;

    public override string? Check() => Within("columns", Columns, 1, 8) ?? Within("rows", Rows, 1, 6) ?? Within("size", Size, 0.3f, 3f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var size = new Vector3(Size);
        var mesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"crate {Size}"), () => Mesh.Cube(size));
        var wood = CrateMaterial(kit);
        for (var row = 0; row < Rows; row++)
        {
            // Each row sits on the gaps of the one below, one crate fewer.
            var count = Math.Max(1, Columns - row);
            for (var column = 0; column < count; column++)
            {
                var across = (column - (count - 1) * 0.5f) * Size * 1.02f;
                var crate = build.Part("Crate", At + new Vector3(across, Size * (row + 0.5f) + 0.01f, 0f), Yaw, GameLayers.PropsLayer);
                crate.AddComponent<BoxCollider>().Size = size;
                crate.AddComponent<Rigidbody>();
                var volume = LevelBuild.Child(crate, "Crate Reach", Vector3.Zero, layer: GameLayers.PropsLayer);
                var reach = volume.AddComponent<BoxCollider>();
                reach.IsTrigger = true;
                reach.Size = size * 1.8f;
                build.MayOcclude(LevelBuild.Draw(crate, mesh, wood), Size * 0.7f);
                crate.AddComponent<AbaDaba>();
                build.Encompass(crate, mesh.Bounds);
            }
        }
    }

    private static Material CrateMaterial(LevelKit kit) => kit.Material("crate", () =>
        new Material("Crate", Color.White, kit.Texture("crate planks", () => GeneratedTextures.Stripes(Color.FromHex("#D9A066"), Color.FromHex("#B07A45"), 5, StripeDirection.Horizontal)))
        {
            Smoothness = 0.15f,
        });
}
