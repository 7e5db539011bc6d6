using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Finds the graphics under a screen point, front to back: canvases from the highest sort order
/// down, and within a canvas in reverse drawing order (later siblings and children are in front).
/// Only active, enabled graphics that are pointer targets count, and none below a canvas group that
/// does not block raycasts.
/// </summary>
internal static class UIRaycaster
{
    public static void RaycastAll(IReadOnlyList<Canvas> canvasesBackToFront, Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (var c = canvasesBackToFront.Count - 1; c >= 0; c--)
        {
            var canvas = canvasesBackToFront[c];
            var first = results.Count;
            Collect(canvas, canvas.GameObject, screenPoint, results);
            results.Reverse(first, results.Count - first);
        }
        for (var i = 0; i < results.Count; i++)
            results[i] = results[i] with { Depth = i };
    }

    /// <summary>Adds hits in drawing order (parents before children).</summary>
    private static void Collect(Canvas canvas, GameObject go, Vector2 point, List<RaycastResult> results)
    {
        if (!go.ActiveInHierarchy)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false })
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled && IsUnder(graphic, point))
                results.Add(new RaycastResult(go, graphic, canvas, 0, point));
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(canvas, children[i].GameObject, point, results);
    }

    private static bool IsUnder(Graphic graphic, Vector2 point) =>
        graphic.Transform is RectTransform rect
        && RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, point, null, out var local)
        && graphic.IsHit(local);
}
