namespace Rollway.Sdk.Analytics;

/// <summary>
/// How the analytics stand-in behaves for one game, and its state. Settings ("analytics" in the
/// sandbox file): "dependencyStatus" (a <see cref="DependencyStatus"/> name) and
/// "startupLatencySeconds". Tests may also hold the check with <see cref="StartupGate"/>.
/// </summary>
public sealed class AnalyticsSandbox
{
    private readonly ServiceSandbox _host;
    private volatile bool _ready;
    private volatile bool _collectionEnabled;
    private int _dropped;

    internal AnalyticsSandbox(ServiceSandbox host, SandboxSection settings)
    {
        _host = host;
        DependencyStatus = settings.Choice("dependencyStatus", DependencyStatus.Available);
        StartupLatencySeconds = settings.Seconds("startupLatencySeconds", 0.3);
    }

    /// <summary>The status the dependency check reports.</summary>
    public DependencyStatus DependencyStatus { get; set; }

    /// <summary>Real seconds the dependency check takes.</summary>
    public double StartupLatencySeconds { get; set; }

    /// <summary>When set, the dependency check also waits for this task (a test holds start-up with it).</summary>
    public Task? StartupGate { get; set; }

    /// <summary>True once a dependency check has reported the services available.</summary>
    public bool IsReady => _ready;

    /// <summary>Whether events are collected; off until the game switches it on.</summary>
    public bool CollectionEnabled
    {
        get => _collectionEnabled;
        set => _collectionEnabled = value;
    }

    /// <summary>Events that arrived before the services were ready or while collection was off.</summary>
    public int DroppedEvents => Volatile.Read(ref _dropped);

    internal AnalyticsApp App { get; } = new(AnalyticsApp.DefaultName);

    internal async Task<DependencyStatus> CheckDependenciesAsync()
    {
        var gate = StartupGate;
        var latency = _host.Delay(StartupLatencySeconds);
        await latency.ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
        if (gate is not null)
            await gate.ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
        // A game closed during the check, or a gate that failed, ends it as unavailable.
        var status = latency.IsCompletedSuccessfully && (gate is null || gate.IsCompletedSuccessfully) ? DependencyStatus : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
            _ready = true;
        return status;
    }

    internal void Record(string name, Parameter[] parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            _host.Log.Warning("Analytics: an event without a name was not recorded");
            return;
        }
        if (!_ready || !_collectionEnabled)
        {
            Interlocked.Increment(ref _dropped);
            _host.Log.Warning($"Analytics: event {name} was not recorded: {(_ready ? "collection is off" : "the services are not ready")}");
            return;
        }
        var members = new KeyValuePair<string, object?>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            members[i] = new(parameters[i].Name, parameters[i].Value);
        _host.Outbox.Append(OutboxRecord.AnalyticsSource, name, JsonValues.Object(members));
    }
}
