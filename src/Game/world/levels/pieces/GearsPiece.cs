using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// "gears": a gate of big gear wheels over the track at <see cref="PlacedPiece.At"/>: one standing
/// on each side, turning on axles across the track, and one lying on the gate's top. They run with
/// the ball's speed, the side ones in opposite senses.
/// </summary>
public sealed class GearsPiece : PlacedPiece
{
    public float Radius { get; set; } = 2.2f;

    /// <summary>Distance between the two standing wheels' middles.</summary>
    public float Span { get; set; } = 7f;

    /// <summary>Degrees per second per unit of the ball's speed.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>How far the wheels' lowest teeth stand above the floor.</summary>
    private const float Lift = 3.2f;

    public override string? Check() => Within("radius", Radius, 0.5f, 10f) ?? Within("span", Span, 2f, 40f) ?? Within("speed", Speed, 0f, 200f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var root = build.Part("Gears", At, Yaw);
        var wheel = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"gear {Radius}"), () => GearMesh(Radius));
        var small = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"gear {Radius * 0.4f}"), () => GearMesh(Radius * 0.4f));
        var metal = LevelLooks.Paint(kit, build.Palette.Accent, 0.85f);
        // Wheels stand with their faces toward the track: a quarter turn about z puts the disc's axle across it.
        var standing = QuaternionUtil.Euler(0f, 0f, 90f);
        // Raised on posts so the gate's bar passes over the follow camera, not through it.
        var axle = Radius + Lift;
        var right = Wheel(root, "Right Gear", new Vector3(Span * 0.5f, axle, 0f), standing, wheel, metal);
        var left = Wheel(root, "Left Gear", new Vector3(-Span * 0.5f, axle, 0f), standing, wheel, metal);
        var top = Wheel(root, "Top Gear", new Vector3(0f, axle + Radius + 0.6f, 0f), Quaternion.Identity, small, LevelLooks.Paint(kit, build.Palette.Wall, 0.85f));
        var postSize = new Vector3(0.4f, axle, 0.4f);
        var postMesh = kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {postSize.X} {postSize.Y} {postSize.Z}"), () => Mesh.Cube(postSize));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            LevelBuild.Draw(LevelBuild.Child(root, "Gear Post", new Vector3(side * Span * 0.5f, axle * 0.5f, 0.45f)), postMesh, LevelLooks.Striped(kit, build.Palette.Wall));
        var barSize = new Vector3(Span, 0.3f, 0.3f);
        var bar = LevelBuild.Child(root, "Gear Bar", new Vector3(0f, axle + Radius + 0.3f, 0f));
        LevelBuild.Draw(bar, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {barSize.X} {barSize.Y} {barSize.Z}"), () => Mesh.Cube(barSize)), LevelLooks.Striped(kit, build.Palette.Wall));
        var gear = root.AddComponent<Gear>();
        gear.rightGear = right;
        gear.leftGear = left;
        gear.topGear = top;
        gear.baseRotationSpeed = Speed;
        root.AddComponent<GearWiring>();
        build.Encompass(root, new Bounds(new Vector3(0f, axle, 0f), new Vector3(Span * 0.5f + Radius, Radius * 1.5f, Radius)));
    }

    private static Transform Wheel(GameObject root, string name, Vector3 at, Quaternion rotation, Mesh mesh, Material material)
    {
        var holder = LevelBuild.Child(root, name + " Axle", at, rotation);
        var wheel = LevelBuild.Child(holder, name, Vector3.Zero);
        LevelBuild.Draw(wheel, mesh, material);
        return wheel.Transform;
    }

    /// <summary>A disc lying flat (axle along y) with square teeth around its rim.</summary>
    private static Mesh GearMesh(float radius)
    {
        const int teeth = 14;
        var builder = new MeshBuilder();
        Add(builder, Mesh.Cylinder(radius, 0.35f, 40), Matrix4x4.Identity);
        var tooth = Mesh.Cube(new Vector3(radius * 0.22f, 0.35f, radius * 0.2f));
        for (var i = 0; i < teeth; i++)
        {
            var turn = Matrix4x4.CreateRotationY(2f * MathF.PI * i / teeth);
            Add(builder, tooth, Matrix4x4.CreateTranslation(0f, 0f, radius * 1.08f) * turn);
        }
        Add(builder, Mesh.Cylinder(radius * 0.25f, 0.6f, 20), Matrix4x4.Identity);
        return builder.ToMesh("Gear");
    }

    private static void Add(MeshBuilder builder, Mesh part, Matrix4x4 placed)
    {
        var first = builder.VertexCount;
        for (var i = 0; i < part.Vertices.Length; i++)
            builder.AddVertex(Vector3.Transform(part.Vertices[i], placed), Vector3.TransformNormal(part.Normals[i], placed), part.Uvs[i]);
        var indices = part.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
            builder.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }
}
