namespace Rollway.Engine;

/// <summary>Which clock a video advances on.</summary>
public enum VideoTimeSource
{
    /// <summary>Scaled game time: a paused game (time scale 0) holds the picture.</summary>
    GameTime,

    /// <summary>Real time: plays on while the game is paused.</summary>
    RealTime,
}
