using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Places the active children of its rectangle in a row or column, in sibling order, with
/// <see cref="Spacing"/> between them and <see cref="Padding"/> inside the edges; the row as a whole sits
/// by <see cref="ChildAlignment"/>. By default children keep their own size; with child control the
/// group sizes them (a child's <see cref="LayoutElement"/>, or a label's text, gives the preferred
/// size; force-expand shares out the spare room). Children are anchored at the group's top-left corner.
/// Layout runs once per frame before input and drawing (or on <see cref="Canvas.ForceUpdateCanvases"/>).
/// </summary>
public abstract class LayoutGroup : Component
{
    [NotCopied]
    private readonly List<RectTransform> _children = [];

    [NotCopied]
    private float[] _sizes = new float[8];

    public RectOffset Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Places the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    public RectTransform RectTransform => UIObjects.RectOf(GameObject);

    /// <summary>The axis the children follow one another on.</summary>
    protected abstract Axis MainAxis { get; }

    /// <summary>Places the children now.</summary>
    public void ApplyLayout()
    {
        CollectChildren();
        var n = _children.Count;
        if (n == 0)
            return;
        var main = (int)MainAxis;
        var cross = 1 - main;
        var rect = RectTransform.Rect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        if (_sizes.Length < n)
            _sizes = new float[n * 2];

        var total = Spacing * (n - 1);
        for (var i = 0; i < n; i++)
            total += _sizes[i] = PreferredSize(_children[i], main);
        var extra = inner[main] - total;
        var slotExtra = 0f;
        if (extra > 0f && Controls(main))
            Distribute(extra, main, n);
        else if (extra > 0f && ForceExpands(main))
            slotExtra = extra / n;
        var used = Spacing * (n - 1) + slotExtra * n;
        for (var i = 0; i < n; i++)
            used += _sizes[i];

        // Offsets along each axis from the start edge: left for x, top for y.
        var mainAlign = main == 0 ? ChildAlignment.Horizontal() : 1f - ChildAlignment.Vertical();
        var crossAlign = cross == 0 ? ChildAlignment.Horizontal() : 1f - ChildAlignment.Vertical();
        var position = StartPadding(main) + MathF.Max(0f, inner[main] - used) * mainAlign;
        for (var k = 0; k < n; k++)
        {
            var i = ReverseArrangement ? n - 1 - k : k;
            var child = _children[i];
            var crossSize = CrossSize(child, cross, inner[cross]);
            var size = new Vector2 { [main] = _sizes[i], [cross] = crossSize };
            var offset = new Vector2
            {
                [main] = position + slotExtra * mainAlign,
                [cross] = StartPadding(cross) + (inner[cross] - crossSize) * crossAlign,
            };
            Place(child, offset, size);
            position += _sizes[i] + slotExtra + Spacing;
        }
    }

    private void CollectChildren()
    {
        _children.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rect || !rect.GameObject.ActiveSelf)
                continue;
            if (rect.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true })
                continue;
            _children.Add(rect);
        }
    }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool ForceExpands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float StartPadding(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    private float PreferredSize(RectTransform child, int axis)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        var preferred = element is { Enabled: true } ? (axis == 0 ? element.PreferredWidth : element.PreferredHeight) : -1f;
        if (preferred >= 0f)
            return preferred;
        if (Controls(axis) && child.GameObject.GetComponent<Label>() is { } label)
            return axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        return child.Rect.Size[axis];
    }

    /// <summary>Shares <paramref name="extra"/> among the children by flexible weight (1 each when force-expanding).</summary>
    private void Distribute(float extra, int axis, int n)
    {
        var weights = 0f;
        for (var i = 0; i < n; i++)
            weights += Weight(_children[i], axis);
        if (weights <= 0f)
            return;
        for (var i = 0; i < n; i++)
            _sizes[i] += extra * Weight(_children[i], axis) / weights;
    }

    private float Weight(RectTransform child, int axis)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        var flexible = element is { Enabled: true } ? (axis == 0 ? element.FlexibleWidth : element.FlexibleHeight) : -1f;
        return MathF.Max(flexible, ForceExpands(axis) ? 1f : 0f);
    }

    private float CrossSize(RectTransform child, int cross, float inner)
    {
        if (!Controls(cross))
            return child.Rect.Size[cross];
        return ForceExpands(cross) ? inner : MathF.Min(PreferredSize(child, cross), inner);
    }

    /// <summary>Anchors the child at the top-left corner and puts its rectangle at <paramref name="offset"/> (x from the left, y down from the top).</summary>
    private static void Place(RectTransform child, Vector2 offset, Vector2 size)
    {
        var pivot = child.Pivot;
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(offset.X + pivot.X * size.X, -(offset.Y + (1f - pivot.Y) * size.Y));
    }
}
