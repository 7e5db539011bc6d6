using System.Globalization;
using System.Text.Json;
using Rollway.Engine;

namespace Rollway.App.Scenes;

/// <summary>
/// A designer settings file under content/ (a JSON object of named values) as the scene compositions
/// read it. A missing file or field keeps the default silently; a file that is not a JSON object, or
/// a field of the wrong kind, is one warning naming the file and the field, and the default is used.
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
        if (text is null)
            return new ConfigFile(default, name, log);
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

    public bool Flag(string field, bool fallback)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Warn(field, "true or false", value, fallback ? "true" : "false");
        return fallback;
    }

    public string Text(string field, string fallback)
    {
        if (!TryGet(field, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString()!;
        Warn(field, "a text", value, $"\"{fallback}\"");
        return fallback;
    }

    private bool TryGet(string field, out JsonElement value)
    {
        value = default;
        return _root.ValueKind == JsonValueKind.Object && _root.TryGetProperty(field, out value);
    }

    private void Warn(string field, string expected, JsonElement value, string fallback) =>
        _log.Warning($"Settings {_name}: \"{field}\" should be {expected}, not {value.GetRawText()}; using {fallback}");

    private static string Format(float value) =>
        value == float.MaxValue ? "any" : value.ToString(CultureInfo.InvariantCulture);
}
