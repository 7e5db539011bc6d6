using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine;

/// <summary>
/// A fixed triangle mesh (curved track pieces), given as vertices in the object's local space and
/// three indices per triangle. It collides on both sides of each triangle. Meshes belong on static
/// objects or kinematic bodies; under a dynamic body they are left out with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    // The library's mesh of the last placement. Copies of a template share it (they share the arrays
    // too), so a level played again, or prepared while its scene loads, does not build it again.
    private PlacedMesh? _placed;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    internal override bool NeedsNonDynamicBody => true;

    /// <summary>Sets the triangles (the arrays are kept, not copied; set them again after changing them).</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        _vertices = vertices;
        _indices = indices;
        _placed = null;
        Changed();
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (!IsValid(out var problem))
        {
            Log.Error($"Mesh collider on '{Name}' left out: {problem}", this);
            return;
        }
        var mesh = LibraryMesh(offset, rotation, scale);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
            Shapes.Add(new ColliderTriangleShape(this, mesh, i));
    }

    /// <summary>
    /// Builds the library's mesh for a static collider ahead of its activation (as its world scale is
    /// now), so that its first physics step only adds the triangles. Nothing is built for an invalid mesh.
    /// </summary>
    internal void PrepareStatic()
    {
        if (IsValid(out _))
            _ = LibraryMesh(Vector3.Zero, Quaternion.Identity, Transform.LossyScale);
    }

    /// <summary>The mesh placed by the body's offset, rotation and scale; the last one again when they are bit for bit the same.</summary>
    private TriangleMesh LibraryMesh(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_placed is { } last && last.Fits(_vertices, _indices, offset, rotation, scale))
            return last.Mesh;
        var placed = new Vector3[_vertices.Length];
        for (var i = 0; i < placed.Length; i++)
            placed[i] = offset + Vector3.Transform(_vertices[i] * scale, rotation);
        var mesh = TriangleMesh.Create<Vector3>(placed, _indices, ignoreDegenerated: true);
        _placed = new PlacedMesh(_vertices, _indices, offset, rotation, scale, mesh);
        return mesh;
    }

    private sealed record PlacedMesh(Vector3[] Vertices, int[] Indices, Vector3 Offset, Quaternion Rotation, Vector3 Scale, TriangleMesh Mesh)
    {
        // Bits, not values: 0 and -0 place a vertex differently.
        public bool Fits(Vector3[] vertices, int[] indices, Vector3 offset, Quaternion rotation, Vector3 scale) =>
            ReferenceEquals(vertices, Vertices) && ReferenceEquals(indices, Indices)
            && Same(offset, Offset) && Same(scale, Scale) && Same(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), new Vector4(Rotation.X, Rotation.Y, Rotation.Z, Rotation.W));

        private static bool Same(Vector3 a, Vector3 b) => Same(new Vector4(a, 0f), new Vector4(b, 0f));

        private static bool Same(Vector4 a, Vector4 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
            && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
    }

    private bool IsValid(out string problem)
    {
        problem = "";
        if (_indices.Length == 0)
            problem = "no triangles";
        else if (_indices.Length % 3 != 0)
            problem = $"{_indices.Length} indices is not a whole number of triangles";
        else if (Array.FindIndex(_indices, i => i < 0 || i >= _vertices.Length) is var bad and >= 0)
            problem = $"index {_indices[bad]} is outside the {_vertices.Length} vertices";
        else if (Array.FindIndex(_vertices, v => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) >= 0)
            problem = "a vertex is not a finite number";
        return problem.Length == 0;
    }
}
