namespace Rollway.Engine;

/// <summary>A clock that moves only when told to; the headless host advances it by each frame's delta.</summary>
public sealed class ManualClock : IClock
{
    private readonly object _gate = new();
    private double _seconds;
    private DateTime _start;

    public ManualClock(DateTime? localStart = null)
    {
        _start = localStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    }

    public double RealSeconds
    {
        get { lock (_gate) return _seconds; }
    }

    public DateTime LocalNow
    {
        get { lock (_gate) return _start.AddSeconds(_seconds); }
    }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        lock (_gate)
            _seconds += seconds;
    }

    /// <summary>Moves the local date and time without moving real time (the player changed the device clock).</summary>
    public void SetLocalNow(DateTime now)
    {
        lock (_gate)
            _start = now.AddSeconds(-_seconds);
    }
}
