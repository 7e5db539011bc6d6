using System.Collections;
using System.Globalization;
using System.Text.Json;
using Rollway.Engine;

namespace VelmoraAssets.Networking;

/// <summary>
/// Decides whether the game is online. The device's own report is not trusted alone: whenever the
/// device reports a network, the detector fetches a well-known public page and calls the game online
/// only if that request succeeds, then probes again every <see cref="NetworkCheckDelay"/> seconds of
/// game time. A network loss reported by the device clears <see cref="Available"/> within a frame.
/// The request runs on a worker thread and gives up after <see cref="ProbeTimeout"/> seconds, so a
/// page that never answers counts as offline by the next probe; the loop resumes on the main thread.
/// </summary>
public class ConnectionDetector : Component
{
    /// <summary>Where the probe address, interval and timeout are kept when the scene sets none.</summary>
    public const string SETTINGS_PATH = "Config/Connectivity";

    /// <summary>Used when the settings name no usable address.</summary>
    public const string DEFAULT_PROBE_ADDRESS = "https://www.example.com/";

    private const float DefaultNetworkCheckDelay = 10f;
    private const float DefaultProbeTimeout = 5f;

    // Each request carries its own timeout (ProbeTimeout); the client's is only an outer bound.
    private static readonly HttpClient Http = new();

    private static ConnectionDetector? _main;

    private float _networkCheckDelay = float.NaN;
    private float _probeTimeout = float.NaN;
    private float _currentTime;
    private bool _available;
    private string? _probeAddress;
    private Task<string?>? _probe;
    private int _probesSent;
    private WaitUntil? _waitForConnection;
    private WaitWhile? _waitForDisconnection;
    private WaitUntil? _waitForReachable;
    private WaitUntil? _waitForProbe;

    /// <summary>The live detector.</summary>
    public static ConnectionDetector? Main => LiveInstance.Of(_main);

    /// <summary>Game seconds between two probes while the device reports a network (designer-set).</summary>
    public float NetworkCheckDelay
    {
        get => float.IsNaN(_networkCheckDelay) ? DefaultNetworkCheckDelay : _networkCheckDelay;
        set => _networkCheckDelay = value;
    }

    /// <summary>Real seconds a probe waits for an answer before it counts as failed (designer-set, shorter than the interval).</summary>
    public float ProbeTimeout
    {
        get => float.IsNaN(_probeTimeout) ? DefaultProbeTimeout : _probeTimeout;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _probeTimeout = value;
                return;
            }
            Log.Warning($"Connectivity probe timeout {value.ToString(CultureInfo.InvariantCulture)} s is not a positive number of seconds; using {DefaultProbeTimeout} s");
            _probeTimeout = DefaultProbeTimeout;
        }
    }

    /// <summary>The page the probe fetches (a setting); an address that is not http(s) is refused with a warning and the default is probed.</summary>
    public string ProbeAddress
    {
        get => _probeAddress ?? DEFAULT_PROBE_ADDRESS;
        set => _probeAddress = ValidAddress(value) ?? DEFAULT_PROBE_ADDRESS;
    }

    /// <summary>The last probe succeeded and the device has reported a network ever since.</summary>
    public bool Available => _available;

    /// <summary>The device reports some network (carrier data or local network).</summary>
    public bool InternetReachable => Device.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Waits until <see cref="Available"/>.</summary>
    public WaitUntil WaitForConnection => _waitForConnection ??= new WaitUntil(() => _available);

    /// <summary>Waits while <see cref="Available"/>.</summary>
    public WaitWhile WaitForDisconnection => _waitForDisconnection ??= new WaitWhile(() => _available);

    /// <summary>Game seconds since the last probe ended.</summary>
    public float CurrentTime => _currentTime;

    /// <summary>The request in flight, if any (tests wait on it).</summary>
    internal Task? PendingProbe => _probe;

    internal int ProbesSent => _probesSent;

    protected override void Awake()
    {
        if (Main != null && Main != this)
        {
            Destroy(GameObject);
            return;
        }
        _main = this;
        DontDestroyOnLoad(GameObject);
        LoadSettings();
        // The probe's first question comes a few frames later; its answer is read meanwhile.
        Device.ReadReachabilityAhead();
    }

    protected override void Start()
    {
        if (Main == this)
            StartCoroutine(ProbeLoop());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_main, this))
            _main = null;
    }

    private IEnumerator ProbeLoop()
    {
        _waitForReachable ??= new WaitUntil(() => InternetReachable);
        _waitForProbe ??= new WaitUntil(() => _probe is null || _probe.IsCompleted);
        while (true)
        {
            yield return _waitForReachable;

            _probesSent++;
            // Started on a worker: even a request's first steps (setting up the client, the first
            // one about 6 ms) stay off the frame.
            var (address, timeout) = (ProbeAddress, ProbeTimeout);
            _probe = Task.Run(() => SendProbeAsync(address, timeout));
            yield return _waitForProbe;
            var error = _probe.Result;
            _probe = null;
            if (error is not null)
            {
                Log.Warning("Web Request Failed : " + error);
                _available = false;
            }
            else
            {
                Log.Info("Web Request Sent Successfully");
                _available = true;
            }
            _currentTime = 0f;

            while (_currentTime < NetworkCheckDelay)
            {
                yield return null;
                if (!InternetReachable)
                {
                    _available = false;
                    break;
                }
                _currentTime += Time.DeltaTime;
            }
        }
    }

    /// <summary>Null when the page answered with a success status in time, else the error text; never throws, so the loop goes on.</summary>
    private static async Task<string?> SendProbeAsync(string address, float timeoutSeconds)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? null
                : string.Format(CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", response.Version, (int)response.StatusCode, response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return string.Format(CultureInfo.InvariantCulture, "no answer from {0} within {1} s", address, timeoutSeconds);
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private void LoadSettings()
    {
        if (_probeAddress is not null && !float.IsNaN(_networkCheckDelay) && !float.IsNaN(_probeTimeout))
            return;
        var file = Content.FindFile(SETTINGS_PATH, ".json");
        if (file is null)
        {
            Log.Warning($"Connectivity settings {SETTINGS_PATH}.json were not found; probing {ProbeAddress} every {NetworkCheckDelay} s with a {ProbeTimeout} s timeout");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            if (_probeAddress is null && root.TryGetProperty("probeAddress", out var address))
                _probeAddress = ValidAddress(address.ValueKind == JsonValueKind.String ? address.GetString() : address.GetRawText());
            var fileDelay = float.NaN;
            if (root.TryGetProperty("networkCheckDelay", out var delay))
            {
                if (delay.ValueKind == JsonValueKind.Number && delay.TryGetSingle(out var seconds) && float.IsFinite(seconds) && seconds >= 0f)
                    fileDelay = seconds;
                else
                    Log.Warning($"Connectivity settings {file}: networkCheckDelay {delay.GetRawText()} is not a number of seconds; using {DefaultNetworkCheckDelay} s");
            }
            var fileTimeout = float.NaN;
            if (root.TryGetProperty("probeTimeout", out var timeout))
            {
                if (timeout.ValueKind == JsonValueKind.Number && timeout.TryGetSingle(out var limit) && float.IsFinite(limit) && limit > 0f)
                    fileTimeout = limit;
                else
                    Log.Warning($"Connectivity settings {file}: probeTimeout {timeout.GetRawText()} is not a positive number of seconds; using {DefaultProbeTimeout} s");
            }
            if (fileTimeout >= fileDelay && fileDelay > 0f)
                Log.Warning($"Connectivity settings {file}: the probe timeout ({fileTimeout} s) is not shorter than the probe interval ({fileDelay} s), so a page that never answers delays the next probe");
            if (float.IsNaN(_networkCheckDelay))
                _networkCheckDelay = fileDelay;
            if (float.IsNaN(_probeTimeout))
                _probeTimeout = fileTimeout;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            Log.Warning($"Connectivity settings {file} could not be read ({e.Message}); probing {ProbeAddress} every {NetworkCheckDelay} s");
        }
    }

    /// <summary>The address as an absolute http(s) address, or null (after a warning) when it is none.</summary>
    private string? ValidAddress(string? address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri;
        Log.Warning($"Connectivity probe address '{address}' is not an http(s) address; probing {DEFAULT_PROBE_ADDRESS}");
        return null;
    }
}
