using Rollway.Engine;

/// <summary>A level's designer-set points.</summary>
public sealed class LevelReference : Component
{
    /// <summary>The level's end point.</summary>
    public Transform? End { get; set; }
}
