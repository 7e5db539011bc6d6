namespace Rollway.Engine;

/// <summary>The machine's clocks as the engine sees them; tests inject a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock started; never affected by the game's time scale.</summary>
    double RealSeconds { get; }

    /// <summary>The local date and time (for offers that count down in wall-clock time).</summary>
    DateTime LocalNow { get; }
}
