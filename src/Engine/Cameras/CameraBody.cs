namespace Rollway.Engine;

/// <summary>How a virtual camera positions itself relative to its follow target. Each virtual camera has its own (copied with templates).</summary>
[CopyWithTemplate]
public abstract class CameraBody
{
    /// <summary>The camera's position this frame; without <paramref name="previousValid"/> it goes straight to where it should be.</summary>
    internal abstract System.Numerics.Vector3 Place(Transform target, float deltaTime, bool previousValid);
}
