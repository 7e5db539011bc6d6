using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>Draws every live particle as a camera-facing quad through raylib's batched immediate mode, after the solid surfaces, without writing depth.</summary>
internal sealed class ParticleRenderer
{
    public int DrawnParticles { get; private set; }

    public void Draw(RenderWorld world, in ViewMath view, FrameLighting light)
    {
        DrawnParticles = 0;
        var effects = world.Effects;
        var any = false;
        for (var i = 0; i < effects.Count && !any; i++)
            any = effects[i].ParticleCount > 0;
        if (!any)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.ParticleCount == 0)
                continue;
            Raylib.BeginBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawEffect(effect, view, light);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawEffect(ParticleEffect effect, in ViewMath view, FrameLighting light)
    {
        var texture = (effect.Texture ?? GeneratedTextures.SoftDot).GetGpuTexture();
        var origin = effect.Origin;
        var gradient = effect.ColorOverLife;
        var sizeCurve = effect.SizeOverLife;
        var additive = effect.Additive;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (ref readonly var p in effect.Particles)
        {
            var life = p.Age / p.Lifetime;
            var color = p.Tint * gradient.Evaluate(life);
            var half = p.Size * 0.5f * (sizeCurve?.Evaluate(life) ?? 1f);
            var center = origin + p.Position;
            var fog = FogAmount(Vector3.Distance(center, view.Position), light.FogRange);
            color = additive ? color * (1f - fog) : color.WithAlpha(color.A * (1f - fog));
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            var right = (view.Right * cos + view.Up * sin) * half;
            var up = (view.Up * cos - view.Right * sin) * half;
            var (r, g, b, a) = color.ToBytes();
            // Flushes a full batch and carries on with the same texture and mode.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(r, g, b, a);
            Corner(center - right - up, 0f, 1f);
            Corner(center + right - up, 1f, 1f);
            Corner(center + right + up, 1f, 0f);
            Corner(center - right + up, 0f, 0f);
            DrawnParticles++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float FogAmount(float distance, Vector2 range)
    {
        var f = MathUtil.Clamp01((distance - range.X) / MathF.Max(range.Y - range.X, 1e-3f));
        return f * f * (3f - 2f * f);
    }
}
