/*
 * Captures the starting rotation and the change to make once in Startup, then has Apply compute
 * every pose from those values, so errors do not build up from frame to frame. Mode decides
 * whether the change is kept as a quaternion or as Euler angles.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>A transform's rotation (world or local) toward Euler angles, in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotationTween : TransformTweenCore
{
    public bool Local;
    public RotateMode Mode;
    public Vector3 EndEuler;
    private Quaternion _start;
    private Quaternion _end;
    private Quaternion _turn;
    private Vector3 _startEuler;
    private Vector3 _change;

    protected override void Startup()
    {
        _start = Local ? Transform.LocalRotation : Transform.Rotation;
        _startEuler = QuaternionUtil.ToEuler(_start);
        switch (Mode)
        {
            case RotateMode.Fast:
                _end = QuaternionUtil.Euler(Relative ? _startEuler + EndEuler : EndEuler);
                // Kept as a separate turn so that Apply can repeat it whole for each increment
                // before adding the eased part.
                _turn = QuaternionMath.Difference(_start, _end);
                break;
            case RotateMode.FastBeyond360:
                _change = Relative ? EndEuler : EndEuler - _startEuler;
                break;
            default:
                // Both add modes are already offsets from the start, so Relative makes no
                // difference here.
                _change = EndEuler;
                break;
        }
    }

    /// <summary>
    /// With a start of 0° and a change of 500°, FastBeyond360 writes 250° at eased 0.5, and 750°
    /// when increment is 1. In the add modes the operand order picks the axes: a change on the
    /// right of _start turns about the object's own axes, on the left about the parent's or
    /// world's.
    /// </summary>
    protected override void Apply(float eased, int increment) => Write(Mode switch
    {
        RotateMode.Fast => QuaternionMath.Add(QuaternionMath.Add(_start, QuaternionMath.Repeat(_turn, increment)), Quaternion.Slerp(Quaternion.Identity, _turn, eased)),
        RotateMode.FastBeyond360 => QuaternionUtil.Euler(_startEuler + _change * (increment + eased)),
        RotateMode.LocalAxisAdd => _start * QuaternionUtil.Euler(_change * (increment + eased)),
        _ => QuaternionUtil.Euler(_change * (increment + eased)) * _start,
    });

    private void Write(Quaternion rotation)
    {
        if (Local)
            Transform.LocalRotation = rotation;
        else
            Transform.Rotation = rotation;
    }

    public override void Reset()
    {
        base.Reset();
        Transform = null!;
        Local = false;
        Mode = RotateMode.Fast;
    }
}
