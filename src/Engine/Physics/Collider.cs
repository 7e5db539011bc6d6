using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// The shape of an object for physics. A collider belongs to the nearest rigid body on its object or
/// above it (several colliders under one body form one compound shape); with no body it is static
/// and follows its transform when moved. A trigger reports overlaps instead of colliding.
/// Disabling or destroying a collider removes it at once and sends no exit messages.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _isTrigger;
    private PhysicsMaterial? _material;

    // Physics state of this instance; never copied into instances made from templates.
    [NotCopied] internal readonly int Id = Interlocked.Increment(ref _nextId);
    [NotCopied] internal readonly List<RigidBodyShape> Shapes = [];
    [NotCopied] internal PhysicsBody? Body;
    [NotCopied] internal bool Registered;
    [NotCopied] internal int QueryStamp;
    [NotCopied] private int _interestCount = -1;
    [NotCopied] private int _interestOwnerCount = -1;
    [NotCopied] private ContactMessages _interest;

    /// <summary>A trigger reports overlaps (trigger messages) and does not collide.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Friction and bounciness; <see cref="PhysicsMaterial.Default"/> unless set.</summary>
    public PhysicsMaterial Material
    {
        get => _material ?? PhysicsMaterial.Default;
        set
        {
            _material = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>World-space box around the collider (as of the last physics update for moving bodies).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return new Bounds(Transform.TransformPoint(LocalCenter), Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }
            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Meshes are only built on static and kinematic bodies.</summary>
    internal virtual bool NeedsNonDynamicBody => false;

    /// <summary>
    /// Creates the library shapes of this collider in its body's space: <paramref name="offset"/> and
    /// <paramref name="rotation"/> place the collider's centre relative to the body, <paramref name="scale"/> is its world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>The contact messages the components of this collider's object and of its body's object listen to.</summary>
    internal ContactMessages Interest
    {
        get
        {
            var owner = Body?.Owner?.GameObject;
            var ownerCount = owner is null || ReferenceEquals(owner, GameObject) ? 0 : owner.Components.Count;
            if (_interestCount != GameObject.Components.Count || _interestOwnerCount != ownerCount)
            {
                _interestCount = GameObject.Components.Count;
                _interestOwnerCount = ownerCount;
                _interest = ContactMessagesOf.Object(GameObject);
                if (ownerCount > 0)
                    _interest |= ContactMessagesOf.Object(owner!);
            }
            return _interest;
        }
    }

    /// <summary>Rebuilds the shapes before the next step or query.</summary>
    protected void Changed()
    {
        if (Registered)
            GameObject.Runtime.Physics.ColliderChanged(this);
    }

    protected sealed override void OnEnable() => Physics.AddCollider(this);

    protected sealed override void OnDisable() => Physics.RemoveCollider(this);
}
