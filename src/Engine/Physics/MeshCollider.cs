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
        Changed();
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (!IsValid(out var problem))
        {
            Log.Error($"Mesh collider on '{Name}' left out: {problem}", this);
            return;
        }
        var placed = new Vector3[_vertices.Length];
        for (var i = 0; i < placed.Length; i++)
            placed[i] = offset + Vector3.Transform(_vertices[i] * scale, rotation);
        var mesh = TriangleMesh.Create<Vector3>(placed, _indices, ignoreDegenerated: true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
            Shapes.Add(new ColliderTriangleShape(this, mesh, i));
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
