namespace Rollway.Engine.UI;

/// <summary>Places its children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}
