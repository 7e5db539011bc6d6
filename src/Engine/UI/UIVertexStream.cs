using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>
/// Sends a frame's UI vertices to the graphics card in one upload and draws them batch by batch
/// from that buffer with the UI program, instead of feeding raylib's immediate mode a vertex at a
/// time. The buffer grows to the largest frame seen and is kept. Window thread only.
/// </summary>
internal sealed unsafe class UIVertexStream
{
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;
    private const int Vec2Uniform = 1;
    private const int FloatUniform = 0;
    private const int IntUniform = 4;
    // Where raylib binds its standard attribute names in every program it links.
    private const uint PositionLocation = 0;
    private const uint TexCoordLocation = 1;
    private const uint ColorLocation = 3;

    private Shader _shader;
    private int _mvp, _pixelScale, _flipV, _outlineStep, _sampler;
    private uint _vao, _vbo;
    private int _capacity;
    private int _generation = -1;

    /// <summary>Makes the program and buffer for the current window, once per window.</summary>
    public void Prepare(int vertexCount)
    {
        if (_generation != GraphicsDevice.Generation)
        {
            // Handles of an earlier window mean nothing in this one.
            _generation = GraphicsDevice.Generation;
            _vao = _vbo = 0;
            _capacity = 0;
            LoadShader();
        }
        if (vertexCount > _capacity)
            LoadBuffer(Math.Max(vertexCount, Math.Max(4096, _capacity * 2)));
    }

    /// <summary>Uploads the frame's vertices and sets the state every batch shares.</summary>
    public void Begin(ReadOnlySpan<UIVertex> vertices, float scaleX, float scaleY)
    {
        fixed (UIVertex* data = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, data, vertices.Length * sizeof(UIVertex), 0);
        Rlgl.EnableShader(_shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvp, mvp);
        var scale = new Vector2(scaleX, scaleY);
        Rlgl.SetUniform(_pixelScale, &scale, Vec2Uniform, 1);
        var unit = 0;
        Rlgl.SetUniform(_sampler, &unit, IntUniform, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Draw(uint textureId, bool flipV, Vector2 outlineStep, int start, int count)
    {
        var flip = flipV ? 1f : 0f;
        Rlgl.SetUniform(_flipV, &flip, FloatUniform, 1);
        Rlgl.SetUniform(_outlineStep, &outlineStep, Vec2Uniform, 1);
        Rlgl.EnableTexture(textureId);
        Rlgl.DrawVertexArray(start, count);
    }

    /// <summary>Hands the state back to raylib's own drawing.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.DisableShader();
    }

    private void LoadShader()
    {
        var shader = Raylib.LoadShaderFromMemory(UIShaderSources.Vertex, UIShaderSources.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The UI shader did not compile (see the raylib log above)");
        _shader = shader;
        _mvp = Raylib.GetShaderLocation(shader, "mvp");
        _pixelScale = Raylib.GetShaderLocation(shader, "pixelScale");
        _flipV = Raylib.GetShaderLocation(shader, "flipV");
        _outlineStep = Raylib.GetShaderLocation(shader, "outlineStep");
        _sampler = Raylib.GetShaderLocation(shader, "texture0");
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
