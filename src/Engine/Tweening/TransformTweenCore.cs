namespace Rollway.Engine;

/// <summary>A tween that works on a transform directly (rotations, jumps, punches) rather than through a getter and setter.</summary>
internal abstract class TransformTweenCore : TweenCore
{
    public Transform Transform = null!;
}
