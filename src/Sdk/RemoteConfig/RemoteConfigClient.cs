using System.Globalization;
using Rollway.Engine;

namespace Rollway.Sdk.RemoteConfig;

/// <summary>
/// The remote configuration of the running game: defaults handed over by the game, values fetched
/// from the sandbox's server, and the activated values that reads answer with (activated value, else
/// default, else the type's empty value). Fetching and activating finish on worker threads; a fetch
/// never throws, its outcome is in <see cref="Info"/>. Safe to use from any thread.
/// </summary>
public sealed class RemoteConfigClient
{
    private readonly object _gate = new();
    private readonly ServiceSandbox _host;
    private readonly RemoteConfigSandbox _sandbox;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private DateTime _fetchedAtUtc = DateTime.MinValue;
    private ConfigInfo _info = ConfigInfo.Initial;

    internal RemoteConfigClient(ServiceSandbox host, RemoteConfigSandbox sandbox)
    {
        _host = host;
        _sandbox = sandbox;
    }

    /// <summary>The remote configuration of the running game.</summary>
    public static RemoteConfigClient DefaultInstance => ServiceSandbox.For(Runtime.Current).RemoteConfig.Client;

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    /// <summary>Every key that has a default or an activated value.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
                return [.. _defaults.Keys.Union(_active.Keys)];
        }
    }

    /// <summary>Replaces the defaults (texts, bools, integers, doubles); reads see them at once, the task finishes on a worker thread.</summary>
    public async Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            if (value is not null)
                table[key] = value is bool flag ? (flag ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        lock (_gate)
            _defaults = table;
        await Task.CompletedTask.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
    }

    /// <summary>
    /// Fetches the server's values unless a fetch succeeded within <paramref name="cacheExpiration"/>
    /// (zero always asks the server). Fetched values are used only once activated.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var latency = _host.Delay(_sandbox.FetchLatencySeconds);
        await latency.ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
        if (latency.IsCanceled)
        {
            End(LastFetchStatus.Failure, "the game closed during the fetch");
            return;
        }
        var now = _host.UtcNow;
        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _fetched is not null && now - _fetchedAtUtc < cacheExpiration)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success };
                return;
            }
        }
        if (_sandbox.ForcedFetchStatus is { } forced && forced != LastFetchStatus.Success)
        {
            End(forced, "the sandbox is set to end every fetch so");
            return;
        }
        _sandbox.CountServerRequest();
        var answer = await RemoteConfigServer.AskAsync(_sandbox.Server, _host.Content).ConfigureAwait(false);
        if (answer.Values is null)
        {
            End(LastFetchStatus.Failure, answer.Error);
            _host.Log.Warning($"Remote config fetch failed: {answer.Error}");
            return;
        }
        lock (_gate)
        {
            _fetched = answer.Values;
            _fetchedAtUtc = now;
            _info = new ConfigInfo(LastFetchStatus.Success, now, _info.LastFetchFailureReason, null);
        }
    }

    private void End(LastFetchStatus status, string? error)
    {
        lock (_gate)
            _info = _info with { LastFetchStatus = status, LastFetchFailureReason = FetchFailureReason.Error, LastFetchError = error };
    }

    /// <summary>Makes the last fetched values the ones reads answer with; true if there were new values to activate.</summary>
    public async Task<bool> ActivateAsync()
    {
        bool activated;
        lock (_gate)
        {
            activated = _fetched is not null && !ReferenceEquals(_fetched, _active);
            if (activated)
                _active = _fetched!;
        }
        await Task.CompletedTask.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        return activated;
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote))
                return new ConfigValue(key, remote, ValueSource.RemoteValue, _host.Log);
            if (_defaults.TryGetValue(key, out var fallback))
                return new ConfigValue(key, fallback, ValueSource.DefaultValue, _host.Log);
        }
        return new ConfigValue(key, null, ValueSource.StaticValue, _host.Log);
    }
}
