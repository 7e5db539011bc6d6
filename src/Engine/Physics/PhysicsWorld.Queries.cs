using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

// Sphere overlap and ray queries, and the overlap tests the library leaves to us.
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast": what queries test unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly List<Collider> _found = [];
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;

    /// <summary>Puts every body and static collider where its transform now is (queries do this themselves).</summary>
    public void SyncTransforms()
    {
        if (!_disposed)
            PrepareWorld();
    }

    /// <summary>True when some collider on <paramref name="layerMask"/> overlaps the sphere. Allocates nothing.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CollectSphere(position, radius, layerMask, triggers, firstOnly: true) > 0;

    /// <summary>The colliders on <paramref name="layerMask"/> that overlap the sphere (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, triggers, firstOnly: false);
        return [.. _found];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the overlapping colliders; returns their number.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(position, radius, layerMask, triggers, firstOnly: false);
        results.Clear();
        results.AddRange(_found);
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> with up to its length of overlapping colliders; returns how many were stored.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(position, radius, layerMask, triggers, firstOnly: false);
        var count = Math.Min(results.Length, _found.Count);
        _found.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that a ray from <paramref name="origin"/>
    /// along <paramref name="direction"/> meets within <paramref name="maxDistance"/> (unlimited by
    /// default). Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        PrepareWorld();
        var unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(triggers);
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        var tree = Library.DynamicTree;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), unit.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider)
            return false;
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, collider);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private bool Accepts(Collider collider) =>
        (_queryMask & (1 << collider.GameObject.Layer)) != 0 && (_queryTriggers || !collider.IsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape && ColliderOf(shape) is { } c && Accepts(c);

    // A ray that starts inside a shape reports it at distance zero with no normal: skip it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    private static Collider? ColliderOf(RigidBodyShape shape) =>
        shape.RigidBody?.Tag is PhysicsBody body ? body.SingleCollider ?? (shape as IColliderShape)?.Collider : null;

    private int CollectSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, bool firstOnly)
    {
        _found.Clear();
        if (_disposed || !IsFinite(position) || !float.IsFinite(radius) || radius < 0f)
            return 0;
        PrepareWorld();
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(triggers);
        _queryStamp++;
        var center = position.ToJ();
        var reach = new JVector(radius);
        Query(new JBoundingBox(center - reach, center + reach));
        var sphere = SupportPrimitives.CreateSphere(radius);
        foreach (var proxy in _hits)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider)
                continue;
            if (collider.QueryStamp == _queryStamp || !Accepts(collider))
                continue;
            ref var data = ref shape.RigidBody.Data;
            var identity = JQuaternion.Identity;
            if (!NarrowPhase.Overlap(sphere, shape, identity, data.Orientation, center, data.Position))
                continue;
            collider.QueryStamp = _queryStamp;
            _found.Add(collider);
            if (firstOnly)
                break;
        }
        return _found.Count;
    }

    private void Query(in JBoundingBox box)
    {
        _hits.Clear();
        var collector = new ProxyCollector(_hits);
        Library.DynamicTree.Query(ref collector, box);
    }

    /// <summary>Wakes sleeping bodies that a moved static or kinematic body now reaches (the library only wakes those it already touched).</summary>
    private void WakeOverlapping(PhysicsBody body)
    {
        foreach (var shape in body.Jitter.Shapes)
        {
            Query(shape.WorldBoundingBox);
            foreach (var proxy in _hits)
            {
                if (proxy is RigidBodyShape other && other.RigidBody?.Tag is PhysicsBody { IsDynamic: true } otherBody && !otherBody.Jitter.IsActive)
                    otherBody.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Trigger overlaps between a kinematic body and static or kinematic colliders (a magnet passing
    /// coins). The library only tests pairs with a dynamic body, so these are tested here after the step.
    /// </summary>
    private void FindNonDynamicTriggerOverlaps()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsKinematic || !body.DetectsCollisions)
                continue;
            foreach (var collider in body.Colliders)
            {
                foreach (var shape in collider.Shapes)
                    FindTriggerOverlaps(body, collider, shape);
            }
        }
    }

    private void FindTriggerOverlaps(PhysicsBody body, Collider collider, RigidBodyShape shape)
    {
        Query(shape.WorldBoundingBox);
        ref var data = ref body.Jitter.Data;
        foreach (var proxy in _hits)
        {
            if (proxy is not RigidBodyShape otherShape || otherShape.RigidBody?.Tag is not PhysicsBody otherBody || otherBody == body || otherBody.IsDynamic)
                continue;
            // Two kinematic bodies: tested once, from the one created first.
            if (otherBody.IsKinematic && otherBody.Jitter.RigidBodyId < body.Jitter.RigidBodyId)
                continue;
            var other = otherBody.SingleCollider ?? ((IColliderShape)otherShape).Collider;
            if (!collider.IsTrigger && !other.IsTrigger)
                continue;
            if (((collider.Interest | other.Interest) & ContactMessages.Trigger) == 0 || !Rules.Allowed(collider, other))
                continue;
            ref var otherData = ref otherBody.Jitter.Data;
            if (NarrowPhase.Overlap(shape, otherShape, data.Orientation, otherData.Orientation, data.Position, otherData.Position))
                Tracker.Touch(collider, other, trigger: true);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
