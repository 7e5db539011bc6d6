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
}
