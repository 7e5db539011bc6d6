/*
 * Compiles the particle shader once, looks up its uniform locations, and uploads one view's matrix
 * and camera axes each time a draw asks for it. The instance data and texture come from
 * ParticleRenderer, which calls Begin again after each blend-mode change.
 */
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>The sprite program and its per-frame uniforms (window thread).</summary>
internal sealed unsafe class ParticleProgram : IDisposable
{
    /// <summary>
    /// Type codes for Rlgl.SetUniform; each must agree with the uniform's GLSL declaration.
    /// </summary>
    private const int Vec3Uniform = 2;
    private const int IntUniform = 4;

    private readonly Shader _shader;
    private readonly int _mvp, _viewRight, _viewUp, _sampler;

    public ParticleProgram()
    {
        _shader = ShaderSources.Compile(ShaderSources.ParticleVertex, ShaderSources.TintedTextureFragment, "particle shader");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _viewRight = Raylib.GetShaderLocation(_shader, "viewRight");
        _viewUp = Raylib.GetShaderLocation(_shader, "viewUp");
        _sampler = Raylib.GetShaderLocation(_shader, "texture0");
    }

    /// <summary>Makes this the current program with the frame's view.</summary>
    public void Begin(in ViewMath view)
    {
        // Must come first: the uniform calls below write to whichever program is enabled.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, ViewMath.ToRaylib(view.ViewProjection));
        var right = view.Right;
        var up = view.Up;
        Rlgl.SetUniform(_viewRight, &right, Vec3Uniform, 1);
        Rlgl.SetUniform(_viewUp, &up, Vec3Uniform, 1);
        // A negative location means the linked program has no such uniform.
        if (_sampler >= 0)
        {
            var unit = 0;
            Rlgl.SetUniform(_sampler, &unit, IntUniform, 1);
        }
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
