using System.Numerics;

namespace Rollway.Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (a unit vector), for picking and physics queries.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
