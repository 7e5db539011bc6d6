namespace Rollway.Sdk.RemoteConfig;

/// <summary>
/// How the remote-configuration stand-in behaves for one game. Settings ("remoteConfig" in the
/// sandbox file): "server", where fetched values come from: an http(s) address answering a JSON
/// object of keys to values, or a JSON file of that shape (a path under the content folder, or an
/// absolute path), or none (every fetch fails); "fetchLatencySeconds"; and "forcedFetchStatus"
/// ("Failure" or "Pending") to make fetches end so whatever the server says.
/// </summary>
public sealed class RemoteConfigSandbox
{
    private readonly Lazy<RemoteConfigClient> _client;
    private int _serverRequests;

    internal RemoteConfigSandbox(ServiceSandbox host, SandboxSection settings)
    {
        Host = host;
        Server = settings.Text("server", null);
        FetchLatencySeconds = settings.Seconds("fetchLatencySeconds", 0.5);
        var forced = settings.Text("forcedFetchStatus", null);
        ForcedFetchStatus = forced is null ? null : settings.Choice("forcedFetchStatus", LastFetchStatus.Failure);
        _client = new Lazy<RemoteConfigClient>(() => new RemoteConfigClient(host, this), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>An http(s) address, a JSON file path, or null for no server.</summary>
    public string? Server { get; set; }

    /// <summary>Real seconds a fetch takes before the server is asked.</summary>
    public double FetchLatencySeconds { get; set; }

    /// <summary>When set, every fetch ends with this status (Failure or Pending) without asking the server.</summary>
    public LastFetchStatus? ForcedFetchStatus { get; set; }

    /// <summary>Fetches that asked the server.</summary>
    public int ServerRequests => Volatile.Read(ref _serverRequests);

    internal void CountServerRequest() => Interlocked.Increment(ref _serverRequests);

    internal RemoteConfigClient Client => _client.Value;

    internal ServiceSandbox Host { get; }
}
