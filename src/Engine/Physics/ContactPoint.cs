using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// One point of a contact, seen from the object that receives the message: <see cref="Point"/> lies on
/// the other collider's surface, <see cref="Normal"/>
/// points away from the other collider, <see cref="Separation"/> is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
