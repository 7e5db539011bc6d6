/*
 * Compiles the lit program, looks up its uniforms once, and feeds them at two rates. SetFrame
 * uploads the values shared by a frame's draws, and SetMaterial the values that change between
 * materials. Uniforms stay in the program until overwritten, so frame values survive material
 * changes, but each variant is a separate program and needs its own calls. Draws then use the
 * raylib material exposed here, which carries the shader and the current texture. Creation and use
 * belong on the window thread.
 */
using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>The lit program in one variant (one object per draw, or many instances per draw) with its uniform locations and a raylib material to draw with.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Uniform locations, fixed once the program is linked. raylib gives -1 for a name the program
    /// does not have, and setting a value there has no effect.
    /// </summary>
    private readonly int _baseColor, _emission, _smoothness, _unlit, _uvTransform;
    private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround, _cameraPosition, _fogRange, _highlights;
    private readonly int _skyTop, _skyHorizon, _skyBottom;
    private readonly int _shadowCount, _shadowCasters, _shadowParams;
    private Raylib_cs.Material _material;

    public LitShader(bool instanced)
    {
        var vertex = instanced ? ShaderSources.Instanced(ShaderSources.LitVertex) : ShaderSources.LitVertex;
        var shader = ShaderSources.Compile(vertex, ShaderSources.LitFragment, instanced ? "instanced lit shader" : "lit shader");
        // raylib's instanced draw takes the attribute for per-instance matrices from the model
        // matrix slot, so that slot must point at instanceTransform rather than at a uniform.
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // Must be assigned before the lookups below, since Location reads this property.
        Shader = shader;
        _material = Raylib.LoadMaterialDefault();
        // raylib draws a mesh with the shader held by its material, so the default one is replaced
        // here.
        _material.Shader = shader;

        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _smoothness = Location("smoothness");
        _unlit = Location("unlit");
        _uvTransform = Location("uvTransform");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _cameraPosition = Location("cameraPosition");
        _fogRange = Location("fogRange");
        _highlights = Location("highlights");
        _skyTop = Location("skyTop");
        _skyHorizon = Location("skyHorizon");
        _skyBottom = Location("skyBottom");
        _shadowCount = Location("shadowCount");
        _shadowCasters = Location("shadowCasters");
        _shadowParams = Location("shadowParams");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Returns a struct copy whose Maps pointer is shared with the field, so a texture set later by
    /// SetMaterial shows through copies taken earlier.
    /// </summary>
    public Raylib_cs.Material Material => _material;

    /// <summary>
    /// Expects light to have been filled by Gather for this frame.
    /// </summary>
    public void SetFrame(in FrameLighting light)
    {
        Set(_sunDirection, light.SunDirection);
        Set(_sunColor, light.SunColor);
        Set(_ambientSky, light.AmbientSky);
        Set(_ambientGround, light.AmbientGround);
        Set(_cameraPosition, light.CameraPosition);
        Set(_fogRange, light.FogRange);
        Set(_highlights, light.Highlights);
        Set(_skyTop, light.SkyTop);
        Set(_skyHorizon, light.SkyHorizon);
        Set(_skyBottom, light.SkyBottom);
        Raylib.SetShaderValue(Shader, _shadowCount, light.ShadowCount, ShaderUniformDataType.Int);
        // With no shadows the arrays are left as they were in the program, and the count of 0
        // uploaded above marks them as unused.
        if (light.ShadowCount > 0)
        {
            // Pins the managed array while raylib reads it through a pointer. Passing ShadowCount
            // limits the upload to the entries that were filled.
            fixed (Vector4* casters = light.ShadowCasters)
                Raylib.SetShaderValueV(Shader, _shadowCasters, casters, ShaderUniformDataType.Vec4, light.ShadowCount);
            fixed (Vector2* parameters = light.ShadowParams)
                Raylib.SetShaderValueV(Shader, _shadowParams, parameters, ShaderUniformDataType.Vec2, light.ShadowCount);
        }
    }

    /// <summary>Sets the material's values and texture for the next draws.</summary>
    public void SetMaterial(Material material, Texture2D texture)
    {
        var c = material.BaseColor;
        Raylib.SetShaderValue(Shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        var e = material.Emission;
        Set(_emission, new Vector3(e.R, e.G, e.B));
        Set(_smoothness, MathUtil.Clamp01(material.Smoothness));
        Set(_unlit, material.Unlit ? 1f : 0f);
        var offset = material.TextureOffset;
        var scale = material.TextureScale;
        // Packs offset into xy and scale into zw: offset (0.5, 0) with scale (2, 2) becomes (0.5,
        // 0, 2, 2).
        Raylib.SetShaderValue(Shader, _uvTransform, new Vector4(offset.X, offset.Y, scale.X, scale.Y), ShaderUniformDataType.Vec4);
        // Only the handle is stored; the texture stays the caller's, and Dispose does not unload
        // it.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose()
    {
        // Off the window thread, or with no window open, nothing is released, because raylib calls
        // need the thread that owns the context.
        if (!GraphicsDevice.IsWindowThread)
            return;
        Raylib.UnloadShader(Shader);
        // The material's maps were allocated by raylib; free them without unloading the shared default texture.
        Raylib.MemFree(_material.Maps);
        // Drops the pointer to the freed maps; SetMaterial writes through it, so it must not be
        // called after this.
        _material = default;
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, float value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    private void Set(int location, Vector2 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
