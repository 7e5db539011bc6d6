using System.Numerics;
using Rollway.Engine;

/// <summary>Tilts and turns its object as the pointer moves, within ±<see cref="xRotation"/> and ±<see cref="yRotation"/> degrees.</summary>
public sealed class SwipeRotation : Component
{
    private Vector2 previousMousePosition;

    public float rotationSpeed { get; set; } = 5f;

    /// <summary>Limit of the tilt in degrees.</summary>
    public float xRotation { get; set; } = 45f;

    /// <summary>Limit of the turn in degrees.</summary>
    public float yRotation { get; set; } = 45f;

    // The pointer's first position is taken as its previous one, so the object does not jump at start.
    protected override void Start() => previousMousePosition = Input.MousePosition;

    protected override void Update()
    {
        var pointer = Input.MousePosition;
        var delta = pointer - previousMousePosition;
        var angles = Transform.LocalEulerAngles;
        var step = rotationSpeed * Time.DeltaTime;
        var tilt = MathUtil.Clamp(MathUtil.WrapAngle180(angles.X - delta.Y * step), -xRotation, xRotation);
        var turn = MathUtil.Clamp(MathUtil.WrapAngle180(angles.Y + delta.X * step), -yRotation, yRotation);
        Transform.LocalEulerAngles = new Vector3(tilt, turn, angles.Z);
        previousMousePosition = pointer;
    }
}
