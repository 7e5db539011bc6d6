/*
 * Checks the geometry of the built-in meshes and shapes: winding, normals, paths, validation and
 * bounds. The theories pass shape names, which Make turns into meshes, so a failure names its
 * shape. Facing is judged by the cross product of two triangle edges, whose direction follows from
 * the order of the indices.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A name added here also needs a case in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => ["Cube", "Sphere", "Cylinder", "Cone", "Torus", "Plane", "Quad", "Track", "CurvedTrack", "Ramp", "Tube", "Ring"];

    private static Mesh Make(string shape) => shape switch
    {
        "Cube" => Mesh.Cube(new Vector3(2f, 1f, 3f)),
        "Sphere" => Mesh.Sphere(),
        "Cylinder" => Mesh.Cylinder(),
        "Cone" => Mesh.Cone(),
        "Torus" => Mesh.Torus(),
        "Plane" => Mesh.Plane(subdivisions: 3),
        "Quad" => Mesh.Quad(),
        "Track" => MeshShapes.Track(MeshShapes.StraightPath(8f, 2)),
        "CurvedTrack" => MeshShapes.Track(MeshShapes.ArcPath(10f, -60f, 12, rise: 2f)),
        "Ramp" => MeshShapes.Ramp(),
        "Tube" => MeshShapes.Tube(MeshShapes.ArcPath(12f, 90f)),
        "Ring" => MeshShapes.Ring(),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The renderer culls by winding, so a triangle wound the wrong way vanishes on screen. Every
    /// triangle must show its front where its vertex normals point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        var mesh = Make(shape);
        Assert.True(mesh.TriangleCount > 0);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var face = Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
            // A triangle with no area, such as one whose corners coincide, has no direction to
            // compare and cannot be seen, so it is skipped.
            if (face.LengthSquared() < 1e-12f)
                continue;
            var normals = n[i[t]] + n[i[t + 1]] + n[i[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{shape}: triangle {t / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Compares each face with the direction from the centre of the bounds to the triangle's own
    /// centre. That holds only for convex solids: on a torus, the triangles around the hole rightly
    /// face the centre, so it is not in this list.
    /// </summary>
    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Cone")]
    public void Closed_solids_face_outward(string shape)
    {
        var mesh = Make(shape);
        var center = mesh.Bounds.Center;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() > 1e-12f)
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - center) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_track_floor_faces_up_and_a_tube_is_seen_from_inside()
    {
        var track = MeshShapes.Track(MeshShapes.StraightPath(4f), width: 4f);
        // A width of 4 puts the edges at x = -2 and x = 2. The limit of 1.9 keeps to the floor
        // between them, where the normals must point straight up.
        var floorNormals = track.Vertices.Select((p, k) => (p, n: track.Normals[k])).Where(x => MathF.Abs(x.p.Y) < 1e-4f && MathF.Abs(x.p.X) < 1.9f);
        Assert.All(floorNormals, x => Assert.True(x.n.Y > 0.99f));

        var tube = MeshShapes.Tube(MeshShapes.StraightPath(4f), radius: 2f, wallThickness: 0.2f);
        // The inner surface lies at radius 2 and the outer one at 2.2, so 2.05 separates them. The
        // end faces share the inner radius but have normals along z, which the second condition
        // leaves out. A negative dot product means the normal points at the axis.
        var inner = tube.Vertices.Select((p, k) => (p, n: tube.Normals[k])).Where(x => new Vector2(x.p.X, x.p.Y).Length() < 2.05f && MathF.Abs(x.n.Z) < 0.5f);
        Assert.All(inner, x => Assert.True(Vector2.Dot(new Vector2(x.n.X, x.n.Y), new Vector2(x.p.X, x.p.Y)) < 0f));
    }

    /// <summary>
    /// The path starts at the origin heading along +z. With radius 10 the centre of the turn is at
    /// x = 10, so a quarter turn ends at (10, 0, 10) heading along +x.
    /// </summary>
    [Fact]
    public void Arc_path_turns_right_for_a_positive_angle()
    {
        var path = MeshShapes.ArcPath(10f, 90f, 8);
        Assert.Equal(Vector3.Zero, path[0].Position);
        Assert.Equal(10f, path[^1].Position.X, 3);
        Assert.Equal(10f, path[^1].Position.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, path[^1].Forward) < 1e-4f);
    }

    /// <summary>
    /// Two separate rules: an index must refer to an existing vertex (two vertices allow 0 and 1),
    /// and the number of indices must be a multiple of three. The second mesh breaks only the
    /// latter.
    /// </summary>
    [Fact]
    public void Bad_geometry_is_refused_with_the_reason()
    {
        var error = Assert.Throws<ArgumentException>(() => new Mesh("Broken", [Vector3.Zero, Vector3.UnitX], [0, 1, 2]));
        Assert.Contains("index 2", error.Message);
        Assert.Throws<ArgumentException>(() => new Mesh("Half", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1]));
    }

    [Fact]
    public void Editing_a_mesh_updates_its_bounds_and_version()
    {
        var mesh = Mesh.Cube();
        var version = mesh.Version;
        for (var k = 0; k < mesh.Vertices.Length; k++)
            mesh.Vertices[k] *= 4f;
        // The vertices are written straight into the array, so this call is what brings the bounds
        // and version up to date. The half-size of 0.5 becomes 2 after scaling by 4.
        mesh.MarkChanged();

        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(2f), mesh.Bounds.Extents);
    }
}
