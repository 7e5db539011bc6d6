namespace Rollway.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public float? Seconds { get; init; }

    public string? DataDirectory { get; init; }

    public bool Development { get; init; }

    public bool Editor { get; init; }

    /// <summary>Save the last frame as a PNG file before exiting (windowed runs).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Window size in pixels; unset fits a portrait window to the monitor.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }
}
