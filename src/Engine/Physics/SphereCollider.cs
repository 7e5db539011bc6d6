using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) ? Math.Max(0f, value) : 0.5f;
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

    /// <summary>The radius in world units, as last built.</summary>
    internal float WorldRadius { get; private set; }

    /// <summary>Placement of the sphere's centre in its body's space, as last built.</summary>
    internal Vector3 BodyOffset { get; private set; }

    internal override Vector3 LocalCenter => _center;

    internal Vector3 WorldCenter(in JVector bodyPosition, in JQuaternion bodyOrientation) =>
        bodyPosition.ToNumerics() + Vector3.Transform(BodyOffset, bodyOrientation.ToNumerics());

    // Faces this sphere rests on in the current step (see SphereContacts); a few suffice.
    [NotCopied] private readonly (Vector3 Normal, Vector3 Point, ulong ShapeId)[] _supports = new (Vector3, Vector3, ulong)[4];
    [NotCopied] private int _supportCount;
    [NotCopied] private int _supportStep = -1;

    internal void BeginSupports(int step)
    {
        _supportStep = step;
        _supportCount = 0;
    }

    internal void AddSupport(Vector3 normal, Vector3 point, ulong shapeId)
    {
        if (_supportCount < _supports.Length)
            _supports[_supportCount++] = (normal, point, shapeId);
    }

    internal bool HasSupports(int step) => _supportStep == step && _supportCount > 0;

    /// <summary>True when <paramref name="point"/> lies in (or under) the plane of a face of another shape this sphere rests on.</summary>
    internal bool LiesOnSupport(Vector3 point, ulong excludedShape, float tolerance)
    {
        for (var i = 0; i < _supportCount; i++)
        {
            var (faceNormal, facePoint, shapeId) = _supports[i];
            if (shapeId != excludedShape && Vector3.Dot(point - facePoint, faceNormal) <= tolerance)
                return true;
        }
        return false;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var safe = JitterMath.SafeScale(scale);
        BodyOffset = offset;
        WorldRadius = Math.Max(1e-4f, _radius * Math.Max(safe.X, Math.Max(safe.Y, safe.Z)));
        Shapes.Add(offset.LengthSquared() < 1e-12f
            ? new ColliderSphereShape(this, WorldRadius)
            : new ColliderOffsetShape(this, new SphereShape(WorldRadius), offset.ToJ(), rotation.ToJMatrix()));
    }
}
