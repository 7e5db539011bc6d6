using System.Globalization;
using System.Text.Json;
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
        var file = content.FindFile(CONTENT_PATH, ".json");
        if (file is null)
            return defaults;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Tester tool settings {file} could not be read ({e.Message}); using the defaults");
            return defaults;
        }
        var reader = new Reader(root, file, log);
        return new TesterToolSettings
        {
            AdminHoldDuration = reader.Number("admin.holdDuration", defaults.AdminHoldDuration, 0.5, 60),
            WrongAttemptAllowed = (int)reader.Number("admin.wrongAttemptAllowed", defaults.WrongAttemptAllowed, 1, 100, whole: true),
            LockoutSeconds = reader.Number("admin.lockoutSeconds", defaults.LockoutSeconds, 1, 86_400),
            LockoutGrowth = reader.Number("admin.lockoutGrowth", defaults.LockoutGrowth, 1, 10),
            MaxLockoutSeconds = reader.Number("admin.maxLockoutSeconds", defaults.MaxLockoutSeconds, 1, 7 * 86_400),
            ConsoleBehaviour = reader.Behaviour("console.behaviour", defaults.ConsoleBehaviour),
            ConsoleHoldDuration = reader.Number("console.holdDuration", defaults.ConsoleHoldDuration, 0.5, 60),
            LogFileMaxKilobytes = (int)reader.Number("console.logFileMaxKilobytes", defaults.LogFileMaxKilobytes, 4, 65_536, whole: true),
        };
    }

    private readonly struct Reader(JsonElement root, string file, Logger log)
    {
        public float Number(string path, float fallback, double min, double max, bool whole = false)
        {
            if (!TryFind(path, out var value))
                return fallback;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number)
                && number >= min && number <= max && (!whole || Math.Floor(number) == number))
                return (float)number;
            var kind = whole ? "a whole number" : "a number";
            log.Warning($"Tester tool settings {file}: {path} must be {kind} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {value.GetRawText()}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }

        public DebugManager.Behaviour Behaviour(string path, DebugManager.Behaviour fallback)
        {
            if (!TryFind(path, out var value))
                return fallback;
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse<DebugManager.Behaviour>(value.GetString(), ignoreCase: false, out var behaviour)
                && Enum.IsDefined(behaviour) && !int.TryParse(value.GetString(), out _))
                return behaviour;
            log.Warning($"Tester tool settings {file}: {path} must be \"Normal\", \"Release\" or \"Development\", not {value.GetRawText()}; using \"{fallback}\"");
            return fallback;
        }

        private bool TryFind(string path, out JsonElement value)
        {
            value = root;
            foreach (var name in path.Split('.'))
            {
                if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty(name, out value))
                    return false;
            }
            return true;
        }
    }
}
