namespace Rollway.Engine;

/// <summary>How a runtime plays sound.</summary>
public sealed record AudioOptions
{
    /// <summary>
    /// Opens the machine's sound device (the window host asks for it). Without it, or when no device
    /// opens, sound plays silently: playback time still runs, so everything that waits for sounds
    /// behaves the same.
    /// </summary>
    public bool UseDevice { get; init; }

    /// <summary>Sounds that can play at once; past it the oldest one-shot is cut.</summary>
    public int MaxVoices { get; init; } = 64;

    /// <summary>Opens the device backend (null when none opens); replaced in tests.</summary>
    internal Func<Logger, int, IAudioBackend?>? OpenDevice { get; init; }
}
