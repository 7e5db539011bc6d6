using System.Globalization;
using System.Text.Json;
using Rollway.Engine;

namespace Rollway.Sdk;

/// <summary>One service's section of the sandbox settings file; absent entries keep their defaults.</summary>
internal readonly struct SandboxSection(JsonElement element, string name, Logger log)
{
    public double Seconds(string key, double fallback)
    {
        if (!TryGet(key, out var value))
            return fallback;
        // A JSON number beyond the range of a double, such as 1e999, can convert to infinity, so
        // the finite test is needed besides the sign test. Zero is accepted.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds >= 0 && double.IsFinite(seconds))
            return seconds;
        log.Warning($"Sandbox setting {name}.{key} should be a number of seconds, not {value.GetRawText()}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    public int Integer(string key, int fallback)
    {
        if (!TryGet(key, out var value))
            return fallback;
        // TryGetInt32 refuses fractions and values outside the 32-bit range, so 2.5 and 3000000000
        // both end in the warning.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        log.Warning($"Sandbox setting {name}.{key} should be a whole number, not {value.GetRawText()}; using {fallback}");
        return fallback;
    }

    public string? Text(string key, string? fallback)
    {
        if (!TryGet(key, out var value))
            return fallback;
        // An explicit null overrides the fallback without a warning, so a settings file can switch
        // off a text that has a default. The number and flag readers treat null as a wrong kind
        // instead.
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString();
        log.Warning($"Sandbox setting {name}.{key} should be a text, not {value.GetRawText()}; using the default");
        return fallback;
    }

    public TEnum Choice<TEnum>(string key, TEnum fallback) where TEnum : struct, Enum
    {
        // The null fallback lets an absent entry, an explicit null and a value that is no text
        // share one path to this method's own fallback; Text has already warned about the last of
        // these.
        var text = Text(key, null);
        if (text is null)
            return fallback;
        // TryParse also accepts numbers, defined or not, hence the IsDefined test. For
        // LastFetchStatus, "pending" and "2" both give Pending, while "7" parses but is refused
        // with the warning.
        if (Enum.TryParse<TEnum>(text, ignoreCase: true, out var choice) && Enum.IsDefined(choice))
            return choice;
        log.Warning($"Sandbox setting {name}.{key} has no choice '{text}' (choices: {string.Join(", ", Enum.GetNames<TEnum>())}); using {fallback}");
        return fallback;
    }

    /// <summary>An amount of 0 or more (money, a count that may have a fraction).</summary>
    public double Amount(string key, double fallback)
    {
        if (!TryGet(key, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var amount) && amount >= 0 && double.IsFinite(amount))
            return amount;
        log.Warning($"Sandbox setting {name}.{key} should be a number, 0 or more, not {value.GetRawText()}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>A share between 0 and 1 (a rate).</summary>
    public double Fraction(string key, double fallback)
    {
        if (!TryGet(key, out var value))
            return fallback;
        // Both ends count as valid, so 0 and 1 can be used to make an outcome impossible or
        // certain. A percentage such as 50 is refused, not scaled.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var share) && share is >= 0 and <= 1)
            return share;
        log.Warning($"Sandbox setting {name}.{key} should be a rate from 0 to 1, not {value.GetRawText()}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    public bool Flag(string key, bool fallback)
    {
        if (!TryGet(key, out var value))
            return fallback;
        // Only the JSON literals count; a quoted "true" or a 1 falls back with a warning.
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        log.Warning($"Sandbox setting {name}.{key} should be true or false, not {value.GetRawText()}; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>A list of choices; entries that are no choice are skipped with a warning, a value that is no list keeps the fallback.</summary>
    public TEnum[] Choices<TEnum>(string key, TEnum[] fallback) where TEnum : struct, Enum
    {
        if (!TryGet(key, out var value))
            return fallback;
        if (value.ValueKind != JsonValueKind.Array)
        {
            log.Warning($"Sandbox setting {name}.{key} should be a list of choices, not {value.GetRawText()}; using the default");
            return fallback;
        }
        // The result is built from the list alone and is not merged with the fallback. An empty
        // list, or one whose entries are all skipped, therefore gives an empty array.
        var choices = new List<TEnum>();
        foreach (var item in value.EnumerateArray())
        {
            // Items must be texts, so a bare number is skipped even where the same number in
            // quotes would name a defined choice.
            if (item.ValueKind == JsonValueKind.String && Enum.TryParse<TEnum>(item.GetString(), ignoreCase: true, out var choice) && Enum.IsDefined(choice))
                choices.Add(choice);
            else
                log.Warning($"Sandbox setting {name}.{key} has no choice {item.GetRawText()} (choices: {string.Join(", ", Enum.GetNames<TEnum>())}); it is skipped");
        }
        return [.. choices];
    }

    /// <summary>A nested section, named "outer.inner" in warnings.</summary>
    public SandboxSection Section(string key) =>
        new(TryGet(key, out var value) && value.ValueKind == JsonValueKind.Object ? value : default, name + "." + key, log);

    /// <summary>The names of the section's entries.</summary>
    public IEnumerable<string> Names()
    {
        // A section that is absent from the file holds a default JsonElement, whose kind is
        // Undefined. EnumerateObject would throw on it, so such a section yields no names.
        if (element.ValueKind != JsonValueKind.Object)
            yield break;
        foreach (var property in element.EnumerateObject())
            yield return property.Name;
    }

    public string Name => name;

    public Logger Log => log;

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on an element that is not an object.
    /// This is what lets an absent section answer its lookups with fallbacks.
    /// </summary>
    private bool TryGet(string key, out JsonElement value)
    {
        value = default;
        return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out value);
    }
}

/// <summary>
/// Reads "Config/Sandbox.json" from the content folder: one section per outside service
/// ("analytics", "remoteConfig", "messaging", "attribution", "ads", "consent"). A missing file leaves every default; a
/// file that cannot be read is a warning and leaves every default.
/// </summary>
internal sealed class SandboxSettingsFile
{
    /// <summary>
    /// Has no extension, because Read passes ".json" to FindFile separately.
    /// </summary>
    public const string ContentPath = "Config/Sandbox";

    private readonly JsonElement _root;
    private readonly Logger _log;

    private SandboxSettingsFile(JsonElement root, Logger log)
    {
        _root = root;
        _log = log;
    }

    public SandboxSection Analytics => Section("analytics");

    public SandboxSection RemoteConfig => Section("remoteConfig");

    public SandboxSection Messaging => Section("messaging");

    public SandboxSection Attribution => Section("attribution");

    public SandboxSection Ads => Section("ads");

    public SandboxSection Consent => Section("consent");

    public static SandboxSettingsFile Read(ContentLoader content, Logger log)
    {
        var file = content.FindFile(ContentPath, ".json");
        if (file is null)
            return new SandboxSettingsFile(default, log);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            // The clone outlives the document, which is disposed on leaving this block; sections
            // cut from the uncloned root would throw when read later.
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return new SandboxSettingsFile(document.RootElement.Clone(), log);
            log.Warning($"Sandbox settings {file} should hold a JSON object; using the defaults");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Sandbox settings {file} could not be read ({e.Message}); using the defaults");
        }
        // Reached after either warning above. The default root makes each section empty, so
        // callers get a usable object and need no null test.
        return new SandboxSettingsFile(default, log);
    }

    /// <summary>
    /// The section's kind is not checked here. An entry such as "ads": 5 is passed on, and TryGet
    /// then finds no keys in it, so the fallbacks apply without a warning.
    /// </summary>
    private SandboxSection Section(string name) =>
        new(_root.ValueKind == JsonValueKind.Object && _root.TryGetProperty(name, out var section) ? section : default, name, _log);
}
