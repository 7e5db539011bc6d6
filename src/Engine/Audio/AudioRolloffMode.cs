namespace Rollway.Engine;

/// <summary>How a positional sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum ÷ distance; it stops fading at the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full volume up to the minimum distance, fading evenly to silence at the maximum distance.</summary>
    Linear,
}
