/*
 * Turns a JSON array of two finite numbers into a Vector2 and writes it back in the same form.
 * Reading walks the tokens into a small stack buffer and throws a JsonException on any other
 * shape.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>Reads and writes a 2D size as a JSON array [x, y].</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("a size must be an array of two numbers like [12, 8]");
        Span<float> values = stackalloc float[2];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store, so a third number throws instead of indexing
            // past the buffer. Strings, nulls and nested arrays fail here too.
            if (reader.TokenType != JsonTokenType.Number || count == 2)
                throw new JsonException("a size must hold two numbers");
            var value = reader.GetSingle();
            if (!float.IsFinite(value))
                throw new JsonException("a size must hold finite numbers");
            values[count++] = value;
        }
        // Too few numbers end up here: [12] leaves count at 1 and throws.
        return count == 2 ? new Vector2(values[0], values[1]) : throw new JsonException("a size must hold two numbers");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
