using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// "bucket": a wooden bucket of <see cref="Staves"/> staves held over the track at
/// <see cref="PlacedPiece.At"/>, <see cref="Height"/> above the floor. When the ball comes within
/// five units it falls apart, once: the staves tumble down onto the track around it.
/// </summary>
public sealed class BucketPiece : PlacedPiece
{
    public int Staves { get; set; } = 10;

    public float Radius { get; set; } = 1.6f;

    public float Height { get; set; } = 3.2f;

    public override string? Check() => Within("staves", Staves, 3, 24) ?? Within("radius", Radius, 0.5f, 5f) ?? Within("height", Height, 0.5f, 20f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var bucket = build.Part("Bucket", At, Yaw);
        build.Tag(bucket, AllTags.Parent_Bucket);
        var staveWidth = 2f * MathF.PI * Radius / Staves;
        var staveSize = new Vector3(staveWidth * 0.95f, 1.6f, 0.16f);
        var mesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"stave {staveSize.X} {staveSize.Y}"), () => Mesh.Cube(staveSize));
        var wood = kit.Material("bucket wood", () =>
            new Material("Bucket Wood", Color.White, kit.Texture("bucket staves", () => GeneratedTextures.Stripes(Color.FromHex("#8FBF4D"), Color.FromHex("#6E9A35"), 3, StripeDirection.Vertical)))
            {
                Smoothness = 0.2f,
            });
        for (var i = 0; i < Staves; i++)
        {
            var angle = 360f * i / Staves;
            var rotation = QuaternionUtil.Euler(0f, angle, 0f);
            var local = Vector3.Transform(new Vector3(0f, Height + staveSize.Y * 0.5f, Radius), rotation);
            var stave = LevelBuild.Child(bucket, "Stave", local, rotation, GameLayers.PropsLayer);
            stave.AddComponent<BoxCollider>().Size = staveSize;
            stave.AddComponent<Rigidbody>();
            stave.AddComponent<ImpactSound>().Sound = Quenlo.Essentials.Audio.AUDIO.WOOD_HIT;
            LevelBuild.Draw(stave, mesh, wood);
            build.Encompass(stave, mesh.Bounds);
        }
        bucket.AddComponent<BoxParent>();
    }
}
