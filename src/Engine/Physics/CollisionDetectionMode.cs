namespace Rollway.Engine;

/// <summary>
/// How a rigid body is kept from passing through thin obstacles. The continuous modes sweep the body
/// along its motion in every step; discrete only tests where it ends up (fast bodies still get a
/// sweep when a step would carry them further than their own size, see <see cref="PhysicsWorld"/>).
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
