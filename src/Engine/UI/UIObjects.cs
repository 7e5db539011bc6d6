namespace Rollway.Engine.UI;

/// <summary>Small helpers shared by the UI components.</summary>
internal static class UIObjects
{
    /// <summary>The object's rectangle transform, swapping it in for a plain transform the first time.</summary>
    public static RectTransform RectOf(GameObject go) => go.Transform as RectTransform ?? go.AddComponent<RectTransform>();

    /// <summary>False when a canvas group on the object or above it switches interaction off.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled)
                continue;
            if (!group.Interactable)
                return false;
            if (group.IgnoreParentGroups)
                break;
        }
        return true;
    }
}
