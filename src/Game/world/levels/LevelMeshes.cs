using System.Numerics;
using Rollway.Engine;

/// <summary>Level shapes the engine's mesh shapes do not have: slabs (beams, decks) and flags.</summary>
internal static class LevelMeshes
{
    /// <summary>A plank swept along a path: a top of <paramref name="top"/> colour, sides and bottom of <paramref name="edge"/>, closed ends.</summary>
    public static Mesh Slab(ReadOnlySpan<PathFrame> path, float width, float thickness, Color top, Color edge)
    {
        var w = width * 0.5f;
        // Clockwise outline (x right, y up) so every face looks outward; the top edge is a thin bright lip.
        Span<Vector2> outline = [new(-w, -thickness), new(-w, -0.08f), new(-w, 0f), new(w, 0f), new(w, -0.08f), new(w, -thickness)];
        Span<Color> colors = [edge, Color.White, top, Color.White, edge, edge];
        var builder = new MeshBuilder();
        builder.Sweep(outline, path, smooth: false, 4f, closedProfile: true, colors);
        builder.VertexColor = edge;
        AddEnd(builder, path[0], w, thickness, -1f);
        AddEnd(builder, path[^1], w, thickness, 1f);
        return builder.ToMesh("Slab");
    }

    /// <summary>A triangular pennant hanging from a pole at the origin, pointing along +x, in the xy plane (draw it double-sided).</summary>
    public static Mesh Pennant(float length, float height)
    {
        var builder = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var a = builder.AddVertex(Vector3.Zero, n, new Vector2(0f, 0f));
        var b = builder.AddVertex(new Vector3(length, -height * 0.5f, 0f), n, new Vector2(1f, 0.5f));
        var c = builder.AddVertex(new Vector3(0f, -height, 0f), n, new Vector2(0f, 1f));
        builder.AddTriangle(a, b, c);
        return builder.ToMesh("Pennant");
    }

    private static void AddEnd(MeshBuilder builder, in PathFrame frame, float w, float thickness, float direction)
    {
        var normal = frame.Forward * direction;
        var right = frame.Right * -direction;
        var center = frame.Position + frame.Up * (-thickness * 0.5f);
        builder.AddFace(center, normal, right, 2f * w, thickness, Vector2.One);
    }
}
