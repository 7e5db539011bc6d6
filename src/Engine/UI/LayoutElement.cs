namespace Rollway.Engine.UI;

/// <summary>What a child asks of the layout group it is in. Negative sizes mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the spare room along the group's axis the child takes when the group controls child sizes.</summary>
    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}
