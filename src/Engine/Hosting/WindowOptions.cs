namespace Rollway.Engine;

/// <summary>How the game's window is opened.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Rollway";

    /// <summary>Window size in pixels; leave both unset for a phone-shaped portrait window fitted to the monitor.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>Feeds every frame this many seconds instead of the measured frame time (recordings and pictures that must not depend on the machine's speed).</summary>
    public float? FixedFrameDelta { get; init; }

    /// <summary>The file that keeps the window's size, position and full-screen state between runs; null keeps nothing.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>Where F12 saves screenshots (created when needed); null turns the key off.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Longest frame time fed to the game, in seconds; a stall (loading, dragging the window) becomes one long frame, not a jump.</summary>
    public float MaxFrameDelta { get; init; } = 0.1f;
}
