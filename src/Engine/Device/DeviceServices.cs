using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// What the game asks of the device and application: version, package identifier, platform, build
/// flags, memory, network reachability, opening web addresses, frame-rate and quality settings, and
/// pause/resume notifications.
/// </summary>
public sealed class DeviceServices
{
    // Reading the network interfaces costs about a millisecond and tens of kilobytes of garbage, so
    // a read is reused until the system reports a network change; the timed re-read is a safety net
    // (and the only refresh where change notices are not supported). Only the first read is made by
    // the asking thread; a reading gone stale is answered at once and read again on a worker.
    private const double RefreshWithNotices = 10.0;
    private const double RefreshWithoutNotices = 1.0;

    private static int s_networkChanges;
    private static int s_watchingNetwork;
    private static volatile bool s_noticesSupported;

    private readonly DeviceOptions _options;
    private readonly Logger _log;
    private readonly IClock? _clock;
    private readonly object _reachabilityGate = new();
    private NetworkReachability _reachability;
    // Never read until the first reading replaces it.
    private double _reachabilityReadAt = double.NegativeInfinity;
    private int _networkChangesSeen = -1;
    private bool _refreshing;
    private string _clipboardText = "";

    internal DeviceServices(DeviceOptions options, Logger log, IClock? clock = null)
    {
        _options = options;
        _log = log;
        _clock = clock;
        Version = options.Version ?? ReadVersion();
        Vibrator = new Vibrator(log);
    }

    public string Version { get; }

    public string PackageIdentifier => _options.PackageIdentifier;

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    public bool IsDevelopmentBuild => _options.IsDevelopmentBuild;

    public bool IsEditor => _options.IsEditor;

    public string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public int SystemMemoryMegabytes =>
        _options.SystemMemoryMegabytesOverride ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>
    /// Copied text: the system clipboard while a window host has set one, else a clipboard of this run's own.
    /// </summary>
    public string ClipboardText
    {
        get => Clipboard?.Text ?? _clipboardText;
        set
        {
            if (Clipboard is { } clipboard)
                clipboard.Text = value;
            else
                _clipboardText = value;
        }
    }

    /// <summary>The system clipboard; set by the window host.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>Some non-loopback network interface is up (read again when the system reports a network change).</summary>
    public NetworkReachability InternetReachability => _options.ReachabilityOverride?.Invoke() ?? CachedReachability();

    /// <summary>
    /// Starts the first reachability read on a worker thread: listing the network interfaces and
    /// setting up change notices takes several milliseconds the first time, which a frame that asks
    /// for <see cref="InternetReachability"/> would otherwise pay.
    /// </summary>
    public void ReadReachabilityAhead()
    {
        if (_options.ReachabilityOverride is null)
            ThreadPool.QueueUserWorkItem(static device => device.CachedReachability(), this, preferLocal: false);
    }

    /// <summary>Reads the network interfaces (a test may stand in for the system's).</summary>
    internal Func<NetworkReachability> ReadInterfaces { get; set; } = ReadReachability;

    private NetworkReachability CachedReachability()
    {
        WatchNetworkChanges();
        lock (_reachabilityGate)
        {
            // The first caller reads (a read ahead holds the gate meanwhile, so this waits for it).
            if (double.IsNegativeInfinity(_reachabilityReadAt))
            {
                Read();
            }
            else if (!_refreshing && IsStale())
            {
                _refreshing = true;
                ThreadPool.QueueUserWorkItem(static device => device.Refresh(), this, preferLocal: false);
            }
            return _reachability;
        }
    }

    private double Now => _clock?.RealSeconds ?? double.PositiveInfinity;

    private bool IsStale()
    {
        var refresh = s_noticesSupported ? RefreshWithNotices : RefreshWithoutNotices;
        return Volatile.Read(ref s_networkChanges) != _networkChangesSeen || !(Now - _reachabilityReadAt < refresh);
    }

    /// <summary>The interfaces read now, with the change notices seen and the time it was taken at.</summary>
    private (int Changes, double At, NetworkReachability Value) TakeReading() => (Volatile.Read(ref s_networkChanges), Now, ReadInterfaces());

    private void Keep((int Changes, double At, NetworkReachability Value) reading) =>
        (_networkChangesSeen, _reachabilityReadAt, _reachability) = reading;

    private void Read() => Keep(TakeReading());

    private void Refresh()
    {
        try
        {
            // The interfaces are read outside the gate: a frame asking meanwhile gets the last reading.
            var reading = TakeReading();
            lock (_reachabilityGate)
                Keep(reading);
        }
        catch (Exception e)
        {
            // On a worker nothing else would catch it: the last reading stands until the next try.
            _log.Warning($"The network interfaces could not be read again ({e.Message}); keeping the last reading");
        }
        finally
        {
            lock (_reachabilityGate)
                _refreshing = false;
        }
    }

    private static void WatchNetworkChanges()
    {
        if (Interlocked.Exchange(ref s_watchingNetwork, 1) != 0)
            return;
        try
        {
            NetworkChange.NetworkAddressChanged += static (_, _) => Interlocked.Increment(ref s_networkChanges);
            NetworkChange.NetworkAvailabilityChanged += static (_, _) => Interlocked.Increment(ref s_networkChanges);
            s_noticesSupported = true;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            // Without change notices the timed refresh alone keeps the report current.
        }
    }

    /// <summary>Frames per second the host aims for; -1 leaves it to the display (vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Index of the render quality level in use.</summary>
    public int QualityLevel { get; set; } = 2;

    public bool IsPaused { get; private set; }

    /// <summary>The device's vibration (recorded and logged on the desktop, a gamepad rumble when one is there).</summary>
    public Vibrator Vibrator { get; }

    /// <summary>Vibrates for <paramref name="milliseconds"/> at the default strength.</summary>
    public void Vibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    /// <summary>Raised with true when the application is paused (minimised, focus lost) and false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    internal Action<bool>? PauseDispatch { get; set; }

    /// <summary>Called by the host when the window loses or regains focus.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
        PauseDispatch?.Invoke(paused);
    }

    /// <summary>
    /// Opens a web address in the desktop's browser. Only absolute http and https addresses are
    /// opened, and the address goes to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Not opening '{url}': only http and https addresses are opened");
            return false;
        }
        var (program, arguments) = OpenerFor(uri.AbsoluteUri);
        try
        {
            if (_options.ProcessStarter is { } starter)
            {
                starter(program, arguments);
            }
            else
            {
                var info = new ProcessStartInfo(program) { UseShellExecute = false };
                foreach (var argument in arguments)
                    info.ArgumentList.Add(argument);
                using var _ = Process.Start(info);
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens the desktop's network settings with the first settings program found on the system.
    /// False (with a warning) when the system has none the engine knows or it could not be started.
    /// </summary>
    public bool OpenNetworkSettings()
    {
        foreach (var (program, arguments) in NetworkSettingsOpeners())
        {
            if (_options.ProcessStarter is null && !IsOnPath(program))
                continue;
            if (Start(program, arguments))
                return true;
        }
        _log.Warning("The system's network settings could not be opened: no settings program was found");
        return false;
    }

    private static (string Program, string[] Arguments)[] NetworkSettingsOpeners() =>
        OperatingSystem.IsWindows() ? [("explorer.exe", ["ms-settings:network"])]
        : OperatingSystem.IsMacOS() ? [("open", ["x-apple.systempreferences:com.apple.preference.network"])]
        : [("gnome-control-center", ["network"]), ("systemsettings", ["kcm_networkmanagement"]), ("nm-connection-editor", [])];

    private bool Start(string program, string[] arguments)
    {
        try
        {
            if (_options.ProcessStarter is { } starter)
            {
                starter(program, arguments);
                return true;
            }
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var argument in arguments)
                info.ArgumentList.Add(argument);
            using var _ = Process.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not start {program}: {e.Message}");
            return false;
        }
    }

    private static bool IsOnPath(string program)
    {
        if (Path.IsPathRooted(program))
            return File.Exists(program);
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, program)))
                return true;
        }
        return false;
    }

    private static (string Program, string[] Arguments) OpenerFor(string url) =>
        OperatingSystem.IsWindows() ? ("rundll32", ["url.dll,FileProtocolHandler", url])
        : OperatingSystem.IsMacOS() ? ("open", [url])
        : ("xdg-open", [url]);

    private static NetworkReachability ReadReachability()
    {
        try
        {
            foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return network.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DeviceServices).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
