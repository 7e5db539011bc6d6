using System.Numerics;

namespace Rollway.Engine;

/// <summary>Moves a transform to a point in one or more hops: the ground path follows the ease, each hop rises <see cref="Power"/> above it.</summary>
internal sealed class JumpTween : TransformTweenCore
{
    public bool Local;
    public Vector3 End;
    public float Power;
    public int Jumps = 1;
    private Vector3 _start;

    protected override void Startup()
    {
        _start = Local ? Transform.LocalPosition : Transform.Position;
        if (Relative)
            End += _start;
    }

    protected override void Apply(float eased, int increment)
    {
        var offset = (End - _start) * increment;
        var ground = Vector3Math.Lerp(_start + offset, End + offset, eased);
        var hop = MathUtil.Clamp01(eased) * Jumps;
        var phase = hop - MathF.Floor(hop);
        var position = ground + new Vector3(0f, Power * 4f * phase * (1f - phase), 0f);
        if (Local)
            Transform.LocalPosition = position;
        else
            Transform.Position = position;
    }

    public override void Reset()
    {
        base.Reset();
        Transform = null!;
        Local = false;
        Jumps = 1;
    }
}
