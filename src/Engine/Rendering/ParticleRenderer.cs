using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Draws every live particle as a camera-facing sprite after the solid surfaces, without writing
/// depth: each effect in one instanced draw (two triangles whose corners the program makes), its
/// particles in their own order, with the effect's blending and texture. All of a frame's sprites
/// go to the card in one upload. Window thread.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly ParticleProgram _program = new();
    private readonly ParticleBuffer _sprites = new();
    private Range[] _ranges = new Range[8];

    private readonly record struct Range(int First, int Count);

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
        var effects = world.Effects;
        DrawnParticles = Fill(effects, view, light);
        if (DrawnParticles == 0)
            return;

        Rlgl.DrawRenderBatchActive();
        _sprites.Upload(DrawnParticles);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        for (var i = 0; i < effects.Count; i++)
        {
            var range = _ranges[i];
            if (range.Count == 0)
                continue;
            var effect = effects[i];
            Rlgl.SetBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // After the blend mode: changing it flushes raylib's batch, which unbinds any program.
            _program.Begin(view);
            Rlgl.EnableTexture((effect.Texture ?? GeneratedTextures.SoftDot).GetGpuTexture().Id);
            _sprites.Bind(range.First);
            Rlgl.DrawVertexArrayInstanced(0, 6, range.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Every effect's sprites into the buffer, each effect's in one range; returns how many in all.</summary>
    private int Fill(IReadOnlyList<ParticleEffect> effects, in ViewMath view, FrameLighting light)
    {
        if (_ranges.Length < effects.Count)
            _ranges = new Range[Math.Max(effects.Count, _ranges.Length * 2)];
        var total = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            var count = effect.ParticleCount == 0 ? 0
                : ParticleInstances.Fill(effect, view.Position, light.FogRange, _sprites.Reserve(total + effect.ParticleCount)[total..]);
            _ranges[i] = new Range(total, count);
            total += count;
        }
        return total;
    }

    public void Dispose()
    {
        if (!GraphicsDevice.IsWindowThread)
            return;
        _program.Dispose();
        _sprites.Dispose();
    }
}
