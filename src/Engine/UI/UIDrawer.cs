/*
 * Rebuilds the draw list from scratch on each Build call, so the order of calls is the paint
 * order. Visit walks each canvas depth first, passing the accumulated opacity down by value so
 * that siblings can't affect each other. The focus frame is added last, in the focused control's
 * own space, and takes no canvas-group opacity.
 */
namespace Rollway.Engine.UI;

/// <summary>
/// Turns the canvases into the frame's draw list: canvases by ascending sort order, and within each,
/// objects in hierarchy order (parents under their children, earlier siblings under later ones), with
/// canvas-group opacity multiplied down the tree; then a pulsing frame around the focused control.
/// </summary>
internal static class UIDrawer
{
    private const float FocusGap = 10f;
    private const float FocusWidth = 9f;

    public static void Build(DrawList list, IReadOnlyList<Canvas> canvasesBackToFront, float screenHeight, double time, Selectable? focused = null)
    {
        list.Clear(screenHeight);
        for (var i = 0; i < canvasesBackToFront.Count; i++)
            Visit(list, canvasesBackToFront[i].GameObject, 1f, time);
        if (focused != null)
            FocusFrame(list, focused.RectTransform, time);
    }

    private static void FocusFrame(DrawList list, RectTransform rect, double time)
    {
        list.SetTransform(rect.LocalToWorldMatrix);
        var r = rect.Rect;
        // The sine swings the opacity between 0.5 and 1, about once a second (2π / 6 ≈ 1.05 s).
        var pulse = 0.75f + 0.25f * MathF.Sin((float)(time * 6.0));
        var color = UITheme.Current.Focus with { A = pulse };
        var uv = new Rect(0f, 0f, 1f, 1f);
        float left = r.XMin - FocusGap - FocusWidth, right = r.XMax + FocusGap, bottom = r.YMin - FocusGap - FocusWidth, top = r.YMax + FocusGap;
        var width = right + FocusWidth - left;
        list.AddQuad(null, new Rect(left, bottom, width, FocusWidth), uv, color);
        list.AddQuad(null, new Rect(left, top, width, FocusWidth), uv, color);
        // The side bars fit between the horizontal ones, so no corner is blended twice while
        // translucent. For a rectangle from 0 to 50 in height, bottom is -19 and top 60, so the
        // sides start at -10 and are 70 tall.
        list.AddQuad(null, new Rect(left, bottom + FocusWidth, FocusWidth, top - bottom - FocusWidth), uv, color);
        list.AddQuad(null, new Rect(right, bottom + FocusWidth, FocusWidth, top - bottom - FocusWidth), uv, color);
    }

    private static void Visit(DrawList list, GameObject go, float alpha, double time)
    {
        if (!go.ActiveInHierarchy || go.Transform is not RectTransform rect)
            return;
        // Nested groups at 0.5 and 0.5 give 0.25; a group that ignores its parents restarts at its
        // own value.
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
            // The context takes one scale for both axes: the larger magnitude, so a mirrored (-2,
            // 1) gives 2.
            var context = new DrawContext(alpha, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), time);
            graphic.Populate(list, context);
        }
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(list, children[i].GameObject, alpha, time);
    }
}
