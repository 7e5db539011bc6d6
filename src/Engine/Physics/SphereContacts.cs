using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Contacts of moving spheres (the ball) built from the exact closest point on the other shape, so a
/// rolling ball follows the true surface. A contact on an edge or corner that lies in the plane of a
/// face of another shape the ball rests on in the same step is an inner seam (two boxes side by side,
/// two triangles of a mesh) and is dropped: it would kick the ball up. A real ledge stands out of that
/// plane and is kept. Sphere pairs are registered here before the step, and the library's own
/// detection of them is turned away by <see cref="ContactFilter"/>.
/// </summary>
internal sealed class SphereContacts
{
    /// <summary>How far out of a resting plane an edge may lie and still count as a seam of that plane.</summary>
    public const float SeamTolerance = 0.02f;

    private const float SameNormal = 0.999f;
    private const float QueryMargin = 0.02f;

    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly List<Candidate> _candidates = [];

    public SphereContacts(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>True for a sphere on a dynamic body whose contacts are built here.</summary>
    public static bool IsManaged(RigidBodyShape shape, Collider collider) =>
        collider is SphereCollider { IsTrigger: false } && collider.Body is { IsDynamic: true } && (shape is ColliderSphereShape || shape is ColliderOffsetShape);

    /// <summary>True when this module builds the contacts between the two (one a managed sphere, the other a shape it can measure).</summary>
    public static bool Handles(RigidBodyShape a, Collider ca, RigidBodyShape b, Collider cb) =>
        (IsManaged(a, ca) && CanMeasure(b, cb)) || (IsManaged(b, cb) && CanMeasure(a, ca));

    private static bool CanMeasure(RigidBodyShape shape, Collider collider) =>
        shape is ColliderSphereShape or ColliderBoxShape or ColliderTriangleShape
        || (shape is ColliderOffsetShape && collider is SphereCollider or BoxCollider);

    /// <summary>Registers the contacts of every awake managed sphere for the coming step.</summary>
    public void Generate(List<PhysicsBody> bodies, int step)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsDynamic || !body.Jitter.IsActive || !body.DetectsCollisions)
                continue;
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                if (colliders[j] is SphereCollider { IsTrigger: false, Shapes.Count: 1 } sphere)
                    Generate(body, sphere, step);
            }
        }
    }

    private void Generate(PhysicsBody body, SphereCollider sphere, int step)
    {
        var shape = sphere.Shapes[0];
        var center = sphere.WorldCenter(body.Jitter.Position, body.Jitter.Orientation);
        var radius = sphere.WorldRadius;
        sphere.BeginSupports(step);

        var reach = new JVector(radius + QueryMargin);
        var box = new JBoundingBox(center.ToJ() - reach, center.ToJ() + reach);
        _hits.Clear();
        var collector = new ProxyCollector(_hits);
        _world.Jitter.DynamicTree.Query(ref collector, box);

        _candidates.Clear();
        foreach (var proxy in _hits)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody == body.Jitter || other.RigidBody?.Tag is not PhysicsBody otherBody)
                continue;
            var otherCollider = otherBody.SingleCollider ?? ((IColliderShape)other).Collider;
            if (otherCollider.IsTrigger || !CanMeasure(other, otherCollider) || !_world.Rules.Allowed(sphere, otherCollider))
                continue;
            if (!Measure(center, radius, other, otherBody, otherCollider, out var candidate))
                continue;
            candidate.Shape = other;
            candidate.Body = otherBody;
            _candidates.Add(candidate);
            if (candidate.Feature == SurfaceFeature.Face)
                sphere.AddSupport(candidate.Normal, candidate.Point, other.ShapeId);
        }

        foreach (var candidate in _candidates)
        {
            if (candidate.Feature != SurfaceFeature.Face && sphere.LiesOnSupport(candidate.Point, candidate.Normal, candidate.Shape.ShapeId, SeamTolerance, SameNormal))
                continue;
            Register(body, shape, sphere, center, radius, candidate);
        }
    }

    /// <summary>Keeps a predicted (swept) contact unless it is the seam of a face the sphere rests on this step.</summary>
    public static bool KeepPredicted(SphereCollider sphere, in JVector pointOnOther, in JVector normalTowardSphere, int step) =>
        !sphere.HasSupports(step) || !sphere.LiesOnSupport(pointOnOther.ToNumerics(), normalTowardSphere.ToNumerics(), ulong.MaxValue, SeamTolerance, SameNormal);

    private static bool Measure(Vector3 center, float radius, RigidBodyShape other, PhysicsBody otherBody, Collider otherCollider, out Candidate candidate)
    {
        candidate = default;
        ref var data = ref otherBody.Jitter.Data;
        Vector3 point;
        SurfaceFeature feature;
        var inside = false;
        var outward = Vector3.Zero;
        switch (otherCollider)
        {
            case SphereCollider s:
                {
                    var otherCenter = s.WorldCenter(data.Position, data.Orientation);
                    var d = center - otherCenter;
                    var distance = d.Length();
                    if (distance > radius + s.WorldRadius)
                        return false;
                    var n = distance > 1e-6f ? d / distance : Vector3.UnitY;
                    candidate = new Candidate(otherCenter + n * s.WorldRadius, n, SurfaceFeature.Face);
                    return true;
                }
            case BoxCollider b:
                b.WorldPose(data.Position, data.Orientation, out var boxCenter, out var boxRotation);
                feature = ClosestPoints.OnBox(center, boxCenter, boxRotation, b.WorldHalfExtents, out point, out inside, out outward);
                break;
            case MeshCollider when other is ColliderTriangleShape triangle:
                triangle.GetWorldVertices(out var a, out var bb, out var c);
                feature = ClosestPoints.OnTriangle(center, a.ToNumerics(), bb.ToNumerics(), c.ToNumerics(), out point);
                if ((center - point).LengthSquared() < 1e-12f)
                {
                    inside = true;
                    outward = Vector3.Normalize(Vector3.Cross(bb.ToNumerics() - a.ToNumerics(), c.ToNumerics() - a.ToNumerics()));
                }
                break;
            default:
                return false;
        }

        if (inside)
        {
            candidate = new Candidate(point, outward, feature);
            return true;
        }
        var toCenter = center - point;
        var distanceSquared = toCenter.LengthSquared();
        if (distanceSquared > radius * radius)
            return false;
        candidate = new Candidate(point, toCenter / MathF.Sqrt(distanceSquared), feature);
        return true;
    }

    private void Register(PhysicsBody body, RigidBodyShape shape, SphereCollider sphere, Vector3 center, float radius, in Candidate candidate)
    {
        var world = _world.Jitter;
        var onSphere = (center - candidate.Normal * radius).ToJ();
        var onOther = candidate.Point.ToJ();
        var normal = candidate.Normal.ToJ();
        var sphereFirst = shape.ShapeId < candidate.Shape.ShapeId;
        var (id0, id1) = sphereFirst ? (shape.ShapeId, candidate.Shape.ShapeId) : (candidate.Shape.ShapeId, shape.ShapeId);
        if (!world.GetArbiter(id0, id1, out var arbiter))
        {
            var (b1, b2) = sphereFirst ? (body.Jitter, candidate.Body.Jitter) : (candidate.Body.Jitter, body.Jitter);
            world.GetOrCreateArbiter(id0, id1, b1, b2, out arbiter);
            ContactFilter.ApplyMaterials(arbiter, sphere, ((IColliderShape)candidate.Shape).Collider);
        }
        // The normal points from the arbiter's first body to its second.
        if (sphereFirst)
        {
            var towardOther = -normal;
            world.RegisterContact(arbiter, onSphere, onOther, towardOther);
        }
        else
        {
            world.RegisterContact(arbiter, onOther, onSphere, normal);
        }
    }

    private struct Candidate(Vector3 point, Vector3 normal, SurfaceFeature feature)
    {
        public Vector3 Point = point;
        public Vector3 Normal = normal;
        public SurfaceFeature Feature = feature;
        public RigidBodyShape Shape = null!;
        public PhysicsBody Body = null!;
    }
}
