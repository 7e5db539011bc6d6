/*
 * Simulates the start-up and impression tracking of an attribution SDK. Pre-initialisation stores
 * the application key; initialisation then starts a background task that waits, reports a start-up
 * code and, if that is 0, waits again and reports the attribution. Both callbacks run on worker
 * threads, not on the main thread. Tracking writes impressions to the shared outbox and needs only
 * a stored key that is not blank, so it does not wait for start-up to finish.
 */
using Rollway.Sdk.Analytics;

namespace Rollway.Sdk.Attribution;

/// <summary>
/// How the attribution stand-in behaves for one game, and its state. Settings ("attribution" in the
/// sandbox file): "initLatencySeconds", "attributionLatencySeconds", "initCode" (what start-up
/// reports; 0 is success) and "attributionErrorCode" (0 delivers <see cref="AttributionData"/>).
/// </summary>
public sealed class AttributionSandbox
{
    /// <summary>Start-up code for an empty application key.</summary>
    public const int MissingAppKeyCode = 101;

    private readonly ServiceSandbox _host;
    /// <summary>
    /// Volatile, like the debug flag, because Track may read it on a different thread from the one
    /// that set it.
    /// </summary>
    private volatile string? _appKey;
    private volatile bool _debug;
    private int _initCalls;

    internal AttributionSandbox(ServiceSandbox host, SandboxSection settings)
    {
        _host = host;
        InitLatencySeconds = settings.Seconds("initLatencySeconds", 0.3);
        AttributionLatencySeconds = settings.Seconds("attributionLatencySeconds", 1.0);
        InitCode = settings.Integer("initCode", 0);
        AttributionErrorCode = settings.Integer("attributionErrorCode", 0);
    }

    public double InitLatencySeconds { get; set; }

    public double AttributionLatencySeconds { get; set; }

    /// <summary>
    /// Read when Init is called, so a later change does not affect a start already under way.
    /// </summary>
    public int InitCode { get; set; }

    /// <summary>
    /// Read only after both delays, so it can still be changed while start-up is running.
    /// </summary>
    public int AttributionErrorCode { get; set; }

    /// <summary>The attribution a successful lookup reports: an organic install unless changed.</summary>
    public Dictionary<string, object> AttributionData { get; set; } = new()
    {
        ["attribution_type"] = "organic",
        ["channel_name"] = "organic",
    };

    /// <summary>The application key given to pre-initialisation, or null.</summary>
    public string? AppKey => _appKey;

    /// <summary>Whether the SDK was started in debug mode.</summary>
    public bool DebugMode => _debug;

    /// <summary>Initialisation calls so far.</summary>
    public int InitCalls => Volatile.Read(ref _initCalls);

    /// <summary>The settings records of the last initialisation.</summary>
    public (SEConfig Config, RCConfig RemoteConfig)? LastInit { get; private set; }

    /// <summary>
    /// A null key is stored as a non-null string, so a later Init does not replace it.
    /// </summary>
    internal void PreInit(string appKey) => _appKey = appKey ?? "";

    /// <summary>
    /// The config must not be null. The first stored key wins: PreInit("A") followed by Init("B")
    /// keeps "A".
    /// </summary>
    internal void Init(string appKey, SEConfig config, RCConfig rcConfig)
    {
        Interlocked.Increment(ref _initCalls);
        _appKey ??= appKey ?? "";
        _debug = config.isDebugModel;
        LastInit = (config, rcConfig);
        if (config.logEnabled)
            _host.Log.Info($"Attribution SDK: initialising (debug mode {(config.isDebugModel ? "on" : "off")})");
        // The check looks at this call's argument, not the stored key, so a blank argument reports
        // 101 even after pre-initialisation. The task is handed to the host, not awaited, so Init
        // returns without waiting for the delays.
        _host.Track(CompleteInitAsync(string.IsNullOrWhiteSpace(appKey) ? MissingAppKeyCode : InitCode, config));
    }

    private async Task CompleteInitAsync(int code, SEConfig config)
    {
        try
        {
            var latency = _host.Delay(InitLatencySeconds);
            // Forced yielding moves the rest off the caller's stack even when the delay is already
            // over. Suppressed throwing turns a cancelled delay into the status test below, which
            // ends start-up quietly without a callback.
            await latency.ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
            if (!latency.IsCompletedSuccessfully)
                return;
            // Failure codes are reported too; only 0 goes on to the attribution lookup.
            config.initCompletedCallback?.Invoke(code);
            if (code != 0)
                return;
            latency = _host.Delay(AttributionLatencySeconds);
            await latency.ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
            if (!latency.IsCompletedSuccessfully)
                return;
            var error = AttributionErrorCode;
            // The receiver gets a new dictionary, so adding or removing entries leaves
            // AttributionData unchanged. A non-zero code comes with null instead.
            config.attributionCallback?.Invoke(error, error == 0 ? new Dictionary<string, object>(AttributionData) : null);
        }
        catch (Exception e)
        {
            // Nobody awaits the result in Init, so handler exceptions are logged here. One thrown
            // by the first callback also prevents the attribution report.
            _host.Log.Error($"Attribution callback failed: {e}");
        }
    }

    internal void Track(AppImpressionAttributes a)
    {
        if (a is null)
            return;
        if (string.IsNullOrWhiteSpace(_appKey))
        {
            _host.Log.Warning("Attribution SDK: not initialised with an application key; the ad impression was not tracked");
            return;
        }
        // The order here is the order of the members in the stored JSON.
        KeyValuePair<string, object?>[] fields =
        [
            new("ad_platform", a.ad_platform),
            new("mediation_platform", a.mediation_platform),
            new("ad_appid", a.ad_appid),
            new("ad_id", a.ad_id),
            new("ad_type", a.ad_type),
            new("ad_ecpm", a.ad_ecpm),
            new("currency_type", a.currency_type),
            new("is_rendered", a.is_rendered),
            new("customProperties", a.customProperties),
            new("checkId", a.checkId),
        ];
        // The returned id is ignored; a failed write shows up only in the outbox's own log entry.
        _host.Outbox.Append(OutboxRecord.AttributionSource, "ad_impression", JsonValues.Object(fields), _debug);
    }
}
