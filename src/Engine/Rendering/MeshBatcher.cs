/*
 * Collect runs once a frame: it culls the world's renderers and files each survivor either into a
 * batch keyed by mesh and material or into the see-through array. DrawSolid and DrawSeeThrough
 * then only read those results, so Collect has to come first. DrawSolid restarts the draw call
 * count and DrawSeeThrough adds to it, so the total holds for the frame only in that order.
 * DrawSeeThrough also lets go of the renderers it has drawn, which limits it to one call per
 * Collect. Batches outlive the frame, and a frame number tells whether their contents are current.
 */
using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Turns the visible renderers into draws: solid surfaces grouped by mesh and material, each group
/// drawn in one instanced call (a lone one with a plain draw), then see-through surfaces one by one
/// from the farthest to the nearest. The groups are set up (with room for all their renderers)
/// whenever renderers come or go, so drawing allocates nothing frame to frame.
/// </summary>
internal sealed unsafe class MeshBatcher
{
    private sealed class Batch(Mesh mesh, Material material)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        /// <summary>
        /// Meaningful only while LastUsed equals the current frame; slots from Count on hold
        /// leftovers of earlier frames.
        /// </summary>
        public int Count;
        public int LastUsed;
        /// <summary>
        /// Renderers that could land here, visible or not, as counted by Regroup; it sizes
        /// Transforms, and zero marks the group for removal.
        /// </summary>
        public int Renderers;

        public void Add(in Matrix4x4 raylibTransform)
        {
            // Regroup normally reserves enough room. A group first made by BatchFor, say after a
            // material turned solid, starts with 8 slots, and its ninth transform doubles them to
            // 16.
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = raylibTransform;
        }
    }

    private struct SeeThrough
    {
        public float Distance;
        public MeshRenderer Renderer;
        public Matrix4x4 Transform;
    }

    private sealed class FarthestFirst : IComparer<SeeThrough>
    {
        public static readonly FarthestFirst Instance = new();

        /// <summary>
        /// The operands are swapped to sort descending: distances 4 and 9 come out as 9, 4.
        /// </summary>
        public int Compare(SeeThrough a, SeeThrough b) => b.Distance.CompareTo(a.Distance);
    }

    /// <summary>
    /// Keys compare by reference, so a cloned material forms its own group even when it looks
    /// identical.
    /// </summary>
    private readonly Dictionary<(Mesh, Material), Batch> _batches = [];
    private readonly List<Batch> _used = [];
    private readonly List<(Mesh, Material)> _stale = [];
    private SeeThrough[] _seeThrough = new SeeThrough[16];
    private int _seeThroughCount;
    private int _frame;
    private int _worldVersion = -1;

    /// <summary>Draw calls issued in the last frame (for benchmarks and tests).</summary>
    public int DrawCalls { get; private set; }

    public int VisibleRenderers { get; private set; }

    public void Collect(RenderWorld world, in ViewMath view)
    {
        _frame++;
        if (world.RenderersVersion != _worldVersion)
            Regroup(world);
        _used.Clear();
        _seeThroughCount = 0;
        VisibleRenderers = 0;
        DrawCalls = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material || mesh.TriangleCount == 0)
                continue;
            var world4 = renderer.DrawMatrix();
            var bounds = mesh.Bounds;
            var center = Vector3.Transform(bounds.Center, world4);
            // The sphere grows by the largest axis scale: radius 1 under scale (1, 3, 2) is tested
            // as 3, so a stretched mesh is not culled while part of it is still in view.
            if (!view.Frustum.IntersectsSphere(center, bounds.Radius * MaxScale(world4)))
                continue;
            VisibleRenderers++;
            // Squared distance orders the same as true distance and saves a square root.
            if (material.IsTransparent)
                AddSeeThrough(renderer, world4, Vector3.DistanceSquared(center, view.Position));
            else
                BatchFor(mesh, material).Add(ViewMath.ToRaylib(world4));
        }
    }

    public void DrawSolid(LitShader single, LitShader instanced)
    {
        DrawCalls = 0;
        for (var i = 0; i < _used.Count; i++)
        {
            var batch = _used[i];
            var shader = batch.Count == 1 ? single : instanced;
            shader.SetMaterial(batch.Material, TextureOf(batch.Material));
            if (batch.Material.DoubleSided)
                Rlgl.DisableBackfaceCulling();
            // Cost follows parts, not instances: five copies of a mesh in three parts take three
            // draw calls.
            foreach (var part in GpuMesh.For(batch.Mesh).Parts)
            {
                if (batch.Count == 1)
                {
                    Raylib.DrawMesh(part, shader.Material, batch.Transforms[0]);
                }
                else
                {
                    // Pinned so the garbage collector cannot move the array while native code
                    // reads it.
                    fixed (Matrix4x4* transforms = batch.Transforms)
                        Raylib.DrawMeshInstanced(part, shader.Material, transforms, batch.Count);
                }
                DrawCalls++;
            }
            if (batch.Material.DoubleSided)
                Rlgl.EnableBackfaceCulling();
        }
    }

    public void DrawSeeThrough(LitShader single)
    {
        if (_seeThroughCount == 0)
            return;
        Array.Sort(_seeThrough, 0, _seeThroughCount, FarthestFirst.Instance);
        // Depth is still tested but no longer written: solid surfaces drawn earlier hide these,
        // while see-through ones do not block each other.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _seeThroughCount; i++)
        {
            ref var item = ref _seeThrough[i];
            // Collect admitted only renderers with a mesh and a material, and both must stay set
            // until this runs.
            var material = item.Renderer.SharedMaterial!;
            single.SetMaterial(material, TextureOf(material));
            if (material.DoubleSided)
                Rlgl.DisableBackfaceCulling();
            foreach (var part in GpuMesh.For(item.Renderer.Mesh!).Parts)
            {
                Raylib.DrawMesh(part, single.Material, item.Transform);
                DrawCalls++;
            }
            if (material.DoubleSided)
                Rlgl.EnableBackfaceCulling();
            // Clears the slot in the array itself, through the ref, so a removed renderer is not
            // kept alive by it.
            item.Renderer = null!;
        }
        Rlgl.EnableDepthMask();
    }

    private static Texture2D TextureOf(Material material) => (material.Texture ?? GeneratedTextures.White).GetGpuTexture();

    private Batch BatchFor(Mesh mesh, Material material)
    {
        if (!_batches.TryGetValue((mesh, material), out var batch))
            _batches[(mesh, material)] = batch = new Batch(mesh, material);
        // First use this frame empties the batch and lists it once. Collect raises _frame before
        // any lookup, so a new batch, with LastUsed 0, also enters here.
        if (batch.LastUsed != _frame)
        {
            batch.LastUsed = _frame;
            batch.Count = 0;
            _used.Add(batch);
        }
        return batch;
    }

    private void AddSeeThrough(MeshRenderer renderer, in Matrix4x4 world, float distance)
    {
        if (_seeThroughCount == _seeThrough.Length)
            Array.Resize(ref _seeThrough, _seeThroughCount * 2);
        _seeThrough[_seeThroughCount++] = new SeeThrough { Distance = distance, Renderer = renderer, Transform = ViewMath.ToRaylib(world) };
    }

    /// <summary>Makes a group for every mesh and material in use, with room for all their renderers, and forgets groups nothing uses any more.</summary>
    private void Regroup(RenderWorld world)
    {
        _worldVersion = world.RenderersVersion;
        foreach (var batch in _batches.Values)
            batch.Renderers = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is { } mesh && renderers[i].SharedMaterial is { } material && !material.IsTransparent)
            {
                if (!_batches.TryGetValue((mesh, material), out var batch))
                {
                    _batches[(mesh, material)] = batch = new Batch(mesh, material);
                    // Upload now rather than when first seen, so nothing stalls or allocates mid-level.
                    GpuMesh.For(mesh);
                    TextureOf(material);
                }
                batch.Renderers++;
            }
        }
        _stale.Clear();
        foreach (var (key, batch) in _batches)
        {
            if (batch.Renderers == 0)
                _stale.Add(key);
            else if (batch.Transforms.Length < batch.Renderers)
                Array.Resize(ref batch.Transforms, batch.Renderers);
        }
        foreach (var key in _stale)
            _batches.Remove(key);
        // Every renderer might be see-through at once, so the array has room for all of them.
        if (_seeThrough.Length < renderers.Count)
            Array.Resize(ref _seeThrough, renderers.Count);
        _used.EnsureCapacity(_batches.Count);
    }

    /// <summary>
    /// The first three rows are where the unit axes land, so their lengths are the axis scales.
    /// Squares are compared and one root taken: scale (1, 3, 2) gives 1, 9, 4 and returns 3.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
