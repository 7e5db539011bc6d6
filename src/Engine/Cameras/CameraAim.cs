using System.Numerics;

namespace Rollway.Engine;

/// <summary>How a virtual camera turns toward its look-at target. Each virtual camera has its own (copied with templates).</summary>
[CopyWithTemplate]
public abstract class CameraAim
{
    internal abstract Quaternion Turn(Vector3 cameraPosition, Transform target, Quaternion current, float deltaTime, bool previousValid);
}
