using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// One body of the physics library and the colliders on it: a rigid body's colliders, or a single
/// static collider. Keeps the body and its transform in step in both directions.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld _world;
    private Vector3 _builtScale;
    private Action? _onTransformMoved;

    public PhysicsBody(PhysicsWorld world, World jitterWorld, Transform transform, Rigidbody? owner)
    {
        _world = world;
        Transform = transform;
        Owner = owner;
        Jitter = jitterWorld.CreateRigidBody();
        Jitter.Tag = this;
    }

    public RigidBody Jitter { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The transform the body follows and drives.</summary>
    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>The only collider, when there is just one (the usual case); contact reports skip the shape lookup then.</summary>
    public Collider? SingleCollider => Colliders.Count == 1 ? Colliders[0] : null;

    public bool IsDynamic => Owner is { IsKinematic: false };

    public bool IsKinematic => Owner is { IsKinematic: true };

    public bool DetectsCollisions => Owner is null || Owner.DetectCollisions;

    /// <summary>Static bodies: the order of creation, in which moved statics are taken up each step.</summary>
    public long StaticNumber { get; set; }

    /// <summary>Static bodies: waiting in the world's list of moved statics.</summary>
    public bool MoveQueued { get; set; }

    /// <summary>The shapes need building again (a collider came, went or changed).</summary>
    public bool ShapesDirty { get; set; }

    /// <summary>Velocity when the current step began, for the relative velocity of collisions.</summary>
    public Vector3 StepStartVelocity { get; set; }

    private Vector3 _impactVelocity;
    private int _impactStep = int.MinValue / 2;

    /// <summary>A sweep slowed the body before it touched: the collision that follows reports the speed it came in with.</summary>
    public void RecordImpact(Vector3 velocity, int step)
    {
        _impactVelocity = velocity;
        _impactStep = step;
    }

    /// <summary>The velocity a collision beginning in <paramref name="step"/> reports for this body.</summary>
    public Vector3 ImpactVelocity(int step) => step - _impactStep <= 2 ? _impactVelocity : StepStartVelocity;

    /// <summary>Position when the current step began; contact offsets are relative to it.</summary>
    public JVector StepStartPosition { get; set; }

    /// <summary>Orientation when the current step began (for interpolation).</summary>
    public JQuaternion StepStartOrientation { get; set; } = JQuaternion.Identity;

    /// <summary>A kinematic move is under way this step; its velocity is cleared after the step.</summary>
    public bool MovingKinematic { get; set; }

    /// <summary>The transform shows the drawn (interpolated) pose rather than the body's own.</summary>
    public bool ShowsInterpolatedPose { get; set; }

    public int SyncedPoseVersion { get; private set; } = -1;

    public bool TransformMoved => Transform.PoseVersion != SyncedPoseVersion;

    /// <summary>Where the transform says the body is: the object's pose, or a static collider's centre.</summary>
    public (Vector3 Position, Quaternion Rotation) TargetPose()
    {
        var rotation = Transform.Rotation;
        var position = Owner is null && SingleCollider is { } c ? Transform.TransformPoint(c.LocalCenter) : Transform.Position;
        return (position, rotation);
    }

    public void ApplySettings()
    {
        // The library combines bodies' values by the larger one; pairs whose colliders say otherwise are corrected per contact.
        var material = PhysicsMaterial.Default;
        foreach (var collider in Colliders)
        {
            if (!collider.IsTrigger)
            {
                material = collider.Material;
                break;
            }
        }
        Jitter.Friction = material.DynamicFriction;
        Jitter.Restitution = material.Bounciness;
        if (Owner is not { } rb)
        {
            Jitter.MotionType = MotionType.Static;
            return;
        }
        if (Jitter.MotionType != rb.MotionType)
        {
            Jitter.MotionType = rb.MotionType;
            if (rb.IsKinematic)
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
            _world.MotionTypeChanged(this);
        }
        // Gravity is the world's to apply (PhysicsWorld.ApplyForces).
        Jitter.AffectedByGravity = false;
        var step = rb.GameObject.Runtime.Time.FixedDeltaTime;
        Jitter.Damping = (Math.Clamp(rb.Drag * step, 0f, 1f), Math.Clamp(rb.AngularDrag * step, 0f, 1f));
        // Spheres sweep themselves (SphereContacts): the library's sweep lifts a spinning ball off the ground.
        Jitter.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete && HasSolidNonSphere();
        Jitter.SetActivationState(true);
    }

    /// <summary>The world's sleep threshold, an energy per unit mass, as the library's speed limits (½ v² = e).</summary>
    public void ApplySleepThreshold(float energyPerMass)
    {
        var speed = MathF.Sqrt(2f * energyPerMass);
        Jitter.DeactivationThreshold = (speed, speed);
    }

    /// <summary>A sleeping body does not move, so it keeps no velocity (the library leaves the last one in place).</summary>
    public void HoldStill()
    {
        ref var data = ref Jitter.Data;
        if (data.Velocity.LengthSquared() == 0f && data.AngularVelocity.LengthSquared() == 0f)
            return;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
    }

    /// <summary>Mass from the rigid body; inertia from the solid shapes (triggers carry no mass).</summary>
    public void ApplyMass()
    {
        if (Owner is not { } rb)
            return;
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger)
                continue;
            foreach (var shape in collider.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia += shapeInertia;
                total += shapeMass;
            }
        }
        if (total <= 1e-9f)
        {
            Jitter.SetMassInertia(JSymmetricMatrix.Identity * rb.Mass, rb.Mass);
            return;
        }
        Jitter.SetMassInertia(inertia * (rb.Mass / total), rb.Mass);
    }

    /// <summary>Builds every collider's shapes again, placed relative to the body.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        RemoveShapes();
        var bodyPosition = Jitter.Position.ToNumerics();
        var inverse = Quaternion.Inverse(Jitter.Orientation.ToNumerics());
        foreach (var collider in Colliders)
        {
            var t = collider.Transform;
            Vector3 offset;
            Quaternion rotation;
            if (Owner is null)
            {
                // A static body sits at its collider's centre, turned like the collider's object.
                offset = Vector3.Zero;
                rotation = Quaternion.Identity;
            }
            else
            {
                offset = Vector3.Transform(t.TransformPoint(collider.LocalCenter) - bodyPosition, inverse);
                rotation = Quaternion.Normalize(inverse * t.Rotation);
            }
            if (collider.NeedsNonDynamicBody && IsDynamic)
            {
                _world.Log.Warning($"Mesh collider on '{collider.Name}' is ignored: meshes collide only on static objects and kinematic bodies", collider);
                continue;
            }
            _builtScale = t.LossyScale;
            collider.BuildShapes(offset, rotation, _builtScale);
        }
        AddShapes();
        ApplyMass();
        ApplySettings();
    }

    private void AddShapes()
    {
        // Solid shapes first, then triggers; mass and inertia are set once afterwards.
        foreach (var collider in Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _world.ShapeAdded(shape, collider);
            }
        }
    }

    public void RemoveShapes()
    {
        foreach (var collider in Colliders)
            RemoveShapes(collider);
    }

    public void RemoveShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            if (shape.RigidBody == Jitter)
                Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _world.ShapeRemoved(shape);
        }
        collider.Shapes.Clear();
    }

    public void DetectCollisionsChanged()
    {
        _world.DropPairsOf(this);
        Jitter.SetActivationState(true);
    }

    /// <summary>Puts the body where its transform is (before its shapes are added).</summary>
    public void PlaceAtTransform()
    {
        var (position, rotation) = TargetPose();
        Jitter.Position = position.ToJ();
        Jitter.Orientation = rotation.ToJ();
        SyncedPoseVersion = Transform.PoseVersion;
        _builtScale = Transform.LossyScale;
        // A static body keeps this until it is moved (rigid bodies take theirs at each step's start).
        if (Owner is null)
            StepStartPosition = Jitter.Position;
    }

    /// <summary>Has <paramref name="moved"/> called whenever the transform (or a parent) moves.</summary>
    public void WatchTransform(Action moved)
    {
        StopWatchingTransform();
        _onTransformMoved = moved;
        Transform.PoseChanged += moved;
    }

    public void StopWatchingTransform()
    {
        if (_onTransformMoved is not { } moved)
            return;
        Transform.PoseChanged -= moved;
        _onTransformMoved = null;
    }

    /// <summary>Puts the body where its transform now is, if it was moved from outside; true when it moved.</summary>
    public bool SyncFromTransform()
    {
        if (!TransformMoved)
            return false;
        var (position, rotation) = TargetPose();
        SyncedPoseVersion = Transform.PoseVersion;
        if (Owner is null && ScaleChanged())
            ShapesDirty = true;
        var jp = position.ToJ();
        var jq = rotation.ToJ();
        if (Same(Jitter.Position, jp) && Same(Jitter.Orientation, jq))
            return false;
        Jitter.Position = jp;
        Jitter.Orientation = jq;
        // A teleport: interpolation until the next step starts from here, not from the old place.
        StepStartPosition = jp;
        StepStartOrientation = jq;
        return true;
    }

    /// <summary>The next step puts the body where its transform is, as if the transform had been moved.</summary>
    public void TakeTransformPose() => SyncedPoseVersion = -1;

    /// <summary>Moves the transform to the body after a step.</summary>
    public void WriteToTransform()
    {
        Transform.SetPositionAndRotation(Jitter.Position.ToNumerics(), Jitter.Orientation.ToNumerics());
        MarkSynced();
    }

    /// <summary>Takes the transform's current pose as the synced one (reading it leaves it clean, so later moves are noticed).</summary>
    public void MarkSynced()
    {
        _ = Transform.LocalToWorldMatrix;
        SyncedPoseVersion = Transform.PoseVersion;
    }

    private bool HasSolidNonSphere()
    {
        foreach (var collider in Colliders)
        {
            if (!collider.IsTrigger && collider is not SphereCollider)
                return true;
        }
        return false;
    }

    public static Vector3 ClampLength(Vector3 v, float max)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > max * max && lengthSquared > 0f ? v * (max / MathF.Sqrt(lengthSquared)) : v;
    }

    private bool ScaleChanged()
    {
        var scale = Transform.LossyScale;
        return Vector3.DistanceSquared(scale, _builtScale) > 1e-10f;
    }

    private static bool Same(in JVector a, in JVector b) => (a - b).LengthSquared() < 1e-12f;

    private static bool Same(in JQuaternion a, in JQuaternion b) => MathF.Abs(JQuaternion.Dot(a, b)) > 1f - 1e-7f;
}
