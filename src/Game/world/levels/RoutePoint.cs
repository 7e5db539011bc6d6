using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>
/// One point of the route the autopilot follows through a level: where the ball's centre should
/// pass, how fast, and what to take care of there.
/// </summary>
public sealed class RoutePoint
{
    [JsonConverter(typeof(Vector3JsonConverter))]
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public Vector3 At { get; init; }

    /// <summary>Target speed in units per second on the way to this point.</summary>
    [Within(0, 100)]
    public float Speed { get; init; }

    /// <summary>The ball leaves the ground on the way here (a pad or a gap): arrive fast and straight.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Jump { get; init; }

    /// <summary>1-based number of the lift whose deck this point is on (0: none): wait until the deck is here.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [Within(0, 1000)]
    public int Lift { get; init; }
}
