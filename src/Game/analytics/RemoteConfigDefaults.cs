/*
 * Turns a JSON text into typed default rows for FirebaseManager. Load fetches and parses the text,
 * then passes each array element to ReadRow, which returns either a finished row or null. Problems
 * with the file end in an empty array and problems with a row drop only that row, so Load never
 * returns null. No state is kept between calls.
 */
using System.Text.Json;
using Rollway.Engine;

namespace VelmoraAssets.Firebase;

/// <summary>
/// Reads the designer's remote-configuration defaults from a content file: a JSON array of rows
/// { "Key": ..., "Value": ..., "Type": "String" | "Bool" | "Long" | "Double" }. A row that cannot be
/// read is left out with a warning; a file that cannot be read gives no defaults.
/// </summary>
public static class RemoteConfigDefaults
{
    public static FirebaseManager.DefaultValue[] Load(ContentLoader content, Logger log, string path)
    {
        // Absent text gives no defaults without a warning here, whereas an empty text fails in
        // Parse and is warned about below.
        var text = content.ReadText(path, ".json");
        if (text is null)
            return [];
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                log.Warning($"Remote config defaults {path} should be a JSON array of rows; no defaults are used");
                return [];
            }
            var rows = new List<FirebaseManager.DefaultValue>();
            foreach (var element in document.RootElement.EnumerateArray())
            {
                // Rows keep their file order, and repeated keys are all passed on.
                if (ReadRow(element, path, log) is { } row)
                    rows.Add(row);
            }
            return [.. rows];
        }
        catch (JsonException e)
        {
            log.Warning($"Remote config defaults {path} are not valid JSON ({e.Message}); no defaults are used");
            return [];
        }
    }

    private static FirebaseManager.DefaultValue? ReadRow(JsonElement element, string path, Logger log)
    {
        // The object check must come first: TryGetProperty throws InvalidOperationException on
        // other kinds, which Load does not catch.
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("Key", out var key) || key.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("Type", out var type))
        {
            log.Warning($"Remote config defaults {path}: row {element.GetRawText()} needs a Key and a Type; it is left out");
            return null;
        }
        FirebaseManager.DefaultValue.ValueType valueType;
        // Type may also be the enum's integer. A number such as 1.5 fails TryGetInt32 and is
        // rejected by the branch below.
        if (type.ValueKind == JsonValueKind.Number && type.TryGetInt32(out var number))
            valueType = (FirebaseManager.DefaultValue.ValueType)number;
        else if (type.ValueKind != JsonValueKind.String || !Enum.TryParse(type.GetString(), ignoreCase: false, out valueType) || !Enum.IsDefined(valueType))
        {
            log.Warning($"Remote config defaults {path}: row {key.GetString()} has an unknown Type {type.GetRawText()}; it is left out");
            return null;
        }
        // Every value becomes text: true gives "true" and 1.50 stays "1.50", as raw text avoids
        // rounding and culture formatting. A missing, null, array or object Value gives "", and
        // the row is still kept.
        var value = element.TryGetProperty("Value", out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        } : "";
        return new FirebaseManager.DefaultValue(key.GetString()!, value, valueType);
    }
}
