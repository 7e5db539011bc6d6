namespace Rollway.Sdk.RemoteConfig;

/// <summary>How the last fetch ended; <see cref="Pending"/> until a fetch has finished.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>Where a value came from: none (the type's empty value), the defaults, or the activated fetch.</summary>
public enum ValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}
