using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>One corner of a UI triangle: screen pixels (y down, as drawn), texture coordinates (v up) and colour.</summary>
internal struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public byte R, G, B, A;
}

/// <summary>
/// A run of triangles drawn in one go: sharing one texture (a <see cref="Texture"/>, a
/// <see cref="RenderTarget"/> or null for plain colour) and one outline step. A zero step draws the
/// texture tinted; a non-zero one draws the outline of the coverage around each point, sampled at
/// eight offsets of that length in texture coordinates, in the vertex colour.
/// </summary>
internal readonly record struct DrawBatch(object? Texture, int Start, int Count, Vector2 OutlineStep = default);

/// <summary>
/// The UI of one frame as textured triangles, built without a window (so tests can inspect what
/// would be drawn) and handed to the painter. Buffers are kept between frames.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawBatch> _batches = [];
    private UIVertex[] _vertices = new UIVertex[4096];
    private Matrix4x4 _toScreen = Matrix4x4.Identity;
    private float _screenHeight;

    public int VertexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public List<DrawBatch> Batches => _batches;

    public void Clear(float screenHeight)
    {
        VertexCount = 0;
        _batches.Clear();
        _screenHeight = screenHeight;
    }

    /// <summary>Vertices added from now on are in the space of <paramref name="localToWorld"/> (canvas units of one object).</summary>
    public void SetTransform(in Matrix4x4 localToWorld) => _toScreen = localToWorld;

    /// <summary>
    /// A quad over <paramref name="rect"/> (local units) showing <paramref name="uv"/> of the texture,
    /// or the outline of its coverage when <paramref name="outlineStep"/> is not zero.
    /// </summary>
    public void AddQuad(object? texture, Rect rect, Rect uv, Color color, Vector2 outlineStep = default)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var bl = new Vector2(rect.XMin, rect.YMin);
        var tl = new Vector2(rect.XMin, rect.YMax);
        var tr = new Vector2(rect.XMax, rect.YMax);
        var br = new Vector2(rect.XMax, rect.YMin);
        var uvBl = new Vector2(uv.XMin, uv.YMin);
        var uvTl = new Vector2(uv.XMin, uv.YMax);
        var uvTr = new Vector2(uv.XMax, uv.YMax);
        var uvBr = new Vector2(uv.XMax, uv.YMin);
        EnsureBatch(texture, 6, outlineStep);
        var (r, g, b, a) = color.ToBytes();
        Put(tl, uvTl, r, g, b, a);
        Put(bl, uvBl, r, g, b, a);
        Put(br, uvBr, r, g, b, a);
        Put(tl, uvTl, r, g, b, a);
        Put(br, uvBr, r, g, b, a);
        Put(tr, uvTr, r, g, b, a);
    }

    public void AddTriangle(object? texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color color)
    {
        EnsureBatch(texture, 3, default);
        var (r, g, bl, al) = color.ToBytes();
        Put(a, uvA, r, g, bl, al);
        Put(b, uvB, r, g, bl, al);
        Put(c, uvC, r, g, bl, al);
    }

    private void Put(Vector2 local, Vector2 uv, byte r, byte g, byte b, byte a)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), _toScreen);
        ref var v = ref _vertices[VertexCount++];
        v.Position = new Vector2(world.X, _screenHeight - world.Y);
        v.UV = uv;
        v.R = r;
        v.G = g;
        v.B = b;
        v.A = a;
    }

    private void EnsureBatch(object? texture, int vertices, Vector2 outlineStep)
    {
        if (VertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        var last = _batches.Count - 1;
        if (last >= 0 && ReferenceEquals(_batches[last].Texture, texture) && _batches[last].OutlineStep == outlineStep)
            _batches[last] = _batches[last] with { Count = _batches[last].Count + vertices };
        else
            _batches.Add(new DrawBatch(texture, VertexCount, vertices, outlineStep));
    }
}
