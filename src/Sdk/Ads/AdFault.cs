namespace Rollway.Sdk.Ads;

/// <summary>Misbehaviours a network stand-in can be told to show, so tests can prove the game survives them.</summary>
[Flags]
public enum AdFault
{
    None = 0,

    /// <summary>Every show callback arrives twice.</summary>
    DuplicateCallbacks = 1,

    /// <summary>The closed callback of a show never arrives.</summary>
    MissingClose = 2,

    /// <summary>The reward callback of a show never arrives.</summary>
    MissingReward = 4,

    /// <summary>A show's callbacks arrive in reverse order (closed first).</summary>
    OutOfOrder = 8,

    /// <summary>The reward arrives a frame after the closed callback.</summary>
    RewardAfterClose = 16,

    /// <summary>Loading and showing throw from inside the SDK.</summary>
    SdkException = 32,
}
