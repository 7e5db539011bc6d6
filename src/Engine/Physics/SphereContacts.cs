using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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

    private const float QueryMargin = 0.02f;

    /// <summary>A sphere this close to a surface counts as touching it (a resting ball sits right on the surface).</summary>
    private const float TouchSlop = 0.002f;

    /// <summary>Spheres moving less than this in a step are not swept.</summary>
    private const float MinimumSweep = 1e-3f;

    /// <summary>A sweep steps in when the sphere would sink deeper than this into what it meets.</summary>
    private const float PenetrationBudget = 0.02f;

    /// <summary>How deep a swept sphere may arrive, so that the contact is found in the next step.</summary>
    private const float TouchDepth = 0.005f;

    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _hits = [];
    // An array of our own rather than a list: the framework's list of a struct of ours is compiled on
    // its first use (in a level's first frame); this code is precompiled with the engine.
    private Candidate[] _candidates = new Candidate[16];
    private int _candidateCount;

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

    internal static bool CanMeasure(RigidBodyShape shape, Collider collider) =>
        shape is ColliderSphereShape or ColliderBoxShape or ColliderTriangleShape
        || (shape is ColliderOffsetShape && collider is SphereCollider or BoxCollider);

    /// <summary>Registers the contacts of every awake managed sphere for the coming step of <paramref name="dt"/> seconds.</summary>
    public void Generate(List<PhysicsBody> bodies, int step, float dt)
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
                    Generate(body, sphere, step, dt);
            }
        }
    }

    private void Generate(PhysicsBody body, SphereCollider sphere, int step, float dt)
    {
        var shape = sphere.Shapes[0];
        var center = sphere.WorldCenter(body.Jitter.Position, body.Jitter.Orientation);
        var radius = sphere.WorldRadius;
        var velocity = body.Jitter.Velocity.ToNumerics();
        // A moving sphere is swept along its path: continuous detection of its own, in every mode.
        var sweeps = velocity.LengthSquared() * dt * dt > MinimumSweep * MinimumSweep;
        sphere.BeginSupports(step);

        var reach = new Vector3(radius + QueryMargin);
        var end = sweeps ? center + velocity * dt : center;
        var box = new JBoundingBox(Vector3.Min(center, end).ToJ() - reach.ToJ(), Vector3.Max(center, end).ToJ() + reach.ToJ());
        _hits.Clear();
        var collector = new ProxyCollector(_hits);
        _world.Jitter.DynamicTree.Query(ref collector, box);

        _candidateCount = 0;
        foreach (var proxy in _hits)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody == body.Jitter || other.RigidBody?.Tag is not PhysicsBody otherBody)
                continue;
            var otherCollider = otherBody.SingleCollider ?? ((IColliderShape)other).Collider;
            if (otherCollider.IsTrigger || !CanMeasure(other, otherCollider) || !_world.Rules.Allowed(sphere, otherCollider))
                continue;
            if (!Measure(center, radius, other, otherBody, otherCollider, out var candidate))
            {
                if (!sweeps || !Sweep(center, radius, (velocity - otherBody.Jitter.Velocity.ToNumerics()) * dt, other, otherBody, otherCollider, out candidate))
                    continue;
                candidate.Predicted = true;
            }
            // Faces touched now or within the step are the planes whose seams are ignored.
            if (candidate.Feature == SurfaceFeature.Face)
                sphere.AddSupport(candidate.Normal, candidate.Point, other.ShapeId);
            candidate.Shape = other;
            candidate.Body = otherBody;
            AddCandidate(candidate);
        }

        for (var i = 0; i < _candidateCount; i++)
        {
            var candidate = _candidates[i];
            if (candidate.Feature != SurfaceFeature.Face && sphere.LiesOnSupport(candidate.Point, candidate.Shape.ShapeId, SeamTolerance))
                continue;
            if (candidate.Predicted)
                LimitApproach(body, sphere, center, radius, candidate, dt, step);
            else
                Register(body, shape, sphere, center, radius, candidate);
        }
    }

    /// <summary>
    /// A sphere about to run into a shape within this step keeps just the approach speed that brings it
    /// into touch by the end of the step; the contact proper then takes over. (The library's
    /// speculative contacts would stop it short of the surface, hovering.) Bouncy pairs are left to
    /// the contact, so that they bounce, unless the step is long enough to pass through.
    /// </summary>
    private static void LimitApproach(PhysicsBody body, SphereCollider sphere, Vector3 center, float radius, in Candidate candidate, float dt, int step)
    {
        var velocity = body.Jitter.Velocity.ToNumerics();
        var relative = velocity - candidate.Body.Jitter.Velocity.ToNumerics();
        var approach = -Vector3.Dot(relative, candidate.Normal);
        var gap = Math.Max(0f, Vector3.Dot(center - candidate.Point, candidate.Normal) - radius);
        if (approach * dt <= gap + PenetrationBudget)
            return;
        var otherCollider = ((IColliderShape)candidate.Shape).Collider;
        if (PhysicsMaterial.CombineBounciness(sphere.Material, otherCollider.Material) > 0f && approach * dt < radius)
            return;
        body.RecordImpact(velocity, step);
        var allowed = (gap + TouchDepth) / dt;
        body.Jitter.Velocity = (velocity + candidate.Normal * (approach - allowed)).ToJ();
    }

    /// <summary>Keeps a predicted contact (from another body's sweep) unless it is the seam of a face the sphere rests on this step.</summary>
    public static bool KeepPredicted(SphereCollider sphere, in JVector pointOnOther, int step) =>
        !sphere.HasSupports(step) || !sphere.LiesOnSupport(pointOnOther.ToNumerics(), ulong.MaxValue, SeamTolerance);

    /// <summary>
    /// Conservative advancement along <paramref name="motion"/> (the sphere's motion in this step,
    /// relative to the other shape): steps by the gap, which never overshoots a convex shape.
    /// </summary>
    internal static bool Sweep(Vector3 center, float radius, Vector3 motion, RigidBodyShape other, PhysicsBody otherBody, Collider otherCollider, out Candidate candidate)
    {
        candidate = default;
        var length = motion.Length();
        if (length < 1e-6f)
            return false;
        var t = 0f;
        for (var i = 0; i < 24; i++)
        {
            var at = center + motion * t;
            if (!Closest(at, other, otherBody, otherCollider, out var point, out var feature, out var inside, out var outward))
                return false;
            var offset = at - point;
            var distance = offset.Length();
            if (inside || distance <= radius + 1e-3f)
            {
                var normal = inside || distance < 1e-6f ? outward : offset / distance;
                candidate = new Candidate(point, normal, feature);
                return normal != Vector3.Zero;
            }
            t += (distance - radius) / length;
            if (t > 1f)
                return false;
        }
        return false;
    }

    /// <summary>The contact of a sphere at <paramref name="center"/> with the other shape, when they touch now.</summary>
    internal static bool Measure(Vector3 center, float radius, RigidBodyShape other, PhysicsBody otherBody, Collider otherCollider, out Candidate candidate)
    {
        candidate = default;
        if (otherCollider is SphereCollider s)
        {
            ref var data = ref otherBody.Jitter.Data;
            var otherCenter = s.WorldCenter(data.Position, data.Orientation);
            var d = center - otherCenter;
            var distance = d.Length();
            if (distance > radius + s.WorldRadius + TouchSlop)
                return false;
            var n = distance > 1e-6f ? d / distance : Vector3.UnitY;
            candidate = new Candidate(otherCenter + n * s.WorldRadius, n, SurfaceFeature.Face);
            return true;
        }
        if (!Closest(center, other, otherBody, otherCollider, out var point, out var feature, out var inside, out var outward))
            return false;
        if (inside)
        {
            candidate = new Candidate(point, outward, feature);
            return outward != Vector3.Zero;
        }
        var toCenter = center - point;
        var distanceSquared = toCenter.LengthSquared();
        if (distanceSquared > (radius + TouchSlop) * (radius + TouchSlop))
            return false;
        candidate = new Candidate(point, toCenter / MathF.Sqrt(distanceSquared), feature);
        return true;
    }

    /// <summary>The point of the other shape's surface closest to <paramref name="p"/> (spheres are treated as their centre point grown by the radius).</summary>
    private static bool Closest(Vector3 p, RigidBodyShape other, PhysicsBody otherBody, Collider otherCollider, out Vector3 point, out SurfaceFeature feature, out bool inside, out Vector3 outward)
    {
        ref var data = ref otherBody.Jitter.Data;
        inside = false;
        outward = Vector3.Zero;
        switch (otherCollider)
        {
            case SphereCollider s:
                {
                    var c = s.WorldCenter(data.Position, data.Orientation);
                    var d = p - c;
                    var length = d.Length();
                    var n = length > 1e-6f ? d / length : Vector3.UnitY;
                    point = c + n * s.WorldRadius;
                    feature = SurfaceFeature.Face;
                    inside = length < s.WorldRadius;
                    outward = n;
                    return true;
                }
            case BoxCollider b:
                b.WorldPose(data.Position, data.Orientation, out var boxCenter, out var boxRotation);
                feature = ClosestPoints.OnBox(p, boxCenter, boxRotation, b.WorldHalfExtents, out point, out inside, out outward);
                return true;
            case MeshCollider when other is ColliderTriangleShape triangle:
                triangle.GetWorldVertices(out var ja, out var jb, out var jc);
                Vector3 a = ja.ToNumerics(), bb = jb.ToNumerics(), cc = jc.ToNumerics();
                feature = ClosestPoints.OnTriangle(p, a, bb, cc, out point);
                if ((p - point).LengthSquared() < 1e-12f)
                {
                    inside = true;
                    outward = Vector3.Normalize(Vector3.Cross(bb - a, cc - a));
                }
                return true;
            default:
                point = default;
                feature = default;
                return false;
        }
    }

    private void Register(PhysicsBody body, RigidBodyShape shape, SphereCollider sphere, Vector3 center, float radius, in Candidate candidate)
    {
        var world = _world.Jitter;
        // The sphere's point is placed the solver's allowed penetration deeper, so that the solver holds
        // the ball on the surface rather than up to that depth inside it (which would show as a dip).
        var onSphere = (center - candidate.Normal * (radius + ContactData.Contact.AllowedPenetration)).ToJ();
        var onOther = candidate.Point.ToJ();
        var normal = candidate.Normal.ToJ();
        var sphereFirst = shape.ShapeId < candidate.Shape.ShapeId;
        var (id0, id1) = sphereFirst ? (shape.ShapeId, candidate.Shape.ShapeId) : (candidate.Shape.ShapeId, shape.ShapeId);
        var otherCollider = ((IColliderShape)candidate.Shape).Collider;
        if (!world.GetArbiter(id0, id1, out var arbiter))
        {
            var (b1, b2) = sphereFirst ? (body.Jitter, candidate.Body.Jitter) : (candidate.Body.Jitter, body.Jitter);
            world.GetOrCreateArbiter(id0, id1, b1, b2, out arbiter);
            ContactFilter.ApplyMaterials(arbiter, sphere, otherCollider);
        }
        if (PhysicsMaterial.CombineBounciness(sphere.Material, otherCollider.Material) > 0f)
        {
            // The speed it came in with, before a sweep slowed it to touch.
            var incoming = body.ImpactVelocity(_world.StepNumber) - candidate.Body.Jitter.Velocity.ToNumerics();
            var current = body.Jitter.Velocity.ToNumerics() - candidate.Body.Jitter.Velocity.ToNumerics();
            var approach = Math.Max(-Vector3.Dot(incoming, candidate.Normal), -Vector3.Dot(current, candidate.Normal));
            ContactFilter.ApplyBounceThreshold(arbiter, sphere, otherCollider, approach, _world.BounceThreshold);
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

    private void AddCandidate(in Candidate candidate)
    {
        if (_candidateCount == _candidates.Length)
        {
            var bigger = new Candidate[_candidates.Length * 2];
            Array.Copy(_candidates, bigger, _candidateCount);
            _candidates = bigger;
        }
        _candidates[_candidateCount++] = candidate;
    }

    internal struct Candidate(Vector3 point, Vector3 normal, SurfaceFeature feature)
    {
        public Vector3 Point = point;
        public Vector3 Normal = normal;
        public SurfaceFeature Feature = feature;
        public bool Predicted;
        public RigidBodyShape Shape = null!;
        public PhysicsBody Body = null!;
    }
}
