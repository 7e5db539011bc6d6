using Rollway.Engine;

namespace Rollway.Sdk.Ads;

/// <summary>
/// The ad networks' side of one running game. Settings ("ads" in the sandbox file): "seed" for the
/// random draws, "headlessTimeFactor" (how much of an ad's length a run without a window waits; 0
/// ends each ad at once) and "networks" with one section per network ("admob", "applovin",
/// "ironsource"). It also runs the callbacks the networks deliver on the main thread, at the start of
/// a frame once their real-time delay has passed.
/// </summary>
public sealed class AdsSandbox
{
    public const string AdMobName = "AdMob";
    public const string AppLovinName = "AppLovin";
    public const string IronSourceName = "ironSource";

    private static readonly string[] NetworkKeys = ["admob", "applovin", "ironsource"];

    private readonly ServiceSandbox _host;
    private readonly object _randomGate = new();
    private readonly object _postGate = new();
    private readonly List<(double Due, Action Work)> _posted = [];
    private readonly List<(double Due, Action Work)> _due = [];
    private readonly List<Task> _inFlight = [];
    private Random _random;

    internal AdsSandbox(ServiceSandbox host, SandboxSection settings)
    {
        _host = host;
        _random = new Random(settings.Integer("seed", 1234));
        HeadlessTimeFactor = settings.Seconds("headlessTimeFactor", 1.0);
        var networks = settings.Section("networks");
        foreach (var name in networks.Names())
        {
            if (Array.IndexOf(NetworkKeys, name) < 0)
                host.Log.Warning($"Sandbox setting ads.networks.{name} names no ad network (networks: {string.Join(", ", NetworkKeys)}); it is ignored");
        }
        AdMob = new AdNetworkSandbox(this, AdMobName, networks.Section("admob"), 12.0);
        AppLovin = new AdNetworkSandbox(this, AppLovinName, networks.Section("applovin"), 10.0);
        IronSource = new AdNetworkSandbox(this, IronSourceName, networks.Section("ironsource"), 8.0);
    }

    public AdNetworkSandbox AdMob { get; }

    public AdNetworkSandbox AppLovin { get; }

    public AdNetworkSandbox IronSource { get; }

    /// <summary>Share of an ad's length that a run without a window waits before the ad completes.</summary>
    public double HeadlessTimeFactor { get; set; }

    /// <summary>Restarts the random draws (tests make runs reproducible with it).</summary>
    public void Reseed(int seed)
    {
        lock (_randomGate)
            _random = new Random(seed);
    }

    /// <summary>The ad currently on screen, if any.</summary>
    public AdOverlay? ShownAd { get; internal set; }

    internal ServiceSandbox Host => _host;

    internal AppLovin.MaxState Max { get; } = new();

    internal IronSource.LevelPlayState LevelPlay { get; } = new();

    internal Logger Log => _host.Log;

    internal bool Online => _host.Game.Device.InternetReachability != NetworkReachability.NotReachable;

    internal double NextDouble()
    {
        lock (_randomGate)
            return _random.NextDouble();
    }

    internal int NextInt(int count)
    {
        lock (_randomGate)
            return _random.Next(count);
    }

    /// <summary>Runs <paramref name="work"/> on the main thread at the start of the first frame after <paramref name="seconds"/> of real time.</summary>
    internal void PostToMainThread(Action work, double seconds = 0)
    {
        lock (_postGate)
            _posted.Add((_host.Clock.RealSeconds + Math.Max(0, seconds), work));
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread once <paramref name="seconds"/> of real time have passed.</summary>
    internal void RunOnWorker(Action work, double seconds = 0) =>
        PostToMainThread(() => TrackInFlight(Task.Run(() => Guard(work))), seconds);

    /// <summary>Remembers worker-thread work that is under way (no delay left), for <see cref="InFlight"/>.</summary>
    internal void TrackInFlight(Task work)
    {
        lock (_inFlight)
        {
            _inFlight.RemoveAll(static t => t.IsCompleted);
            _inFlight.Add(work);
        }
    }

    /// <summary>Ends when the callbacks already under way on worker threads have run (tests wait on it between frames).</summary>
    public Task InFlight()
    {
        lock (_inFlight)
            return Task.WhenAll([.. _inFlight]);
    }

    /// <summary>A callback of the outside SDK that throws is the game's fault: logged, never thrown back into the SDK.</summary>
    internal void Guard(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Error($"An ad network callback threw: {e}");
        }
    }

    internal void Pump()
    {
        if (_posted.Count == 0)
            return;
        var now = _host.Clock.RealSeconds;
        lock (_postGate)
        {
            // In posting order, so results of one ad arrive in the order they happened.
            var kept = 0;
            for (var i = 0; i < _posted.Count; i++)
            {
                if (_posted[i].Due <= now)
                    _due.Add(_posted[i]);
                else
                    _posted[kept++] = _posted[i];
            }
            _posted.RemoveRange(kept, _posted.Count - kept);
        }
        foreach (var (_, work) in _due)
            Guard(work);
        _due.Clear();
    }
}
