namespace Rollway.Sdk.Attribution;

/// <summary>
/// The attribution SDK of the running game: pre-initialisation with the application key,
/// initialisation with the settings records (its callbacks come on worker threads), and tracking of
/// ad impressions, which are recorded in the outbox at once on the caller's thread.
/// </summary>
public static class AttributionSdk
{
    public static void PreInitSeSdk(string appKey) => ServiceSandbox.Current?.Attribution.PreInit(appKey);

    public static void InitSeSdk(string appKey, SEConfig config, RCConfig rcConfig) =>
        ServiceSandbox.Current?.Attribution.Init(appKey, config, rcConfig);

    public static void TrackAdImpression(AppImpressionAttributes attributes) => ServiceSandbox.Current?.Attribution.Track(attributes);
}
