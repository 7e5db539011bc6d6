using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Turns the camera to look at the target's position plus <see cref="TrackedObjectOffset"/> (world
/// axes, so a spinning ball does not swing the view), easing the turn left and right and up and
/// down by their damping times in seconds. The camera never rolls.
/// </summary>
public sealed class AimComposer : CameraAim
{
    [NotCopied] private float _yaw;
    [NotCopied] private float _pitch;

    public Vector3 TrackedObjectOffset { get; set; }

    public float HorizontalDamping { get; set; } = 0.5f;

    public float VerticalDamping { get; set; } = 0.5f;

    internal override Quaternion Turn(Vector3 cameraPosition, Transform target, Quaternion current, float deltaTime, bool previousValid)
    {
        var direction = target.Position + TrackedObjectOffset - cameraPosition;
        if (direction.LengthSquared() < 1e-10f)
            return current;
        direction = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        var pitch = -MathF.Asin(MathUtil.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        if (!previousValid)
        {
            _yaw = yaw;
            _pitch = pitch;
        }
        else
        {
            _yaw += MathUtil.DeltaAngle(_yaw, yaw) * Damper.Factor(HorizontalDamping, deltaTime);
            _pitch += (pitch - _pitch) * Damper.Factor(VerticalDamping, deltaTime);
        }
        return QuaternionUtil.Euler(_pitch, _yaw, 0f);
    }
}
