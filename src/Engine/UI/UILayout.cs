namespace Rollway.Engine.UI;

/// <summary>
/// Brings a canvas's rectangles up to date from the top down: each rectangle's position is derived
/// from its parent's (already current) rectangle, and a layout group places its children before
/// they are visited.
/// </summary>
internal static class UILayout
{
    public static void Run(Canvas canvas) => Visit(canvas.GameObject);

    private static void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.Transform is not RectTransform rect)
            return;
        rect.Sync();
        var group = go.GetComponent<LayoutGroup>();
        if (group is { Enabled: true })
            group.ApplyLayout();
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject);
    }
}
