using System.Numerics;
using Rollway.Engine;

/// <summary>
/// The turtle that lays a level out: where the last track piece ended (the middle of its floor's
/// top) and which way it was heading (degrees of yaw; 0 is +z, positive turns toward +x). Track
/// pieces start at the cursor and move it to their end; everything else is placed relative to it.
/// </summary>
public readonly record struct LevelCursor(Vector3 Position, float Heading)
{
    public Quaternion Rotation => QuaternionUtil.Euler(0f, Heading, 0f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point given in the cursor's frame (x to the right, y up, z ahead) in level space.</summary>
    public Vector3 ToLevel(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>The cursor moved to the end frame of a path laid from it.</summary>
    public LevelCursor Along(in PathFrame end)
    {
        var yaw = MathUtil.WrapAngle180(QuaternionUtil.ToEuler(end.Rotation).Y);
        return new LevelCursor(ToLevel(end.Position), MathUtil.WrapAngle180(Heading + yaw));
    }

    /// <summary>The cursor moved by an offset in its own frame, keeping its heading.</summary>
    public LevelCursor Moved(Vector3 local) => this with { Position = ToLevel(local) };
}
