namespace Rollway.Engine;

/// <summary>Settings of the device and application services, chosen at launch.</summary>
public sealed record DeviceOptions
{
    /// <summary>The application's package identifier (a setting; store pages are addressed by it).</summary>
    public string PackageIdentifier { get; init; } = "com.rollway.game";

    /// <summary>Version text shown to the player; by default the executable's informational version.</summary>
    public string? Version { get; init; }

    /// <summary>A build made for testing (launch option --development, or a Debug build).</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>Runs as the desktop development editor (launch option --editor): keyboard steering and editor-only shortcuts.</summary>
    public bool IsEditor { get; init; }

    /// <summary>Replaces the machine's memory size, in megabytes (tests, trying quality rules).</summary>
    public int? SystemMemoryMegabytesOverride { get; init; }

    /// <summary>Replaces the network interfaces' report (tests).</summary>
    public Func<NetworkReachability>? ReachabilityOverride { get; init; }

    /// <summary>Starts a process with an argument list; replaced in tests so nothing is opened.</summary>
    public Action<string, IReadOnlyList<string>>? ProcessStarter { get; init; }
}
