using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>
/// Sends a frame's UI vertices to the graphics card in one upload and draws them batch by batch
/// from that buffer, instead of feeding raylib's immediate mode a vertex at a time. The buffer
/// grows to the largest frame seen and is kept. Window thread only.
/// </summary>
internal sealed unsafe class UIVertexStream
{
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;
    // Where raylib binds its standard attribute names in every program it links.
    private const uint PositionLocation = 0;
    private const uint TexCoordLocation = 1;
    private const uint ColorLocation = 3;

    private readonly UIProgram _plain = new(UIShaderSources.PlainFragment);
    private readonly UIProgram _outline = new(UIShaderSources.OutlineFragment);
    private UIProgram? _current;
    private uint _vao, _vbo;
    private int _capacity;
    private int _generation = -1;

    /// <summary>Makes the programs and buffer for the current window (once per window) and room for the vertices.</summary>
    public void Prepare(int vertexCount)
    {
        if (_generation != GraphicsDevice.Generation)
        {
            // Handles of an earlier window mean nothing in this one.
            _generation = GraphicsDevice.Generation;
            _vao = _vbo = 0;
            _capacity = 0;
            _plain.Load();
            _outline.Load();
        }
        if (vertexCount > _capacity)
            LoadBuffer(Math.Max(vertexCount, Math.Max(4096, _capacity * 2)));
    }

    /// <summary>Uploads the frame's vertices and sets the state every batch shares.</summary>
    public void Begin(ReadOnlySpan<UIVertex> vertices, float scaleX, float scaleY)
    {
        fixed (UIVertex* data = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, data, vertices.Length * sizeof(UIVertex), 0);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var scale = new Vector2(scaleX, scaleY);
        _outline.Begin(mvp, scale);
        _plain.Begin(mvp, scale);
        _current = _plain;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Draw(uint textureId, bool flipV, Vector2 outlineStep, int start, int count)
    {
        var program = outlineStep == Vector2.Zero ? _plain : _outline;
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Id);
            _current = program;
        }
        program.SetBatch(flipV, outlineStep);
        Rlgl.EnableTexture(textureId);
        Rlgl.DrawVertexArray(start, count);
    }

    /// <summary>Hands the state back to raylib's own drawing.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _current = null;
    }

    private void LoadBuffer(int capacity)
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexArray(_vao);
        }
        _capacity = capacity;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(UIVertex), true);
        var stride = sizeof(UIVertex);
        Rlgl.SetVertexAttribute(PositionLocation, 2, FloatType, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, FloatType, false, stride, 8);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, UnsignedByteType, true, stride, 16);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.DisableVertexArray();
    }
}
