using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A solid contact as one of the two objects sees it: the other collider, its body and object, the
/// contact points and the relative velocity. The engine reuses one instance per touching pair and
/// side for the enter and stay messages, so copy what you need to keep beyond the message.
/// </summary>
public sealed class Collision
{
    private const int MaxPoints = 4;
    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints];

    internal Collision()
    {
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The rigid body of the collider that was hit, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object of the rigid body that was hit, or of the collider when it has no body.</summary>
    public GameObject GameObject => Rigidbody is { } body ? body.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other body's velocity relative to this one's, as they were when the step began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => _points.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Reset(Collider other)
    {
        Collider = other;
        RelativeVelocity = Vector3.Zero;
        ContactCount = 0;
    }

    /// <summary>An exit message carries no contact points.</summary>
    internal void EndContact() => ContactCount = 0;

    internal void Begin(Vector3 relativeVelocity)
    {
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void Add(in ContactPoint point)
    {
        if (ContactCount < MaxPoints)
            _points[ContactCount++] = point;
    }
}
