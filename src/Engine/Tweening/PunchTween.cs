using System.Numerics;

namespace Rollway.Engine;

/// <summary>A jiggle of a transform's scale or position around its start: a fading oscillation that ends where it began.</summary>
internal sealed class PunchTween : TransformTweenCore
{
    public bool Scale;
    public Vector3 Punch;
    public int Vibrato = 10;
    public float Elasticity = 1f;
    private Vector3 _start;

    protected override void Startup() => _start = Scale ? Transform.LocalScale : Transform.LocalPosition;

    protected override void Apply(float eased, int increment)
    {
        var t = MathUtil.Clamp01(eased);
        // Elasticity 0 only pushes outward; 1 swings as far back as forward.
        var swing = MathF.Sin(t * MathF.PI * Vibrato);
        if (swing < 0f)
            swing *= Elasticity;
        var value = _start + Punch * (swing * (1f - t));
        if (Scale)
            Transform.LocalScale = value;
        else
            Transform.LocalPosition = value;
    }

    public override void Reset()
    {
        base.Reset();
        Transform = null!;
        Vibrato = 10;
        Elasticity = 1f;
    }
}
