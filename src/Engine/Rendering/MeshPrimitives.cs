using System.Numerics;

namespace Rollway.Engine;

/// <summary>Generated primitive shapes, centred on the origin unless said otherwise.</summary>
public sealed partial class Mesh
{
    /// <summary>A box of the given size (default 1×1×1) with flat faces; each face shows the whole texture.</summary>
    public static Mesh Cube(Vector3? size = null)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, size ?? Vector3.One, Quaternion.Identity);
        return builder.ToMesh("Cube");
    }

    /// <summary>A sphere (default diameter 1); texture u runs around it, v from top to bottom.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 20)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var builder = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                builder.AddVertex(n * radius, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        AddGridQuads(builder, 0, rings, segments, skipDegenerate: true);
        return builder.ToMesh("Sphere");
    }

    /// <summary>A capped cylinder standing on the y axis (default diameter 1, height 2).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        segments = Math.Max(segments, 3);
        var builder = new MeshBuilder();
        var half = height * 0.5f;
        for (var i = 0; i <= 1; i++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var n = Around(j, segments);
                builder.AddVertex(new Vector3(n.X * radius, i == 0 ? half : -half, n.Z * radius), n, new Vector2((float)j / segments, i));
            }
        }
        AddGridQuads(builder, 0, 1, segments, skipDegenerate: false);
        AddDisc(builder, new Vector3(0f, half, 0f), radius, segments, up: true);
        AddDisc(builder, new Vector3(0f, -half, 0f), radius, segments, up: false);
        return builder.ToMesh("Cylinder");
    }

    /// <summary>A cone with its base on y = 0 and its tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        segments = Math.Max(segments, 3);
        var builder = new MeshBuilder();
        var slope = radius / MathF.Max(height, 1e-5f);
        for (var i = 0; i <= 1; i++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var around = Around(j, segments);
                var n = Vector3.Normalize(new Vector3(around.X, slope, around.Z));
                var p = i == 0 ? new Vector3(0f, height, 0f) : new Vector3(around.X * radius, 0f, around.Z * radius);
                builder.AddVertex(p, n, new Vector2((float)j / segments, i));
            }
        }
        AddGridQuads(builder, 0, 1, segments, skipDegenerate: true);
        AddDisc(builder, Vector3.Zero, radius, segments, up: false);
        return builder.ToMesh("Cone");
    }

    /// <summary>A ring lying in the xz plane: <paramref name="radius"/> to the middle of the tube, <paramref name="thickness"/> the tube's radius.</summary>
    public static Mesh Torus(float radius = 0.5f, float thickness = 0.15f, int segments = 40, int sides = 16)
    {
        segments = Math.Max(segments, 3);
        sides = Math.Max(sides, 3);
        var builder = new MeshBuilder();
        for (var i = 0; i <= segments; i++)
        {
            var radial = Around(i, segments);
            for (var j = 0; j <= sides; j++)
            {
                var a = 2f * MathF.PI * j / sides;
                var n = radial * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                builder.AddVertex(radial * radius + n * thickness, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        AddGridQuads(builder, 0, segments, sides, skipDegenerate: false);
        return builder.ToMesh("Torus");
    }

    /// <summary>A flat square in the xz plane facing up (default 10×10), split into <paramref name="subdivisions"/>² cells; the texture covers it once.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(subdivisions, 1);
        var builder = new MeshBuilder();
        for (var i = 0; i <= subdivisions; i++)
        {
            for (var j = 0; j <= subdivisions; j++)
            {
                var u = (float)j / subdivisions;
                var v = (float)i / subdivisions;
                builder.AddVertex(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        AddGridQuads(builder, 0, subdivisions, subdivisions, skipDegenerate: false);
        return builder.ToMesh("Plane");
    }

    /// <summary>A 1×1 square in the xy plane facing −z (toward a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var builder = new MeshBuilder();
        builder.AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX, width, height, Vector2.One);
        return builder.ToMesh("Quad");
    }

    /// <summary>The unit direction in the xz plane at step <paramref name="j"/> of <paramref name="count"/>, starting at +z and turning toward +x.</summary>
    private static Vector3 Around(int j, int count)
    {
        var phi = 2f * MathF.PI * j / count;
        return new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
    }

    /// <summary>Quads over a grid of (rows + 1) × (columns + 1) vertices, each facing its vertices' normals.</summary>
    private static void AddGridQuads(MeshBuilder builder, int start, int rows, int columns, bool skipDegenerate)
    {
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = start + r * stride + c;
                int b = a + stride, cc = a + stride + 1, d = a + 1;
                builder.AddQuadFacingNormals(a, b, cc, d, skipDegenerate);
            }
        }
    }

    private static void AddDisc(MeshBuilder builder, Vector3 center, float radius, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var middle = builder.AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var around = Around(j, segments);
            builder.AddVertex(center + around * radius, normal, new Vector2(0.5f + around.X * 0.5f, 0.5f - around.Z * 0.5f));
        }
        for (var j = 0; j < segments; j++)
        {
            if (up)
                builder.AddTriangle(middle, first + j, first + j + 1);
            else
                builder.AddTriangle(middle, first + j + 1, first + j);
        }
    }
}
