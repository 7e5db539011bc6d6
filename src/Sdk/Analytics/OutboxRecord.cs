using System.Text.Json;

namespace Rollway.Sdk.Analytics;

/// <summary>
/// One record of the outbox: which service recorded it ("analytics" or "attribution"), its name, its
/// parameters as a JSON object (in the order given), when it was recorded, and whether it went to the
/// service's debug channel.
/// </summary>
public sealed record OutboxRecord(long Id, string Source, string Name, string Parameters, DateTime LocalTime, DateTime UtcTime, bool Debug)
{
    public const string AnalyticsSource = "analytics";
    public const string AttributionSource = "attribution";

    /// <summary>The parameters, parsed.</summary>
    public JsonElement ParameterValues
    {
        get
        {
            using var document = JsonDocument.Parse(Parameters);
            return document.RootElement.Clone();
        }
    }
}
