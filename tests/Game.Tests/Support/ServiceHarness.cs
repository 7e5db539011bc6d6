using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Sdk;
using Rollway.Sdk.Analytics;
using VelmoraAssets.Firebase;
using VelmoraAssets.Networking;

namespace Rollway.Game.Tests.Support;

/// <summary>
/// A headless game whose outside services answer at once (no latency, no remote config server unless
/// a test sets one), with the device's network report under the test's control.
/// </summary>
internal sealed class ServiceHarness : IDisposable
{
    public static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(20);

    public ServiceHarness(bool development = false, bool persistent = false, string? dataDirectory = null, Action<string, IReadOnlyList<string>>? processStarter = null)
    {
        Harness = new EngineHarness(device: new DeviceOptions
        {
            IsDevelopmentBuild = development,
            ReachabilityOverride = () => Reachability,
            ProcessStarter = processStarter,
        }, persistent: persistent, dataDirectory: dataDirectory);
        Sandbox = ServiceSandbox.For(Harness.Runtime);
        Sandbox.Analytics.StartupLatencySeconds = 0;
        Sandbox.RemoteConfig.FetchLatencySeconds = 0;
        Sandbox.RemoteConfig.Server = null;
        Sandbox.Messaging.RegistrationLatencySeconds = 0;
        Sandbox.Attribution.InitLatencySeconds = 0;
        Sandbox.Attribution.AttributionLatencySeconds = 0;
    }

    public EngineHarness Harness { get; }

    public ServiceSandbox Sandbox { get; }

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public string[] Messages => Harness.Messages;

    public LogLine[] Warnings => Array.FindAll(Harness.LogLines, l => l.Level == LogLevel.Warning);

    /// <summary>Names of the analytics events recorded in the outbox, in order.</summary>
    public string[] SentEvents => [.. Sandbox.Outbox.ReadAll().Where(r => r.Source == OutboxRecord.AnalyticsSource).Select(r => r.Name)];

    /// <summary>Loads a scene with a manager holding <paramref name="defaults"/>; its start-up begins as the scene starts.</summary>
    public FirebaseManager StartFirebase(FirebaseManager.DefaultValue[]? defaults = null, Action<Scene>? more = null)
    {
        FirebaseManager? manager = null;
        Harness.LoadScene("Services", scene =>
        {
            manager = new GameObject("Firebase").AddComponent<FirebaseManager>();
            manager.DefaultValues = defaults ?? [];
            more?.Invoke(scene);
        });
        return manager!;
    }

    /// <summary>Adds a connectivity detector probing <paramref name="address"/> to the scene being composed.</summary>
    public static ConnectionDetector AddDetector(string address, float checkDelay = 1f)
    {
        var detector = new GameObject("Connection").AddComponent<ConnectionDetector>();
        detector.ProbeAddress = address;
        detector.NetworkCheckDelay = checkDelay;
        return detector;
    }

    /// <summary>Waits (without stepping frames) until the manager's start-up chain has gone as far as it goes.</summary>
    public static void WaitForStartup(FirebaseManager manager) => Assert.True(manager.Startup!.Wait(WorkerTimeout), "the start-up chain did not end");

    /// <summary>Waits (without stepping frames) for work the services finish on their worker threads.</summary>
    public static void WaitFor(Task work) => Assert.True(work.Wait(WorkerTimeout), "the services' work did not end");

    /// <summary>Steps frames until <paramref name="condition"/> holds, waiting for the detector's request whenever one is in flight.</summary>
    public void StepUntil(ConnectionDetector detector, Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            if (detector.PendingProbe is { } probe)
                Assert.True(probe.Wait(WorkerTimeout), "the probe request did not end");
            Harness.Step();
        }
        Assert.True(condition(), "the condition did not come true");
    }

    public void Dispose() => Harness.Dispose();
}
