using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, kept in
/// memory (usable headless) and uploaded to the graphics card when first drawn (again after
/// <see cref="MarkChanged"/>). A triangle (a, b, c) shows its front on the side that
/// cross(b − a, c − a) points to: seen from the front its corners run clockwise, as in every
/// left-handed engine. Any number of vertices is allowed; large meshes are drawn in pieces.
/// Meshes are shared assets: template copies refer to the same mesh.
/// </summary>
public sealed partial class Mesh : IDisposable
{
    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Color[]? _colors;
    private int[] _indices;

    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Assign(vertices, indices, normals, uvs, colors);
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices => _vertices;

    public Vector3[] Normals => _normals;

    public Vector2[] Uvs => _uvs;

    /// <summary>Per-vertex colours multiplied into the material's colour; null means white.</summary>
    public Color[]? Colors => _colors;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around all vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Increases with every change; the uploaded copy follows it.</summary>
    public int Version { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    /// <summary>Replaces the geometry; normals are recomputed when none are given.</summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Assign(vertices, indices, normals, uvs, colors);
        MarkChanged();
    }

    [MemberNotNull(nameof(_vertices), nameof(_indices), nameof(_uvs), nameof(_normals))]
    private void Assign(Vector3[] vertices, int[] indices, Vector3[]? normals, Vector2[]? uvs, Color[]? colors)
    {
        _vertices = vertices;
        _indices = indices;
        _uvs = uvs ?? new Vector2[vertices.Length];
        _colors = colors;
        _normals = normals ?? [];
        Validate();
        if (normals is null)
            RecalculateNormals();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' front directions.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    private void Validate()
    {
        if (_indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh {Name}: {_indices.Length} indices do not make whole triangles");
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
            throw new ArgumentException($"Mesh {Name}: {_normals.Length} normals for {_vertices.Length} vertices");
        if (_uvs.Length != _vertices.Length)
            throw new ArgumentException($"Mesh {Name}: {_uvs.Length} texture coordinates for {_vertices.Length} vertices");
        if (_colors is not null && _colors.Length != _vertices.Length)
            throw new ArgumentException($"Mesh {Name}: {_colors.Length} colours for {_vertices.Length} vertices");
        foreach (var index in _indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh {Name}: index {index} is outside its {_vertices.Length} vertices");
        }
    }

    /// <summary>Frees the uploaded copy now (window thread); the mesh stays usable and uploads again if drawn.</summary>
    public void Dispose()
    {
        Gpu?.Release();
        Gpu = null;
    }
}
