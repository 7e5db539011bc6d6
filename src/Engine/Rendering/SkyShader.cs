/*
 * Compiles the sky shader once, keeps the locations of its uniforms, and on each draw uploads the
 * camera's axes, view extent and light colours before covering the screen with one white
 * rectangle. The shader does the colouring; the rectangle only decides which pixels it runs on.
 * Creating and drawing both need raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>Fills the screen with the sky gradient seen from the frame's camera (drawn first, behind everything).</summary>
internal sealed class SkyShader : IDisposable
{
    /// <summary>
    /// These locations hold for this shader program alone; raylib gives -1 for a name the program
    /// does not have.
    /// </summary>
    private readonly int _resolution, _right, _up, _forward, _tanHalfFov, _sunDirection, _sunColor, _skyTop, _skyHorizon, _skyBottom;

    public SkyShader()
    {
        Shader = ShaderSources.Compile(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky shader");
        _resolution = Raylib.GetShaderLocation(Shader, "resolution");
        _right = Raylib.GetShaderLocation(Shader, "cameraRight");
        _up = Raylib.GetShaderLocation(Shader, "cameraUp");
        _forward = Raylib.GetShaderLocation(Shader, "cameraForward");
        _tanHalfFov = Raylib.GetShaderLocation(Shader, "tanHalfFov");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _skyBottom = Raylib.GetShaderLocation(Shader, "skyBottom");
    }

    public Shader Shader { get; }

    /// <summary>Draws the sky over the whole screen (2D drawing state, before the 3D pass).</summary>
    public void Draw(in ViewMath view, FrameLighting light, int screenWidth, int screenHeight)
    {
        // Framebuffer pixels, which can differ from the logical size the rectangle uses: a
        // 1280x720 window on a 200% display may render at 2560x1440.
        Raylib.SetShaderValue(Shader, _resolution, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _right, view.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _up, view.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _forward, view.Forward, ShaderUniformDataType.Vec3);
        // Half the view's width and height at distance 1 along Forward: a 60 degree vertical view
        // with aspect 2 gives about (1.155, 0.577).
        Raylib.SetShaderValue(Shader, _tanHalfFov, new Vector2(view.TanHalfY * view.Aspect, view.TanHalfY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _sunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyTop, light.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyHorizon, light.SkyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyBottom, light.SkyBottom, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        // OpenGL calls need the thread that owns the context, so elsewhere the unload is skipped.
        if (GraphicsDevice.IsWindowThread)
            Raylib.UnloadShader(Shader);
    }
}
