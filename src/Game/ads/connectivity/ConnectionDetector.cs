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
/// The request runs on a worker thread; the loop resumes on the main thread.
/// </summary>
public class ConnectionDetector : Component
{
    /// <summary>Where the probe address and the probe interval are kept when the scene sets none.</summary>
    public const string SETTINGS_PATH = "Config/Connectivity";

    /// <summary>Used when the settings name no usable address.</summary>
    public const string DEFAULT_PROBE_ADDRESS = "https://www.example.com/";

    private const float DefaultNetworkCheckDelay = 10f;

    // No timeout is set by the game: the client's own (100 s) ends a request that never answers.
    private static readonly HttpClient Http = new();

    private static ConnectionDetector? _main;

    private float _networkCheckDelay = float.NaN;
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

    /// <summary>The page the probe fetches (a setting).</summary>
    public string ProbeAddress
    {
        get => _probeAddress ?? DEFAULT_PROBE_ADDRESS;
        set => _probeAddress = value;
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
            _probe = SendProbeAsync(ProbeAddress);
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

    /// <summary>Null when the page answered with a success status, else the error text.</summary>
    private static async Task<string?> SendProbeAsync(string address)
    {
        try
        {
            using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? null
                : string.Format(CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", response.Version, (int)response.StatusCode, response.ReasonPhrase);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return e.Message;
        }
    }

    private void LoadSettings()
    {
        if (_probeAddress is not null && !float.IsNaN(_networkCheckDelay))
            return;
        var file = Content.FindFile(SETTINGS_PATH, ".json");
        if (file is null)
        {
            Log.Warning($"Connectivity settings {SETTINGS_PATH}.json were not found; probing {ProbeAddress} every {NetworkCheckDelay} s");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            if (_probeAddress is null && root.TryGetProperty("probeAddress", out var address))
                _probeAddress = ValidAddress(address.ValueKind == JsonValueKind.String ? address.GetString() : address.GetRawText());
            if (float.IsNaN(_networkCheckDelay) && root.TryGetProperty("networkCheckDelay", out var delay))
            {
                if (delay.ValueKind == JsonValueKind.Number && delay.TryGetSingle(out var seconds) && seconds >= 0f && float.IsFinite(seconds))
                    _networkCheckDelay = seconds;
                else
                    Log.Warning($"Connectivity settings {SETTINGS_PATH}.json: \"networkCheckDelay\" should be a number of seconds, not {delay.GetRawText()}; probing every {NetworkCheckDelay} s");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            Log.Warning($"Connectivity settings {file} could not be read ({e.Message}); probing {ProbeAddress} every {NetworkCheckDelay} s");
        }
    }

    private string? ValidAddress(string? address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri;
        Log.Warning($"Connectivity probe address '{address}' is not an http(s) address; probing {DEFAULT_PROBE_ADDRESS}");
        return null;
    }
}
