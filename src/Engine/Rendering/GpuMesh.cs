using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// The uploaded copy of a <see cref="Mesh"/>: one raylib mesh, or several when the mesh has more
/// vertices than 16-bit indices can address. Triangles are uploaded with their corners reversed,
/// because the view's z mirror (engine space is left-handed, OpenGL right-handed) leaves on-screen
/// winding as the engine has it while OpenGL takes counter-clockwise as the front.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxVerticesPerPart = ushort.MaxValue;

    // Uploads whose mesh may be collected without Dispose; swept from time to time so levels rebuilt on every attempt do not leak.
    private static readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> Uploaded = [];

    private readonly Raylib_cs.Mesh[] _parts;
    private readonly int _generation;
    private bool _released;

    private GpuMesh(Raylib_cs.Mesh[] parts, int version)
    {
        _parts = parts;
        Version = version;
        _generation = GraphicsDevice.Generation;
    }

    public int Version { get; }

    public ReadOnlySpan<Raylib_cs.Mesh> Parts => _parts;

    public bool IsCurrent(Mesh mesh) => Version == mesh.Version && _generation == GraphicsDevice.Generation;

    /// <summary>The mesh's uploaded copy, uploading it first if it is missing or out of date.</summary>
    public static GpuMesh For(Mesh mesh)
    {
        var gpu = mesh.Gpu;
        if (gpu is not null && gpu.IsCurrent(mesh))
            return gpu;
        gpu?.Release();
        GraphicsDevice.EnsureWindowThread($"upload mesh {mesh.Name}");
        gpu = new GpuMesh(mesh.VertexCount <= MaxVerticesPerPart ? [Upload(mesh, null)] : UploadInParts(mesh), mesh.Version);
        mesh.Gpu = gpu;
        Uploaded.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    /// <summary>Frees the uploads of meshes that were collected or replaced (window thread).</summary>
    public static void SweepUnused()
    {
        for (var i = Uploaded.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = Uploaded[i];
            if (owner.TryGetTarget(out var mesh) && ReferenceEquals(mesh.Gpu, gpu) && gpu._generation == GraphicsDevice.Generation)
                continue;
            gpu.Release();
            Uploaded.RemoveAt(i);
        }
    }

    public void Release()
    {
        if (_released || _generation != GraphicsDevice.Generation || !GraphicsDevice.IsWindowThread)
            return;
        _released = true;
        foreach (var part in _parts)
            Raylib.UnloadMesh(part);
    }

    private static Raylib_cs.Mesh[] UploadInParts(Mesh mesh)
    {
        var parts = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var triangles = new List<int>();
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            if (remap.Count + 3 > MaxVerticesPerPart)
                Flush();
            for (var k = 0; k < 3; k++)
            {
                if (!remap.TryGetValue(indices[i + k], out var local))
                    remap[indices[i + k]] = local = remap.Count;
                triangles.Add(indices[i + k]);
            }
        }
        Flush();
        return [.. parts];

        void Flush()
        {
            if (triangles.Count == 0)
                return;
            parts.Add(Upload(mesh, (remap, triangles)));
            remap.Clear();
            triangles.Clear();
        }
    }

    /// <summary>Uploads the whole mesh, or just the given triangles with their vertices renumbered.</summary>
    private static Raylib_cs.Mesh Upload(Mesh mesh, (Dictionary<int, int> Remap, List<int> Triangles)? part)
    {
        var vertexCount = part?.Remap.Count ?? mesh.VertexCount;
        var indexCount = part?.Triangles.Count ?? mesh.Indices.Length;
        var rl = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = Alloc<float>(vertexCount * 3),
            Normals = Alloc<float>(vertexCount * 3),
            TexCoords = Alloc<float>(vertexCount * 2),
            Indices = Alloc<ushort>(indexCount),
        };
        var colors = mesh.Colors;
        if (colors is not null)
            rl.Colors = Alloc<byte>(vertexCount * 4);

        if (part is { } p)
        {
            foreach (var (source, local) in p.Remap)
                WriteVertex(mesh, rl, source, local);
            for (var i = 0; i < indexCount; i += 3)
                WriteTriangle(rl, i, p.Remap[p.Triangles[i]], p.Remap[p.Triangles[i + 1]], p.Remap[p.Triangles[i + 2]]);
        }
        else
        {
            for (var v = 0; v < vertexCount; v++)
                WriteVertex(mesh, rl, v, v);
            var indices = mesh.Indices;
            for (var i = 0; i < indexCount; i += 3)
                WriteTriangle(rl, i, indices[i], indices[i + 1], indices[i + 2]);
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    private static void WriteVertex(Mesh mesh, Raylib_cs.Mesh rl, int source, int local)
    {
        Write3(rl.Vertices, local, mesh.Vertices[source]);
        Write3(rl.Normals, local, mesh.Normals[source]);
        var uv = mesh.Uvs[source];
        rl.TexCoords[local * 2] = uv.X;
        rl.TexCoords[local * 2 + 1] = uv.Y;
        if (mesh.Colors is { } colors)
        {
            var (r, g, b, a) = colors[source].ToBytes();
            rl.Colors[local * 4] = r;
            rl.Colors[local * 4 + 1] = g;
            rl.Colors[local * 4 + 2] = b;
            rl.Colors[local * 4 + 3] = a;
        }
    }

    private static void WriteTriangle(Raylib_cs.Mesh rl, int at, int a, int b, int c)
    {
        rl.Indices[at] = (ushort)a;
        rl.Indices[at + 1] = (ushort)c;
        rl.Indices[at + 2] = (ushort)b;
    }

    private static void Write3(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    // raylib frees mesh arrays with the C library's free(), which is what NativeMemory.Alloc pairs with.
    private static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.Alloc((nuint)Math.Max(count, 1), (nuint)sizeof(T));
}
