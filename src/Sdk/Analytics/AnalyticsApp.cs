using Rollway.Engine;

namespace Rollway.Sdk.Analytics;

/// <summary>
/// The services' app handle. Start-up begins with <see cref="CheckAndFixDependenciesAsync"/>, which
/// finishes on a worker thread with the status the sandbox is set to give, after its latency.
/// </summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name)
    {
        Name = name;
    }

    public const string DefaultName = "[DEFAULT]";

    public string Name { get; }

    /// <summary>The default app of the running game.</summary>
    public static AnalyticsApp DefaultInstance => ServiceSandbox.For(Runtime.Current).Analytics.App;

    /// <summary>Checks (and would repair) what the services need; call on the main thread. Completes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        ServiceSandbox.For(Runtime.Current).Analytics.CheckDependenciesAsync();

    public override string ToString() => Name;
}
