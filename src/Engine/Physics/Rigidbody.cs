using System.Numerics;
using Jitter2.Dynamics;

namespace Rollway.Engine;

/// <summary>
/// Makes its object move under physics: gravity, forces, contacts. It gathers the colliders of its
/// object and its children into one body and drives the object's transform after every step. Moving
/// the transform from outside (by code, or by moving a parent) puts the body there before the next
/// step. A kinematic body is moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or
/// its transform and pushes dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private CollisionDetectionMode _collisionDetectionMode;

    // Physics state of this instance; never copied into instances made from templates.
    [NotCopied] internal PhysicsBody? Body;
    [NotCopied] private Vector3 _heldVelocity;
    [NotCopied] private Vector3 _heldAngularVelocity;
    [NotCopied] internal Vector3 PendingVelocity;
    [NotCopied] internal Vector3 PendingImpulse;
    [NotCopied] internal Vector3 PendingAngularVelocity;
    [NotCopied] internal Vector3 PendingAngularImpulse;
    [NotCopied] internal Vector3? MoveTarget;
    [NotCopied] internal Quaternion? RotateTarget;

    /// <summary>Mass in kilograms (above 0); inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-6f ? value : _mass;
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear damping: each step multiplies the velocity by 1 − drag × step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = NonNegative(value);
            Body?.ApplySettings();
        }
    }

    /// <summary>Angular damping: each step multiplies the angular velocity by 1 − angular drag × step.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value);
            Body?.ApplySettings();
        }
    }

    /// <summary>Angular speed limit in radians per second, applied after every step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = NonNegative(value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.ApplySettings();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (value)
            {
                _heldVelocity = _heldAngularVelocity = Vector3.Zero;
                ClearPending();
            }
            Body?.ApplySettings();
        }
    }

    /// <summary>Off: the body touches nothing (queries still find its colliders).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
                return;
            _detectCollisions = value;
            Body?.DetectCollisionsChanged();
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>How the transform is placed between steps (see <see cref="RigidbodyInterpolation"/>); none by default.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jitter.Velocity.ToNumerics() : _heldVelocity;
        set
        {
            // A kinematic body moves only where it is told to.
            if (_isKinematic || !IsFinite(value))
                return;
            _heldVelocity = value;
            if (Body is { } b)
                b.Jitter.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jitter.AngularVelocity.ToNumerics() : _heldAngularVelocity;
        set
        {
            if (_isKinematic || !IsFinite(value))
                return;
            _heldAngularVelocity = value;
            if (Body is { } b)
                b.Jitter.AngularVelocity = PhysicsBody.ClampLength(value, _maxAngularVelocity).ToJ();
        }
    }

    /// <summary>Where the body is (or will be at the next step, when its transform was moved since).</summary>
    public Vector3 Position
    {
        get => Body is { } b && !b.TransformMoved ? b.Jitter.Position.ToNumerics() : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body is { } b && !b.TransformMoved ? b.Jitter.Orientation.ToNumerics() : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The body turns about its object's origin.</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Adds a force, impulse or velocity change; it takes effect in the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
            return;
        var step = GameObject.Runtime.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingImpulse += force * step;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                PendingVelocity += force;
                break;
            case ForceMode.Acceleration:
                PendingVelocity += force * step;
                break;
        }
        Body?.Jitter.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque in world axes; force and impulse go through the body's inertia, the other two change the angular velocity directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque))
            return;
        var step = GameObject.Runtime.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * step;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocity += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocity += torque * step;
                break;
        }
        Body?.Jitter.SetActivationState(true);
    }

    /// <summary>A force at a world point: the force itself plus the torque it makes about the body's centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: puts the body there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
            return;
        if (_isKinematic)
            MoveTarget = position;
        else
            Position = position;
    }

    /// <summary>Kinematic: turns there during the next step. Dynamic: turns the body there.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (!float.IsFinite(q.W))
            return;
        if (_isKinematic)
            RotateTarget = q;
        else
            Rotation = q;
    }

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    public bool IsSleeping() => Body is { } b && !b.Jitter.IsActive;

    internal Vector3 HeldVelocity => _heldVelocity;

    internal Vector3 HeldAngularVelocity => _heldAngularVelocity;

    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    internal void ClearPending()
    {
        PendingVelocity = PendingImpulse = PendingAngularVelocity = PendingAngularImpulse = Vector3.Zero;
        MoveTarget = null;
        RotateTarget = null;
    }

    /// <summary>Remembers the velocities when the body leaves the world (deactivated), for when it comes back.</summary>
    internal void HoldVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _heldVelocity = velocity;
        _heldAngularVelocity = angularVelocity;
    }

    protected sealed override void OnEnable() => Physics.AddRigidbody(this);

    protected sealed override void OnDisable() => Physics.RemoveRigidbody(this);

    private static float NonNegative(float value) => float.IsFinite(value) ? Math.Max(0f, value) : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
