namespace Rollway.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public float? Seconds { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>A development build (test tools on, no analytics sent); unset: as built (Debug builds are development builds).</summary>
    public bool? Development { get; init; }

    public bool Editor { get; init; }

    /// <summary>Save the last frame as a PNG file before exiting (windowed runs).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Window size in pixels; unset fits a portrait window to the monitor.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>Let the autopilot play <see cref="AutoplayLevels"/> and report each level.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The autopilot accepts every rewarded offer it meets (else it declines them).</summary>
    public bool TakeRewards { get; init; }

    /// <summary>A recorded attempt to play back (<c>--replay FILE</c>) instead of a game.</summary>
    public string? Replay { get; init; }

    /// <summary>Ask the ads facade for this many rewarded ads once the ad services are up, and report each.</summary>
    public int? WatchAds { get; init; }

    /// <summary>The level numbers the autopilot plays, first and last included.</summary>
    public (int First, int Last) AutoplayLevels { get; init; } = (1, 10);

    /// <summary>Print the time from the process's start to its first frame shown (<c>--report-first-frame</c>).</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>The scene the run starts in; unset: the boot scene.</summary>
    public string? Scene { get; init; }
}
