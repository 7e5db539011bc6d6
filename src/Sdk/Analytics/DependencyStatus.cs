namespace Rollway.Sdk.Analytics;

/// <summary>The result of the start-up dependency check; only <see cref="Available"/> lets the services run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
