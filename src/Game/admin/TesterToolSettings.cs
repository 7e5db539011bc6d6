using Rollway.Engine;
using VelmoraAssets.DebugController;

namespace Quenlo.AdminSystem;

/// <summary>
/// The designer's numbers for the tester tools ("Config/TesterTools"): the admin hold, the login's
/// attempts and lock-outs, the console's start-up policy and hold, and the size at which the log file
/// is rotated. A missing file gives the defaults; a value of the wrong kind or out of range is
/// reported with the file and the field, and its default is used.
/// </summary>
public sealed record TesterToolSettings
{
    public const string CONTENT_PATH = "Config/TesterTools";

    public float AdminHoldDuration { get; init; } = 3f;

    public int WrongAttemptAllowed { get; init; } = 3;

    public float LockoutSeconds { get; init; } = 30f;

    public float LockoutGrowth { get; init; } = 2f;

    public float MaxLockoutSeconds { get; init; } = 3600f;

    public DebugManager.Behaviour ConsoleBehaviour { get; init; } = DebugManager.Behaviour.Normal;

    public float ConsoleHoldDuration { get; init; } = 3f;

    public int LogFileMaxKilobytes { get; init; } = 256;

    public static TesterToolSettings Load(ContentLoader content, Logger log)
    {
        var defaults = new TesterToolSettings();
        var file = ConfigFile.Read(content, log, CONTENT_PATH);
        return new TesterToolSettings
        {
            AdminHoldDuration = file.Number("admin.holdDuration", defaults.AdminHoldDuration, 0.5f, 60f),
            WrongAttemptAllowed = file.Whole("admin.wrongAttemptAllowed", defaults.WrongAttemptAllowed, 1, 100),
            LockoutSeconds = file.Number("admin.lockoutSeconds", defaults.LockoutSeconds, 1f, 86_400f),
            LockoutGrowth = file.Number("admin.lockoutGrowth", defaults.LockoutGrowth, 1f, 10f),
            MaxLockoutSeconds = file.Number("admin.maxLockoutSeconds", defaults.MaxLockoutSeconds, 1f, 7 * 86_400f),
            ConsoleBehaviour = file.Choice("console.behaviour", defaults.ConsoleBehaviour),
            ConsoleHoldDuration = file.Number("console.holdDuration", defaults.ConsoleHoldDuration, 0.5f, 60f),
            LogFileMaxKilobytes = file.Whole("console.logFileMaxKilobytes", defaults.LogFileMaxKilobytes, 4, 65_536),
        };
    }
}
