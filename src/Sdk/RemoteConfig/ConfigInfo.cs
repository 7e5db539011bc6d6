namespace Rollway.Sdk.RemoteConfig;

/// <summary>What is known of the last fetch: its status, the time of the last successful fetch (UTC), and why the last one failed.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime, FetchFailureReason LastFetchFailureReason, string? LastFetchError)
{
    internal static readonly ConfigInfo Initial = new(LastFetchStatus.Pending, DateTime.MinValue, FetchFailureReason.Invalid, null);
}
