using System.Globalization;
using System.Text.Json;

namespace Rollway.Engine;

/// <summary>
/// A designer settings file under content/ (a JSON object of named values, comments allowed). A
/// missing file or field keeps the default silently; a file that is not a JSON object, or a field of
/// the wrong kind or out of its range, is one warning naming the file and the field, and the default
/// is used. A field inside an object is named by its path, "admin.holdDuration".
/// </summary>
public sealed class ConfigFile
{
    private readonly JsonElement _root;
    private readonly string _name;
    private readonly Logger _log;

    private ConfigFile(JsonElement root, string name, Logger log)
    {
        _root = root;
        _name = name;
        _log = log;
    }

    public static ConfigFile Read(ContentLoader content, Logger log, string path)
    {
        var name = path + ".json";
        var text = content.ReadText(path, ".json");
        return text is null ? new ConfigFile(default, name, log) : Parse(text, name, log);
    }

    /// <summary>Settings from the text of a file called <paramref name="name"/>; text that is not a JSON object gives a warning and the defaults.</summary>
    public static ConfigFile Parse(string text, string name, Logger log)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return new ConfigFile(document.RootElement.Clone(), name, log);
            log.Warning($"Settings {name} should hold a JSON object; using the defaults");
        }
        catch (JsonException e)
        {
            log.Warning($"Settings {name} are not valid JSON ({e.Message}); using the defaults");
        }
        return new ConfigFile(default, name, log);
    }

    /// <summary>A number within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float Number(string field, float fallback, float min = 0f, float max = float.MaxValue)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number) && number >= min && number <= max)
            return number;
        Warn(field, $"a number from {Format(min)} to {Format(max)}", value, Format(fallback));
        return fallback;
    }

    /// <summary>A whole number within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public int Whole(string field, int fallback, int min = 0, int max = int.MaxValue)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max)
            return number;
        Warn(field, $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {(max == int.MaxValue ? "any" : max.ToString(CultureInfo.InvariantCulture))}", value, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>One of the names of <typeparamref name="TEnum"/>, spelled exactly.</summary>
    public TEnum Choice<TEnum>(string field, TEnum fallback) where TEnum : struct, Enum
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String && Enum.GetNames<TEnum>().Contains(value.GetString()))
            return Enum.Parse<TEnum>(value.GetString()!);
        Warn(field, "one of " + string.Join(", ", Enum.GetNames<TEnum>().Select(n => $"\"{n}\"")), value, $"\"{fallback}\"");
        return fallback;
    }

    public bool Flag(string field, bool fallback)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Warn(field, "true or false", value, fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>A text; with <paramref name="allowBlank"/> false, one that is not empty or white space (a name, a content path).</summary>
    public string Text(string field, string fallback, bool allowBlank = true)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String && (allowBlank || !string.IsNullOrWhiteSpace(value.GetString())))
            return value.GetString()!;
        Warn(field, allowBlank ? "a text" : "a text that is not blank", value, $"\"{fallback}\"");
        return fallback;
    }

    /// <summary>A list of one or more texts that are not blank.</summary>
    public IReadOnlyList<string> Texts(string field, IReadOnlyList<string> fallback)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() > 0
            && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())))
            return [.. value.EnumerateArray().Select(e => e.GetString()!)];
        Warn(field, "a list of one or more texts", value, "the default list");
        return fallback;
    }

    private bool TryGet(string field, out JsonElement value)
    {
        value = _root;
        foreach (var name in field.Split('.'))
        {
            if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty(name, out value))
                return false;
        }
        return true;
    }

    private void Warn(string field, string expected, JsonElement value, string fallback) =>
        _log.Warning($"Settings {_name}: \"{field}\" should be {expected}, not {value.GetRawText()}; using {fallback}");

    private static string Format(float value) =>
        value == float.MaxValue ? "any" : value.ToString(CultureInfo.InvariantCulture);
}
