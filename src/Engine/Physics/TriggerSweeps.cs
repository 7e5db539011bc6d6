using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Moving spheres are swept against trigger volumes along the path they took in the step, so a
/// volume crossed inside one step (a thin gate, a landing far faster than the volume is deep) is
/// entered in that step and left in the next, like one the sphere stopped in. Overlaps at the end
/// of a step are still found by the library's narrow phase.
/// </summary>
internal sealed class TriggerSweeps(PhysicsWorld world)
{
    /// <summary>Spheres moving less than this in a step are left to the overlap test.</summary>
    private const float MinimumSweep = 1e-3f;

    private readonly List<IDynamicTreeProxy> _hits = [];

    public void Sweep(List<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsDynamic || !body.Jitter.IsActive || !body.DetectsCollisions)
                continue;
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                if (colliders[j] is SphereCollider { Shapes.Count: 1 } sphere)
                    Sweep(body, sphere);
            }
        }
    }

    private void Sweep(PhysicsBody body, SphereCollider sphere)
    {
        var start = sphere.WorldCenter(body.StepStartPosition, body.StepStartOrientation);
        var end = sphere.WorldCenter(body.Jitter.Position, body.Jitter.Orientation);
        var motion = end - start;
        if (motion.LengthSquared() < MinimumSweep * MinimumSweep)
            return;
        var reach = new Vector3(sphere.WorldRadius);
        var box = new JBoundingBox((Vector3.Min(start, end) - reach).ToJ(), (Vector3.Max(start, end) + reach).ToJ());
        _hits.Clear();
        var collector = new ProxyCollector(_hits);
        world.Jitter.DynamicTree.Query(ref collector, box);
        foreach (var proxy in _hits)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody == body.Jitter || other.RigidBody?.Tag is not PhysicsBody otherBody)
                continue;
            var trigger = otherBody.SingleCollider ?? ((IColliderShape)other).Collider;
            if (!trigger.IsTrigger && !sphere.IsTrigger)
                continue;
            if (((sphere.Interest | trigger.Interest) & ContactMessages.Trigger) == 0 || !SphereContacts.CanMeasure(other, trigger) || !world.Rules.Allowed(sphere, trigger))
                continue;
            if (SphereContacts.Measure(start, sphere.WorldRadius, other, otherBody, trigger, out _)
                || SphereContacts.Sweep(start, sphere.WorldRadius, motion, other, otherBody, trigger, out _))
                world.Tracker.Touch(sphere, trigger, trigger: true);
        }
    }
}
