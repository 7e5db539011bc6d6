/*
 * Turns loosely typed values into JSON by their runtime type, and parsed JSON values back into
 * text. Object writes the outer object and passes each member to Write, which calls itself for
 * nested tables; AsText works separately in the other direction.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rollway.Sdk;

/// <summary>Writes the plain values the stand-ins record (texts, numbers, flags, tables) as JSON.</summary>
internal static class JsonValues
{
    public static string Object(IEnumerable<KeyValuePair<string, object?>> members)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read, or the
        // end of the text would be missing.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
            {
                // Names are not checked for duplicates; a name given twice is written twice.
                writer.WritePropertyName(name);
                Write(writer, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or byte:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case double or float or decimal:
                var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // JSON has no number for NaN or infinity and the writer throws on them, so they
                // are written as texts such as "NaN".
                if (double.IsFinite(number))
                    writer.WriteNumberValue(number);
                else
                    writer.WriteStringValue(number.ToString(CultureInfo.InvariantCulture));
                break;
            // Matches Dictionary<,> of any key type through the non-generic interface; keys become
            // culture-independent text, so 7 is written as "7".
            case IDictionary table:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in table)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value);
                }
                writer.WriteEndObject();
                break;
            // Other types become text, including unsigned integers (5u gives "5") and lists, which
            // give only their ToString result.
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>The text form of a JSON scalar as the remote configuration keeps it; objects and arrays keep their JSON.</summary>
    public static string? AsText(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => element.GetRawText(),
    };
}
