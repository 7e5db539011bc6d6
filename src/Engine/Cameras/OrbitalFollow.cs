using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A position follower whose offset is turned about the world's up axis by <see cref="OrbitAngle"/>
/// degrees (positive turns +z toward +x): the camera sits at target + offset rotated by the angle.
/// </summary>
public sealed class OrbitalFollow : PositionFollow
{
    public float OrbitAngle { get; set; }

    protected override Quaternion Heading => QuaternionUtil.Euler(0f, OrbitAngle, 0f);
}
