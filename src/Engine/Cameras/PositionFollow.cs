using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Keeps the camera at <see cref="FollowOffset"/> from the target, in world axes. The target's
/// movement is followed with a lag per axis: x sideways, y up and z in depth (along the offset's
/// heading), each a damping time in seconds (0 follows rigidly). Changes of the offset itself apply
/// at once.
/// </summary>
public class PositionFollow : CameraBody
{
    [NotCopied] private Vector3 _trackedPoint;

    public Vector3 FollowOffset { get; set; } = new(0f, 5f, -7.5f);

    public float XDamping { get; set; } = 1f;

    public float YDamping { get; set; } = 1f;

    /// <summary>The depth damping: how softly the camera trails the target along its heading.</summary>
    public float ZDamping { get; set; } = 1f;

    /// <summary>All three damping times as (x, y, z).</summary>
    public Vector3 Damping
    {
        get => new(XDamping, YDamping, ZDamping);
        set => (XDamping, YDamping, ZDamping) = (value.X, value.Y, value.Z);
    }

    /// <summary>The frame the offset and damping are measured in.</summary>
    protected virtual Quaternion Heading => Quaternion.Identity;

    internal override Vector3 Place(Transform target, float deltaTime, bool previousValid)
    {
        var heading = Heading;
        var goal = target.Position;
        if (!previousValid)
        {
            _trackedPoint = goal;
        }
        else
        {
            var local = Vector3.Transform(goal - _trackedPoint, Quaternion.Conjugate(heading));
            local.X *= Damper.Factor(XDamping, deltaTime);
            local.Y *= Damper.Factor(YDamping, deltaTime);
            local.Z *= Damper.Factor(ZDamping, deltaTime);
            _trackedPoint += Vector3.Transform(local, heading);
        }
        return _trackedPoint + Vector3.Transform(FollowOffset, heading);
    }
}
