using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's axes, scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            Changed();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Half of the size in world units, as last built.</summary>
    internal Vector3 WorldHalfExtents { get; private set; }

    /// <summary>Placement of the box in its body's space, as last built.</summary>
    internal Vector3 BodyOffset { get; private set; }

    internal Quaternion BodyRotation { get; private set; } = Quaternion.Identity;

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var size = Vector3.Max(_size * JitterMath.SafeScale(scale), new Vector3(1e-4f));
        WorldHalfExtents = size * 0.5f;
        BodyOffset = offset;
        BodyRotation = rotation;
        var plain = offset.LengthSquared() < 1e-12f && Math.Abs(rotation.W) > 0.999999f;
        if (plain)
            BodyRotation = Quaternion.Identity;
        Shapes.Add(plain
            ? new ColliderBoxShape(this, size.ToJ())
            : new ColliderOffsetShape(this, new BoxShape(size.ToJ()), offset.ToJ(), rotation.ToJMatrix()));
    }

    /// <summary>World position and rotation of the box's centre on a body at the given pose.</summary>
    internal void WorldPose(in JVector bodyPosition, in JQuaternion bodyOrientation, out Vector3 center, out Quaternion rotation)
    {
        var q = bodyOrientation.ToNumerics();
        center = bodyPosition.ToNumerics() + Vector3.Transform(BodyOffset, q);
        rotation = q * BodyRotation;
    }
}
