namespace Rollway.Engine;

/// <summary>Which clock a mixer's snapshot transitions run on.</summary>
public enum AudioMixerUpdateMode
{
    /// <summary>Game time: transitions stop while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: transitions run while the game is paused.</summary>
    UnscaledTime,
}
