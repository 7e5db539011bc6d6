namespace Rollway.Sdk.Analytics;

/// <summary>
/// Analytics events of the running game. An event is recorded in the outbox with its time and
/// parameters once the dependency check has reported the services available and collection is on;
/// before that it is not recorded (a warning says so). Safe to call from any thread.
/// </summary>
public static class AnalyticsLog
{
    /// <summary>The standard event of a screen view.</summary>
    public const string EventScreenView = "screen_view";

    /// <summary>The standard parameter naming the screen of a screen view.</summary>
    public const string ParameterScreenName = "screen_name";

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (ServiceSandbox.Current is { } sandbox)
            sandbox.Analytics.CollectionEnabled = enabled;
    }

    public static void LogEvent(string name) => ServiceSandbox.Current?.Analytics.Record(name, []);

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        ServiceSandbox.Current?.Analytics.Record(name, [new Parameter(parameterName, parameterValue)]);

    public static void LogEvent(string name, params Parameter[] parameters) =>
        ServiceSandbox.Current?.Analytics.Record(name, parameters ?? []);
}
