using System.Runtime.CompilerServices;
using Rollway.Engine;
using Rollway.Sdk.Ads;
using Rollway.Sdk.Analytics;
using Rollway.Sdk.Attribution;
using Rollway.Sdk.Messaging;
using Rollway.Sdk.RemoteConfig;

namespace Rollway.Sdk;

/// <summary>
/// The outside services' side of one running game: how each stand-in behaves (read from the content
/// file "Config/Sandbox.json", then changed freely by tests), their shared outbox, and timers on the
/// engine's real-time clock that complete on worker threads, as the real services' callbacks do.
/// Each game has its own sandbox, so one test's game never sees another's. It is made on the main
/// thread by the first start-up call of a service (it registers itself with the runtime to be closed
/// with it).
/// </summary>
public sealed class ServiceSandbox : EngineSystem
{
    private static readonly ConditionalWeakTable<Runtime, ServiceSandbox> Sandboxes = new();
    private static readonly object CreationGate = new();

    private readonly object _timerGate = new();
    private readonly List<(double Due, TaskCompletionSource Done)> _timers = [];
    private readonly List<Task> _background = [];
    private readonly Lazy<AnalyticsOutbox> _outbox;
    private volatile bool _disposed;

    private readonly Runtime _runtime;

    private ServiceSandbox(Runtime runtime)
    {
        _runtime = runtime;
        Log = runtime.Log;
        Clock = runtime.Clock;
        Content = runtime.Content;
        var dataDirectory = runtime.Options.DataDirectory;
        // A worker that first reaches the outbox after its game has closed writes to memory only, so a
        // closed game never creates files in its data folder.
        _outbox = new Lazy<AnalyticsOutbox>(() => AnalyticsOutbox.Open(_disposed ? null : dataDirectory, Log, Clock), LazyThreadSafetyMode.ExecutionAndPublication);
        var settings = SandboxSettingsFile.Read(runtime.Content, Log);
        Analytics = new AnalyticsSandbox(this, settings.Analytics);
        RemoteConfig = new RemoteConfigSandbox(this, settings.RemoteConfig);
        Messaging = new MessagingSandbox(this, settings.Messaging);
        Attribution = new AttributionSandbox(this, settings.Attribution);
        Ads = new AdsSandbox(this, settings.Ads);
        Consent = new Consent.ConsentSandbox(this, settings.Consent, dataDirectory);
    }

    /// <summary>The sandbox of <paramref name="runtime"/>, made on first use.</summary>
    public static ServiceSandbox For(Runtime runtime)
    {
        if (Sandboxes.TryGetValue(runtime, out var sandbox))
            return sandbox;
        lock (CreationGate)
        {
            if (!Sandboxes.TryGetValue(runtime, out sandbox))
            {
                sandbox = new ServiceSandbox(runtime);
                runtime.AddSystem(sandbox);
                Sandboxes.Add(runtime, sandbox);
            }
            return sandbox;
        }
    }

    /// <summary>The sandbox of the running game, or null when no game runs.</summary>
    public static ServiceSandbox? Current => Runtime.HasCurrent ? For(Runtime.Current) : null;

    public Logger Log { get; }

    public IClock Clock { get; }

    internal ContentLoader Content { get; }

    public AnalyticsSandbox Analytics { get; }

    public RemoteConfigSandbox RemoteConfig { get; }

    public MessagingSandbox Messaging { get; }

    public AttributionSandbox Attribution { get; }

    public AdsSandbox Ads { get; }

    public Consent.ConsentSandbox Consent { get; }

    internal Runtime Game => _runtime;

    /// <summary>Where analytics events, screen views and ad-impression records are kept ("sent").</summary>
    public AnalyticsOutbox Outbox => _outbox.Value;

    /// <summary>The current time in UTC, from the engine's clock.</summary>
    internal DateTime UtcNow => Clock.LocalNow.ToUniversalTime();

    /// <summary>
    /// Completes once <paramref name="seconds"/> of real time have passed on the engine's clock
    /// (checked every frame). Callers await it with forced yielding, so they go on on a worker thread.
    /// It is cancelled when the game closes.
    /// </summary>
    internal Task Delay(double seconds)
    {
        if (!(seconds > 0))
            return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_timerGate)
        {
            if (_disposed)
                done.TrySetCanceled();
            else
                _timers.Add((Clock.RealSeconds + seconds, done));
        }
        return done.Task;
    }

    /// <summary>Remembers work a stand-in runs in the background (callbacks to come), for <see cref="PendingWork"/>.</summary>
    internal void Track(Task work)
    {
        lock (_background)
        {
            _background.RemoveAll(static t => t.IsCompleted);
            _background.Add(work);
        }
    }

    /// <summary>Ends when the background work started so far has ended (tests wait on it instead of stepping blindly).</summary>
    public Task PendingWork()
    {
        lock (_background)
            return Task.WhenAll([.. _background]);
    }

    protected override void BeginFrame()
    {
        Ads.Pump();
        if (_timers.Count == 0)
            return;
        lock (_timerGate)
        {
            var now = Clock.RealSeconds;
            for (var i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].Due <= now)
                {
                    _timers[i].Done.TrySetResult();
                    _timers.RemoveAt(i);
                }
            }
        }
    }

    public override void Dispose()
    {
        lock (_timerGate)
        {
            _disposed = true;
            foreach (var (_, done) in _timers)
                done.TrySetCanceled();
            _timers.Clear();
        }
        if (_outbox.IsValueCreated)
            _outbox.Value.Dispose();
        base.Dispose();
    }
}
