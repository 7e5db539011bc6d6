using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/> (pixels, y up),
    /// in the rectangle's own space. False when the rectangle is turned edge-on to the screen.
    /// The camera is that of the event (null for screen canvases) and is not needed by them.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector2 localPoint)
    {
        _ = camera;
        ArgumentNullException.ThrowIfNull(rect);
        rect.SyncFromRoot();
        var toWorld = rect.LocalToWorldMatrix;
        var origin = toWorld.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, toWorld));
        localPoint = default;
        if (float.IsNaN(normal.Z) || MathF.Abs(normal.Z) < 1e-5f)
            return false;
        // Screen canvases look straight along z: walk from the screen point along z onto the plane.
        var start = new Vector3(screenPoint, 0f);
        var t = Vector3.Dot(origin - start, normal) / normal.Z;
        var onPlane = start + new Vector3(0f, 0f, t);
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        var local = Vector3.Transform(onPlane, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);

    /// <summary>Whether <paramref name="screenPoint"/> is inside <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Component? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);
}
