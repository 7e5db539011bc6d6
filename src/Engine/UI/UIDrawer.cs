namespace Rollway.Engine.UI;

/// <summary>
/// Turns the canvases into the frame's draw list: canvases by ascending sort order, and within each,
/// objects in hierarchy order (parents under their children, earlier siblings under later ones), with
/// canvas-group opacity multiplied down the tree.
/// </summary>
internal static class UIDrawer
{
    public static void Build(DrawList list, IReadOnlyList<Canvas> canvasesBackToFront, float screenHeight, double time)
    {
        list.Clear(screenHeight);
        for (var i = 0; i < canvasesBackToFront.Count; i++)
            Visit(list, canvasesBackToFront[i].GameObject, 1f, time);
    }

    private static void Visit(DrawList list, GameObject go, float alpha, double time)
    {
        if (!go.ActiveInHierarchy || go.Transform is not RectTransform rect)
            return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f)
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.Enabled)
                continue;
            var toWorld = rect.LocalToWorldMatrix;
            list.SetTransform(toWorld);
            var scale = rect.LossyScale;
            var context = new DrawContext(alpha, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), time);
            graphic.Populate(list, context);
        }
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(list, children[i].GameObject, alpha, time);
    }
}
