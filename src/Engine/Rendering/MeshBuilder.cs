using System.Numerics;

namespace Rollway.Engine;

/// <summary>A point and orientation along a swept path: profile x goes to the frame's right, profile y to its up, and the path runs along its forward.</summary>
public readonly record struct PathFrame(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>
/// Collects vertices and triangles for a custom mesh (track pieces, ramps, tubes, rings). Triangles
/// follow <see cref="Mesh"/>'s rule: corners clockwise seen from the front.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private bool _hasColors;

    /// <summary>The colour given to vertices added from now on (white unless set).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.Normalized());
        _uvs.Add(uv);
        _colors.Add(VertexColor);
        _hasColors |= VertexColor != Color.White;
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over four vertices given clockwise as seen from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Like <see cref="AddQuad(int, int, int, int)"/>, but turned so that its front faces <paramref name="facing"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 facing)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (n.LengthSquared() < 1e-20f)
            n = Vector3.Cross(_positions[c] - _positions[a], _positions[d] - _positions[a]);
        if (Vector3.Dot(n, facing) >= 0f)
            AddQuad(a, b, c, d);
        else
            AddQuad(a, d, c, b);
    }

    /// <summary>A quad turned so its front faces the average of its vertices' normals; zero-area halves (at a sphere's poles) can be left out.</summary>
    internal void AddQuadFacingNormals(int a, int b, int c, int d, bool skipDegenerate)
    {
        var facing = _normals[a] + _normals[b] + _normals[c] + _normals[d];
        var pa = _positions[a];
        var area = Vector3.Cross(_positions[b] - pa, _positions[c] - pa) + Vector3.Cross(_positions[c] - pa, _positions[d] - pa);
        if (Vector3.Dot(area, facing) < 0f)
            (b, d) = (d, b);
        AddTriangleUnlessFlat(a, b, c, skipDegenerate);
        AddTriangleUnlessFlat(a, c, d, skipDegenerate);
    }

    private void AddTriangleUnlessFlat(int a, int b, int c, bool skipFlat)
    {
        if (skipFlat && Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]).LengthSquared() < 1e-14f)
            return;
        AddTriangle(a, b, c);
    }

    /// <summary>A flat rectangle centred on <paramref name="center"/> facing <paramref name="normal"/>; <paramref name="right"/> is its width direction as seen from the front.</summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 right, float width, float height, Vector2 uvScale)
    {
        normal = normal.Normalized();
        right = right.Normalized();
        var up = Vector3.Cross(right, normal);
        var u = right * (width * 0.5f);
        var v = up * (height * 0.5f);
        var a = AddVertex(center - u - v, normal, new Vector2(0f, uvScale.Y));
        var b = AddVertex(center - u + v, normal, new Vector2(0f, 0f));
        var c = AddVertex(center + u + v, normal, new Vector2(uvScale.X, 0f));
        var d = AddVertex(center + u - v, normal, new Vector2(uvScale.X, uvScale.Y));
        AddQuad(a, b, c, d);
    }

    /// <summary>A flat quad through four corners given clockwise as seen from the front, with its own vertices and face normal.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvScale)
    {
        var normal = Vector3.Cross(b - a, c - a).Normalized();
        var ia = AddVertex(a, normal, new Vector2(0f, uvScale.Y));
        var ib = AddVertex(b, normal, new Vector2(0f, 0f));
        var ic = AddVertex(c, normal, new Vector2(uvScale.X, 0f));
        var id = AddVertex(d, normal, new Vector2(uvScale.X, uvScale.Y));
        AddQuad(ia, ib, ic, id);
    }

    /// <summary>A box with flat faces, <paramref name="size"/> along its own axes, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        Span<(Vector3 Normal, Vector3 Right, float W, float H, float D)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, size.X, size.Y, h.Z),
            (Vector3.UnitZ, -Vector3.UnitX, size.X, size.Y, h.Z),
            (Vector3.UnitX, Vector3.UnitZ, size.Z, size.Y, h.X),
            (-Vector3.UnitX, -Vector3.UnitZ, size.Z, size.Y, h.X),
            (Vector3.UnitY, Vector3.UnitX, size.X, size.Z, h.Y),
            (-Vector3.UnitY, Vector3.UnitX, size.X, size.Z, h.Y),
        ];
        foreach (var (normal, right, w, hh, d) in faces)
        {
            var n = Vector3.Transform(normal, rotation);
            AddFace(center + n * d, n, Vector3.Transform(right, rotation), w, hh, Vector2.One);
        }
    }

    /// <summary>
    /// Sweeps a 2D cross-section along a path. The front of the surface faces the left of the
    /// profile's direction of travel: a profile running from left to right faces up, a circle run
    /// counter-clockwise faces its centre (the inside of a tube). Texture u runs along the profile
    /// (0..1), v along the path, one unit of v per <paramref name="pathLengthPerTile"/> of distance.
    /// With <paramref name="smooth"/> neighbouring profile segments share normals (round tubes);
    /// otherwise every segment is flat-shaded across (hard edges of a track's rails) and may have
    /// its own vertex colour from <paramref name="segmentColors"/>.
    /// </summary>
    public void Sweep(ReadOnlySpan<Vector2> profile, ReadOnlySpan<PathFrame> path, bool smooth, float pathLengthPerTile, bool closedProfile = false,
        ReadOnlySpan<Color> segmentColors = default)
    {
        var baseColor = VertexColor;
        if (profile.Length < 2 || path.Length < 2)
            return;
        var profileLength = ProfileLengths(profile, closedProfile, out var total);
        var segments = closedProfile ? profile.Length : profile.Length - 1;
        var distance = 0f;
        var rowStart = new int[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            if (i > 0)
                distance += Vector3.Distance(path[i - 1].Position, path[i].Position);
            var v = distance / MathF.Max(pathLengthPerTile, 1e-4f);
            rowStart[i] = VertexCount;
            if (smooth)
            {
                for (var j = 0; j <= segments; j++)
                {
                    var p = profile[j % profile.Length];
                    AddVertex(Place(path[i], p), Vector3.Transform(SmoothNormal(profile, j, closedProfile), path[i].Rotation), new Vector2(profileLength[j] / total, v));
                }
            }
            else
            {
                for (var j = 0; j < segments; j++)
                {
                    Vector2 p0 = profile[j], p1 = profile[(j + 1) % profile.Length];
                    var n = Vector3.Transform(SegmentNormal(p0, p1), path[i].Rotation);
                    VertexColor = j < segmentColors.Length ? segmentColors[j] : baseColor;
                    AddVertex(Place(path[i], p0), n, new Vector2(profileLength[j] / total, v));
                    AddVertex(Place(path[i], p1), n, new Vector2(profileLength[j + 1] / total, v));
                }
            }
        }
        for (var i = 0; i + 1 < path.Length; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a, d;
                if (smooth)
                {
                    a = rowStart[i] + j;
                    d = rowStart[i] + j + 1;
                }
                else
                {
                    a = rowStart[i] + 2 * j;
                    d = a + 1;
                }
                var b = a + rowStart[i + 1] - rowStart[i];
                var c = d + rowStart[i + 1] - rowStart[i];
                AddQuad(a, b, c, d);
            }
        }
        VertexColor = baseColor;
    }

    public Mesh ToMesh(string name) => new(name, [.. _positions], [.. _indices], [.. _normals], [.. _uvs], _hasColors ? [.. _colors] : null);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _hasColors = false;
    }

    private static Vector3 Place(in PathFrame frame, Vector2 p) => frame.Position + Vector3.Transform(new Vector3(p.X, p.Y, 0f), frame.Rotation);

    /// <summary>The left perpendicular of a profile segment (its front side).</summary>
    private static Vector3 SegmentNormal(Vector2 from, Vector2 to)
    {
        var d = (to - from).Normalized();
        return new Vector3(-d.Y, d.X, 0f);
    }

    private static Vector3 SmoothNormal(ReadOnlySpan<Vector2> profile, int j, bool closed)
    {
        var n = profile.Length;
        var hasPrev = closed || j > 0;
        var hasNext = closed || j < n - 1;
        var sum = Vector3.Zero;
        if (hasPrev)
            sum += SegmentNormal(profile[(j - 1 + n) % n], profile[j % n]);
        if (hasNext)
            sum += SegmentNormal(profile[j % n], profile[(j + 1) % n]);
        return sum.Normalized();
    }

    private static float[] ProfileLengths(ReadOnlySpan<Vector2> profile, bool closed, out float total)
    {
        var count = closed ? profile.Length + 1 : profile.Length;
        var lengths = new float[count];
        for (var j = 1; j < count; j++)
            lengths[j] = lengths[j - 1] + Vector2.Distance(profile[j - 1], profile[j % profile.Length]);
        total = MathF.Max(lengths[^1], 1e-6f);
        return lengths;
    }
}
