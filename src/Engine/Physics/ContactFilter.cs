using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// The library's collision filters. Broad phase: only pairs with a dynamic body, allowed by the
/// layers, the ignored pairs and the bodies' collision switch. Narrow phase: trigger pairs are
/// recorded and never collide; sphere pairs are left to <see cref="SphereContacts"/> (only predicted
/// contacts pass, minus seams); other pairs get the averaged materials and the library's mesh-edge filter.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter _meshEdges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || a.RigidBody?.Tag is not PhysicsBody bodyA || b.RigidBody?.Tag is not PhysicsBody bodyB)
            return true;
        // Non-dynamic pairs never collide; their trigger overlaps are found by PhysicsWorld itself.
        if (!bodyA.IsDynamic && !bodyB.IsDynamic)
            return false;
        return world.Rules.Allowed(ColliderOf(a, bodyA), ColliderOf(b, bodyB));
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody?.Tag is not PhysicsBody bodyA || shapeB.RigidBody?.Tag is not PhysicsBody bodyB)
            return true;
        var a = ColliderOf(shapeA, bodyA);
        var b = ColliderOf(shapeB, bodyB);
        // A negative penetration is a predicted (swept) contact: the shapes do not touch yet.
        var predicted = penetration < 0f;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (!predicted)
                world.Tracker.Touch(a, b, trigger: true);
            return false;
        }
        if (SphereContacts.Handles(shapeA, a, shapeB, b))
        {
            if (!predicted)
                return false;
            // Only another body's sweep gets here (managed spheres sweep themselves).
            return SphereContacts.IsManaged(shapeA, a)
                ? SphereContacts.KeepPredicted((SphereCollider)a, pointB, world.StepNumber)
                : SphereContacts.KeepPredicted((SphereCollider)b, pointA, world.StepNumber);
        }
        var bouncy = PhysicsMaterial.CombineBounciness(a.Material, b.Material) > 0f;
        if (bouncy || NeedsOwnMaterials(bodyA, bodyB, a, b))
        {
            world.Jitter.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
            ApplyMaterials(arbiter, a, b);
            if (bouncy)
            {
                var relative = bodyA.StepStartVelocity - bodyB.StepStartVelocity;
                ApplyBounceThreshold(arbiter, a, b, MathF.Abs(Vector3.Dot(relative, normal.ToNumerics())), world.BounceThreshold);
            }
        }
        if (shapeA is TriangleShape || shapeB is TriangleShape)
            return _meshEdges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    /// <summary>Sets the pair's friction and bounciness by the colliders' materials (the library would take the larger of the bodies' values).</summary>
    public static void ApplyMaterials(Arbiter arbiter, Collider a, Collider b)
    {
        ref var data = ref arbiter.Handle.Data;
        data.Friction = PhysicsMaterial.CombineFriction(a.Material, b.Material);
        data.Restitution = PhysicsMaterial.CombineBounciness(a.Material, b.Material);
    }

    /// <summary>A pair meeting slower than the threshold along the normal does not bounce.</summary>
    public static void ApplyBounceThreshold(Arbiter arbiter, Collider a, Collider b, float approachSpeed, float threshold)
    {
        ref var data = ref arbiter.Handle.Data;
        data.Restitution = approachSpeed < threshold ? 0f : PhysicsMaterial.CombineBounciness(a.Material, b.Material);
    }

    private static bool NeedsOwnMaterials(PhysicsBody bodyA, PhysicsBody bodyB, Collider a, Collider b)
    {
        var friction = PhysicsMaterial.CombineFriction(a.Material, b.Material);
        var bounce = PhysicsMaterial.CombineBounciness(a.Material, b.Material);
        return MathF.Abs(friction - MathF.Max(bodyA.Jitter.Friction, bodyB.Jitter.Friction)) > 1e-6f
            || MathF.Abs(bounce - MathF.Max(bodyA.Jitter.Restitution, bodyB.Jitter.Restitution)) > 1e-6f;
    }

    private static Collider ColliderOf(RigidBodyShape shape, PhysicsBody body) => body.SingleCollider ?? ((IColliderShape)shape).Collider;
}
