namespace Rollway.Engine;

/// <summary>How a tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop jumps back to the start values.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,

    /// <summary>Each loop starts where the previous one ended and applies the same change again.</summary>
    Incremental,
}
