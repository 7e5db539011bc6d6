namespace Rollway.Engine;

/// <summary>How a runtime is set up: where its data and content live, its clock, and device settings.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Folder of the preference store and other saved data; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder (levels, sounds, fonts, designer data).</summary>
    public string ContentDirectory { get; init; } = ContentPaths.FindContentDirectory();

    /// <summary>Real-time and local date-time clock; tests pass a <see cref="ManualClock"/>.</summary>
    public IClock? Clock { get; init; }

    public DeviceOptions Device { get; init; } = new();

    /// <summary>Random numbers for game code; tests pass a seeded or scripted source.</summary>
    public IRandom? Random { get; init; }

    /// <summary>Sound output; silent unless a sound device is asked for.</summary>
    public AudioOptions Audio { get; init; } = new();

    /// <summary>Also write console lines to the terminal.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>The least important lines the terminal shows (the in-memory buffer keeps every line).</summary>
    public LogLevel ConsoleMinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Lines kept in memory for the in-game console.</summary>
    public int LogBufferLines { get; init; } = 2048;
}
