using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The eye the scene is drawn from: its object's position and rotation (looking along forward),
/// a vertical field of view and clip planes. <see cref="Main"/> is the camera the window shows.
/// Screen positions are pixels with y upward from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Among several enabled cameras, the one with the highest depth is the main one.</summary>
    public int Depth { get; set; }

    /// <summary>The enabled camera with the highest depth (the first enabled among equals), or none.</summary>
    public static Camera? Main => Runtime.HasCurrent ? CameraRig.Of(Runtime.Current).MainCamera : null;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>The ray from the camera through a screen point (pixels, y up), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var local = LocalDirectionThrough(screenPoint);
        var rotation = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(local * NearClip, rotation), Vector3.Transform(local, rotation));
    }

    /// <summary>A world point on screen: x and y in pixels (y up), z its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var depth = local.Z;
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (safe * tanY * Aspect);
        var ndcY = local.Y / (safe * tanY);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point at distance z in front of the camera under screen point (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var local = LocalDirectionThrough(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Engine world space to the camera's own space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    protected override void OnEnable() => CameraRig.Of(Runtime).Add(this);

    protected override void OnDisable() => CameraRig.Of(Runtime).Remove(this);

    /// <summary>Direction in camera space through a screen point, scaled so that its z is 1.</summary>
    private Vector3 LocalDirectionThrough(Vector2 screenPoint)
    {
        var width = Math.Max(Screen.Width, 1);
        var height = Math.Max(Screen.Height, 1);
        var ndcX = screenPoint.X / width * 2f - 1f;
        var ndcY = screenPoint.Y / height * 2f - 1f;
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector3(ndcX * tanY * Aspect, ndcY * tanY, 1f);
    }
}
