using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>One of the UI's shader programs and its uniforms; a uniform is sent only when it changes.</summary>
internal sealed unsafe class UIProgram(string fragment)
{
    private const int FloatUniform = 0;
    private const int Vec2Uniform = 1;
    private const int IntUniform = 4;

    private int _mvp, _pixelScale, _flipV, _outlineStep, _sampler;
    private float _flip = -1f;
    private Vector2 _step = new(-1f);

    public uint Id { get; private set; }

    /// <summary>Builds the program in the current window.</summary>
    public void Load()
    {
        var shader = ShaderSources.Compile(UIShaderSources.Vertex, fragment, "UI shader");
        Id = shader.Id;
        _mvp = Raylib.GetShaderLocation(shader, "mvp");
        _pixelScale = Raylib.GetShaderLocation(shader, "pixelScale");
        _flipV = Raylib.GetShaderLocation(shader, "flipV");
        _outlineStep = Raylib.GetShaderLocation(shader, "outlineStep");
        _sampler = Raylib.GetShaderLocation(shader, "texture0");
        _flip = -1f;
        _step = new Vector2(-1f);
    }

    /// <summary>Makes this the current program with the frame's transform.</summary>
    public void Begin(in Matrix4x4 mvp, Vector2 pixelScale)
    {
        Rlgl.EnableShader(Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Rlgl.SetUniform(_pixelScale, &pixelScale, Vec2Uniform, 1);
        var unit = 0;
        Rlgl.SetUniform(_sampler, &unit, IntUniform, 1);
    }

    /// <summary>The per-batch uniforms; this program must be current.</summary>
    public void SetBatch(bool flipV, Vector2 outlineStep)
    {
        var flip = flipV ? 1f : 0f;
        if (flip != _flip)
        {
            _flip = flip;
            Rlgl.SetUniform(_flipV, &flip, FloatUniform, 1);
        }
        if (_outlineStep >= 0 && outlineStep != _step)
        {
            _step = outlineStep;
            Rlgl.SetUniform(_outlineStep, &outlineStep, Vec2Uniform, 1);
        }
    }
}
