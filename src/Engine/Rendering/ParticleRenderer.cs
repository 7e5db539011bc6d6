using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Draws every live particle as a camera-facing sprite after the solid surfaces, without writing
/// depth: each effect in one instanced draw of a unit quad, its particles in their own order, with
/// the effect's blending and texture. Owns the sprite program and the quad (window thread).
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private readonly Mesh _quad = new("Particle Quad",
        [new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f)],
        [0, 1, 2, 0, 2, 3],
        normals: [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        uvs: [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)]);

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private Matrix4x4[] _instances = new Matrix4x4[256];

    public ParticleRenderer()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertex, ShaderSources.TintedTextureFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The particle shader did not compile (see the raylib log above)");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public int DrawnParticles { get; private set; }

    /// <summary>Whether any effect has a particle to draw.</summary>
    public static bool AnyLive(RenderWorld world)
    {
        var effects = world.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            if (effects[i].ParticleCount > 0)
                return true;
        }
        return false;
    }

    public void Draw(RenderWorld world, in ViewMath view, FrameLighting light)
    {
        DrawnParticles = 0;
        if (!AnyLive(world))
            return;
        var effects = world.Effects;

        var quad = GpuMesh.For(_quad).Parts[0];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.ParticleCount == 0)
                continue;
            if (_instances.Length < effect.ParticleCount)
                _instances = new Matrix4x4[Math.Max(effect.ParticleCount, _instances.Length * 2)];
            var count = ParticleInstances.Fill(effect, view.Position, view.Right, view.Up, light.FogRange, _instances);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = (effect.Texture ?? GeneratedTextures.SoftDot).GetGpuTexture();
            Raylib.BeginBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            fixed (Matrix4x4* instances = _instances)
                Raylib.DrawMeshInstanced(quad, _material, instances, count);
            Raylib.EndBlendMode();
            DrawnParticles += count;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (!GraphicsDevice.IsWindowThread)
            return;
        _quad.Dispose();
        Raylib.UnloadShader(_shader);
        // The material's maps were allocated by raylib; free them without unloading the shared default texture.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
