using System.Globalization;
using System.Text.Json;
using Rollway.Engine;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.Messaging;
using Rollway.Sdk.RemoteConfig;

namespace VelmoraAssets.Firebase;

/// <summary>
/// The game's door to analytics, remote configuration and push messaging. The first manager to
/// start lives for the whole run as <see cref="Main"/>; it starts the services' dependency check and
/// everything after it (collection, the held events, the defaults, the fetch, messaging) runs on the
/// services' worker threads. Events logged before the services are ready are held in memory (up to
/// <see cref="MaxHeldEvents"/>, the oldest dropped beyond it) and sent in order once they are;
/// development builds send nothing.
/// </summary>
public partial class FirebaseManager : Component
{
    /// <summary>Where the designer's remote-configuration defaults are kept when the scene sets none.</summary>
    public const string DEFAULT_VALUES_PATH = "Config/RemoteConfigDefaults";

    /// <summary>Where the analytics settings (the cap on held events) are kept when the scene sets none.</summary>
    public const string SETTINGS_PATH = "Config/Analytics";

    private const int DefaultMaxHeldEvents = 1000;

    private static FirebaseManager? _main;

    // Guards the held events together with the initialised flag: an event is either held and then
    // flushed, or sent directly after the flush, never lost between the two.
    private readonly object _offlineEventsGate = new();
    private readonly Queue<string> _offlineEvents = new();
    private int? _maxHeldEvents;
    private bool _heldEventsDropped;
    private AnalyticsApp? _app;
    private volatile bool _initialized;
    private volatile bool _destroyed;
    private volatile bool _dataLoaded;
    private volatile bool _startupEnded;
    private volatile RemoteConfigClient? _remoteConfig;
    private DefaultValue[]? _defaultValues;
    private Logger? _log;
    private bool _messagingSubscribed;

    /// <summary>The one live manager, or null until the first manager starts.</summary>
    public static FirebaseManager? Main => LiveInstance.Of(_main);

    /// <summary>True once the services are ready and the held events have been sent.</summary>
    public bool Initialized => _initialized;

    /// <summary>True once fetched remote values have been activated.</summary>
    public bool dataLoaded => _dataLoaded;

    /// <summary>
    /// True once the start-up chain has gone as far as it will in this run: the dependency check
    /// failed, the fetch failed or is pending, or the remote data is loaded. Waits for
    /// <see cref="dataLoaded"/> use it so a failed fetch does not hold them for ever.
    /// </summary>
    public bool StartupEnded => _startupEnded;

    /// <summary>The designer-set remote-configuration defaults; read from content when the scene sets none.</summary>
    public DefaultValue[] DefaultValues
    {
        get => _defaultValues ?? [];
        set => _defaultValues = value;
    }

    /// <summary>
    /// How many events are held while the services are not ready (designer-set); beyond it the oldest
    /// is dropped, so a start-up that never succeeds cannot grow the list without bound.
    /// </summary>
    public int MaxHeldEvents
    {
        get => _maxHeldEvents ?? DefaultMaxHeldEvents;
        set => _maxHeldEvents = Math.Max(0, value);
    }

    /// <summary>The services' app handle, once the dependency check has succeeded.</summary>
    public AnalyticsApp? App => _app;

    /// <summary>The start-up chain (for tests waiting on it).</summary>
    internal Task? Startup { get; private set; }

    internal int HeldEventCount
    {
        get
        {
            lock (_offlineEventsGate)
                return _offlineEvents.Count;
        }
    }

    protected override void Awake()
    {
        if (Main != null)
        {
            Destroy(GameObject);
            return;
        }
        _main = this;
        DontDestroyOnLoad(GameObject);
        _log = Log;
        _defaultValues ??= RemoteConfigDefaults.Load(Content, Log, DEFAULT_VALUES_PATH);
        _maxHeldEvents ??= LoadMaxHeldEvents();
        Startup = RunStartupAsync(AnalyticsApp.CheckAndFixDependenciesAsync());
    }

    protected override void OnDestroy()
    {
        // The start-up may still be running on a worker thread; from here on it must not reach the
        // services, which by then may belong to another game.
        lock (_offlineEventsGate)
            _destroyed = true;
        if (ReferenceEquals(_main, this))
            _main = null;
        if (_messagingSubscribed)
        {
            CloudMessaging.TokenReceived -= OnTokenReceived;
            CloudMessaging.MessageReceived -= OnMessageReceived;
        }
    }

    // ---- start-up, on the services' worker threads ----

    private async Task RunStartupAsync(Task<DependencyStatus> check)
    {
        var log = _log!;
        try
        {
            DependencyStatus status;
            try
            {
                status = await check.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                status = DependencyStatus.UnavailableOther;
            }
            if (_destroyed)
                return;
            if (status != DependencyStatus.Available)
            {
                log.Warning(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
                return;
            }

            log.Info("Firebase Initialized");
            _app = AnalyticsApp.DefaultInstance;
            AnalyticsLog.SetAnalyticsCollectionEnabled(true);
            if (!SendHeldEvents())
                return;

            var remoteData = SetDefaultsAndFetchAsync(log);
            SubscribeMessaging();
            await remoteData.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.Error($"Firebase start-up failed: {e}");
        }
        finally
        {
            _startupEnded = true;
        }
    }

    /// <summary>Sends the events held until now and marks the manager initialised; false once it has been destroyed.</summary>
    private bool SendHeldEvents()
    {
        lock (_offlineEventsGate)
        {
            if (_destroyed)
                return false;
            if (_initialized)
                return true;
            foreach (var name in _offlineEvents)
                AnalyticsLog.LogEvent(name);
            _offlineEvents.Clear();
            _initialized = true;
            return true;
        }
    }

    private volatile bool _defaultsSet;

    /// <summary>
    /// True once the remote configuration answers with at least the designer's defaults; before, its
    /// getters give the types' empty values.
    /// </summary>
    public bool RemoteDefaultsSet => _defaultsSet;

    private async Task SetDefaultsAndFetchAsync(Logger log)
    {
        var remoteConfig = RemoteConfigClient.DefaultInstance;
        _remoteConfig = remoteConfig;
        var table = BuildDefaultsTable(log);
        log.Info("Remote Config Ready to Fetch Data!");
        try
        {
            await remoteConfig.SetDefaultsAsync(table).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The fetch follows however setting the defaults ended.
            log.Warning($"Remote Config defaults could not be set: {e.Message}");
        }
        _defaultsSet = true;
        await FetchDataAsync(remoteConfig, log).ConfigureAwait(false);
    }

    private Dictionary<string, object> BuildDefaultsTable(Logger log)
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var row in DefaultValues)
        {
            if (string.IsNullOrEmpty(row.Key))
            {
                log.Warning("Remote Config Default Value without a key is skipped");
                continue;
            }
            if (row.Type == DefaultValue.ValueType.String)
            {
                table[row.Key] = row.Value ?? "";
                continue;
            }
            if (row.Type is not (DefaultValue.ValueType.Bool or DefaultValue.ValueType.Long or DefaultValue.ValueType.Double))
                continue;
            if (string.IsNullOrWhiteSpace(row.Value))
            {
                log.Warning("Remote Config Default Value for " + row.Key + " is Empty");
                continue;
            }
            if (ConvertDefault(row) is { } converted)
                table[row.Key] = converted;
            else
                log.Warning($"Remote Config Default Value for {row.Key} is not a {row.Type}: '{row.Value}'; it is skipped");
        }
        return table;
    }

    private static object? ConvertDefault(DefaultValue row) => row.Type switch
    {
        DefaultValue.ValueType.Bool => TryBool(row.Value, out var flag) ? flag : null,
        DefaultValue.ValueType.Long => TryLong(row.Value, out var number) ? number : null,
        DefaultValue.ValueType.Double => TryDouble(row.Value, out var real) ? real : null,
        _ => null,
    };

    private async Task FetchDataAsync(RemoteConfigClient remoteConfig, Logger log)
    {
        log.Info("Fetching Remote Config data...");
        await remoteConfig.FetchAsync(TimeSpan.Zero).ConfigureAwait(false);
        var info = remoteConfig.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
            return;
        await remoteConfig.ActivateAsync().ConfigureAwait(false);
        log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
        _dataLoaded = true;
    }

    private void SubscribeMessaging()
    {
        CloudMessaging.TokenReceived += OnTokenReceived;
        CloudMessaging.MessageReceived += OnMessageReceived;
        _messagingSubscribed = true;
    }

    // The token identifies this installation; it is never written to the console.
    private void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => _log?.Info("Received Registration Token");

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => _log?.Info("Received a new message from: " + e.Message.From);

    // ---- events and screens, on the main thread ----

    /// <summary>Writes a console line naming the sender, then sends or holds the event.</summary>
    public void LogEvent(string eventName, EngineObject? sender)
    {
        Log.Info("Logging Firebase event " + eventName + " by " + sender?.ToString(), sender);
        LogEvent(eventName);
    }

    /// <summary>Sends the event (without parameters) when initialised, else holds it; a development build sends nothing.</summary>
    public void LogEvent(string eventName)
    {
        if (Device.IsDevelopmentBuild)
            return;
        bool held = false, firstDrop = false;
        lock (_offlineEventsGate)
        {
            if (!_initialized)
            {
                held = true;
                firstDrop = Hold(eventName);
            }
        }
        if (firstDrop)
            Log.Warning($"More than {MaxHeldEvents} analytics events are held while Firebase is not ready; the oldest are dropped");
        if (held)
            return;
        AnalyticsLog.LogEvent(eventName);
    }

    /// <summary>Holds the event (under the gate), dropping the oldest beyond the cap; true on the run's first drop.</summary>
    private bool Hold(string eventName)
    {
        _offlineEvents.Enqueue(eventName);
        if (_offlineEvents.Count <= MaxHeldEvents)
            return false;
        _offlineEvents.Dequeue();
        if (_heldEventsDropped)
            return false;
        _heldEventsDropped = true;
        return true;
    }

    private int LoadMaxHeldEvents()
    {
        var text = Content.ReadText(SETTINGS_PATH, ".json");
        if (text is null)
            return DefaultMaxHeldEvents;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("maxHeldEvents", out var cap)
                && cap.ValueKind == JsonValueKind.Number && cap.TryGetInt32(out var count) && count >= 0)
                return count;
            Log.Warning($"Analytics settings {SETTINGS_PATH}.json have no \"maxHeldEvents\" count of 0 or more; up to {DefaultMaxHeldEvents} events are held");
        }
        catch (JsonException e)
        {
            Log.Warning($"Analytics settings {SETTINGS_PATH}.json are not valid JSON ({e.Message}); up to {DefaultMaxHeldEvents} events are held");
        }
        return DefaultMaxHeldEvents;
    }

    /// <summary>Sends a screen view when initialised; a screen set earlier is dropped, never held.</summary>
    public void SetScreen(string screenName, EngineObject? sender)
    {
        if (!_initialized)
        {
            Log.Warning("Could not set Screen name, Firebase not yet initialized." + screenName);
            return;
        }
        Log.Info("Setting Firebase screen " + screenName + " by " + sender?.ToString(), sender);
        if (Device.IsDevelopmentBuild)
            return;
        AnalyticsLog.LogEvent(AnalyticsLog.EventScreenView, new Parameter(AnalyticsLog.ParameterScreenName, screenName));
    }

    // ---- remote values ----

    public string GetString(string key) => _remoteConfig?.GetValue(key).StringValue ?? "";

    public bool GetBool(string key) => _remoteConfig?.GetValue(key).BooleanValue ?? false;

    public long GetLong(string key) => _remoteConfig?.GetValue(key).LongValue ?? 0;

    public double GetDouble(string key) => _remoteConfig?.GetValue(key).DoubleValue ?? 0;

    /// <summary>The text value split at every ";", empty pieces kept.</summary>
    public string[] GetStrings(string key) => _remoteConfig is { } remoteConfig ? remoteConfig.GetValue(key).StringValue.Split(';') : [];

    public bool[] GetBools(string key) => GetArray<bool>(key, TryBool, "bool");

    public long[] GetLongs(string key) => GetArray<long>(key, TryLong, "64-bit integer");

    public double[] GetDoubles(string key) => GetArray<double>(key, TryDouble, "double");

    private delegate bool Converter<T>(string text, out T value);

    // A piece that does not convert (an empty piece among numbers) is left out with a warning.
    private T[] GetArray<T>(string key, Converter<T> convert, string typeName)
    {
        var text = GetString(key);
        if (text.Length == 0)
            return [];
        var pieces = text.Split(';');
        var values = new List<T>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (convert(piece, out var value))
                values.Add(value);
            else
                Log.Warning($"Remote Config Value for {key} has an element '{piece}' that is not a {typeName}; it is left out");
        }
        return [.. values];
    }

    public bool TryGetString(string key, out string value) => TryGet(key, GetString, "", out value);

    public bool TryGetBool(string key, out bool value) => TryGet(key, GetBool, false, out value);

    public bool TryGetLong(string key, out long value) => TryGet(key, GetLong, 0L, out value);

    public bool TryGetDouble(string key, out double value) => TryGet(key, GetDouble, 0.0, out value);

    public bool TryGetStrings(string key, out string[] value) => TryGet(key, GetStrings, [], out value);

    public bool TryGetBools(string key, out bool[] value) => TryGet(key, GetBools, [], out value);

    public bool TryGetLongs(string key, out long[] value) => TryGet(key, GetLongs, [], out value);

    public bool TryGetDoubles(string key, out double[] value) => TryGet(key, GetDoubles, [], out value);

    private bool TryGet<T>(string key, Func<string, T> get, T empty, out T value)
    {
        if (_remoteConfig is null)
        {
            Log.Warning("Could not fetch Value for " + key + ", Remote Config not yet initialized.");
            value = empty;
            return false;
        }
        value = get(key);
        return true;
    }

    // ---- the conversions of the defaults table and the array getters ----

    private static bool TryBool(string text, out bool value) => ConfigValue.TryParseBoolean(text, out value);

    private static bool TryLong(string text, out long value) =>
        long.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryDouble(string text, out double value) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
