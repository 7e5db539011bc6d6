/*
 * Places one round obstacle in the level. Build branches on Kind to settle the radius, collider,
 * mesh, material and tag, then both branches meet to extend the level's bounds by the mesh and
 * attach the bumper. Check accepts two spellings of Kind, while Build treats everything but
 * "beachBall" as wood.
 */
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>"post": a round obstacle standing on the floor at <see cref="PlacedPiece.At"/>: a wooden post ("wood") or a big beach ball ("beachBall"), ready for a bumper.</summary>
public sealed class PostPiece : PlacedPiece
{
    public string Kind { get; set; } = "wood";

    /// <summary>0 takes the kind's own size (0.5 for a post, 1 for a ball).</summary>
    public float Radius { get; set; }

    /// <summary>A wooden post's height.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>
    /// The first failing test supplies the message, and null means the piece is valid. Radius gets
    /// no Positive test, unlike Height, because 0 is its request for the kind's own size.
    /// </summary>
    public override string? Check() =>
        (Kind is "wood" or "beachBall" ? null : $"kind must be \"wood\" or \"beachBall\", not \"{Kind}\"")
        ?? Within("radius", Radius, 0f, 10f) ?? Positive("height", Height) ?? Within("height", Height, 0f, 20f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        GameObject post;
        Mesh mesh;
        if (Kind == "beachBall")
        {
            // The settled radius feeds the position, collider and mesh key alike. Radius 0 becomes
            // 1, so the centre sits 1 above At and the ball just touches the floor.
            var radius = Radius > 0f ? Radius : 1f;
            post = build.Part("Beach Ball", At + new Vector3(0f, radius, 0f), Yaw, GameLayers.GroundLayer);
            post.AddComponent<SphereCollider>().Radius = radius;
            mesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"beach ball {radius}"), () => Mesh.Sphere(radius, 28, 18));
            build.MayOcclude(LevelBuild.Draw(post, mesh, BeachBallMaterial(kit)), radius);
            build.Tag(post, AllTags.BeachBall);
        }
        else
        {
            var radius = Radius > 0f ? Radius : 0.5f;
            post = build.Part("Post", At + new Vector3(0f, Height * 0.5f, 0f), Yaw, GameLayers.GroundLayer);
            mesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"post {radius} {Height}"), () => Mesh.Cylinder(radius, Height, 20));
            post.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
            // The larger half-extent is passed: a default post has radius 0.5 and half height 0.9,
            // giving 0.9.
            build.MayOcclude(LevelBuild.Draw(post, mesh, WoodMaterial(kit)), MathF.Max(radius, Height * 0.5f));
            build.Tag(post, AllTags.WoodHit);
        }
        build.Encompass(post, mesh.Bounds);
        LevelWorld.AttachBumper(post);
    }

    private static Material WoodMaterial(LevelKit kit) => kit.Material("wood", () =>
        new Material("Wood", Color.White, kit.Texture("wood rings", () => GeneratedTextures.Stripes(Color.FromHex("#C8874A"), Color.FromHex("#A86B35"), 4, StripeDirection.Horizontal)))
        {
            Smoothness = 0.2f,
        });

    private static Material BeachBallMaterial(LevelKit kit) => kit.Material("beach ball", () =>
        new Material("Beach Ball", Color.White, kit.Texture("beach ball", BeachBallTexture)) { Smoothness = 0.7f });

    /// <summary>Six bright gores around the ball.</summary>
    private static Texture BeachBallTexture()
    {
        Color[] gores = [Color.FromHex("#FF4D6D"), Color.White, Color.FromHex("#FFD23F"), Color.White, Color.FromHex("#3A86FF"), Color.White];
        // Multiplying before the integer division keeps the index within 0 to 5: column 21 gives
        // 0, 22 gives 1 and 127 gives 5.
        return Texture.Generate("BeachBall", 128, 64, (x, _) => gores[x * gores.Length / 128]);
    }
}
