namespace Rollway.Engine.UI;

/// <summary>Places its children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override Axis MainAxis => Axis.Horizontal;
}
