namespace Rollway.Engine;

/// <summary>How a rotation tween reaches its Euler-angle target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (350° to 10° turns 20°; a full 360° turn does nothing).</summary>
    Fast,

    /// <summary>Each Euler angle runs from its current value to the target value, passing 360° if asked (0° to 500° spins 500°).</summary>
    FastBeyond360,

    /// <summary>The angles are added to the current rotation about the parent's (or world's) axes.</summary>
    WorldAxisAdd,

    /// <summary>The angles are added to the current rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
