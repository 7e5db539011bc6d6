using System.Globalization;
using System.Text.Json;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// The designer's choice of music ("Config/Music"): the song of the menu (also heard in the boot and
/// shop scenes), the songs of play levels taken in turn, the song of bonus levels, how long a change
/// of song takes and how loud the songs play. A missing file gives the defaults; a bad value is
/// reported with the file and the field, and its default is used.
/// </summary>
public sealed record MusicSettings
{
    public const string CONTENT_PATH = "Config/Music";

    public string Menu { get; init; } = "Sounds/Music Menu";

    public IReadOnlyList<string> Play { get; init; } = ["Sounds/Music Play 1", "Sounds/Music Play 2"];

    public string Bonus { get; init; } = "Sounds/Music Bonus";

    public float CrossfadeSeconds { get; init; } = 2.5f;

    public float Volume { get; init; } = 0.45f;

    /// <summary>The song of a level: the bonus song for a bonus level, else the play songs in turn by level number.</summary>
    public string ForLevel(int levelNumber, bool bonus) =>
        bonus ? Bonus : Play[(int)(((long)Math.Max(1, levelNumber) - 1) % Play.Count)];

    public static MusicSettings Load(ContentLoader content, Logger log)
    {
        var defaults = new MusicSettings();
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
            log.Warning($"Music settings {file} could not be read ({e.Message}); using the defaults");
            return defaults;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Music settings {file} hold no object; using the defaults");
            return defaults;
        }
        void Bad(string field, JsonElement value, string expected) =>
            log.Warning($"Music settings {file}: {field} must be {expected}, not {value.GetRawText()}; using the default");
        string Path(string field, string fallback)
        {
            if (!root.TryGetProperty(field, out var value))
                return fallback;
            if (value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString()))
                return value.GetString()!;
            Bad(field, value, "a content path");
            return fallback;
        }
        float Number(string field, float fallback, float min, float max)
        {
            if (!root.TryGetProperty(field, out var value))
                return fallback;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var n) && n >= min && n <= max)
                return (float)n;
            Bad(field, value, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"));
            return fallback;
        }
        var play = defaults.Play;
        if (root.TryGetProperty("play", out var list))
        {
            if (list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0
                && list.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())))
                play = [.. list.EnumerateArray().Select(e => e.GetString()!)];
            else
                Bad("play", list, "a list of one or more content paths");
        }
        return new MusicSettings
        {
            Menu = Path("menu", defaults.Menu),
            Play = play,
            Bonus = Path("bonus", defaults.Bonus),
            CrossfadeSeconds = Number("crossfadeSeconds", defaults.CrossfadeSeconds, 0.5f, 30f),
            Volume = Number("volume", defaults.Volume, 0f, 1f),
        };
    }
}
