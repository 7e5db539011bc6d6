namespace Rollway.Engine.UI;

/// <summary>A rectangle's axis.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}
