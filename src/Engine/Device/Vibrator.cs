using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Vibrates the device for a number of milliseconds at the default strength. A desktop has no
/// vibration motor: each request is recorded and logged, and the first gamepad rumbles when a window
/// is open (raylib reads gamepads through the window).
/// </summary>
public sealed class Vibrator
{
    private const int RecentCapacity = 32;
    private const float RumbleStrength = 0.6f;
    private readonly Logger _log;
    private readonly Queue<long> _recent = new(RecentCapacity);

    internal Vibrator(Logger log)
    {
        _log = log;
    }

    /// <summary>Requests made since the start.</summary>
    public int Count { get; private set; }

    /// <summary>Length of the latest request in milliseconds (0 before the first).</summary>
    public long LastMilliseconds { get; private set; }

    /// <summary>The latest requests' lengths, oldest first.</summary>
    public IReadOnlyCollection<long> Recent => _recent;

    /// <summary>Raised with the length of every request.</summary>
    public event Action<long>? Vibrated;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0)
            return;
        Count++;
        LastMilliseconds = milliseconds;
        if (_recent.Count == RecentCapacity)
            _recent.Dequeue();
        _recent.Enqueue(milliseconds);
        _log.Info($"Vibrate {milliseconds} ms");
        Rumble(milliseconds);
        Vibrated?.Invoke(milliseconds);
    }

    private static void Rumble(long milliseconds)
    {
        try
        {
            if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0))
                Raylib.SetGamepadVibration(0, RumbleStrength, RumbleStrength, Math.Min(milliseconds, 5000) / 1000f);
        }
        catch (DllNotFoundException)
        {
            // Without the native library there is no window and no gamepad either.
        }
    }
}
