/*
 * Reads a JSON array of two or three finite numbers as a Vector3 and writes it as three. Tokens
 * are gathered first and given their axes only once the array has ended, since the second number's
 * axis depends on how many there are.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>Reads and writes a vector as a JSON array [x, y, z] (a two-number array [x, z] leaves y at 0).</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("a position must be an array of numbers like [0, 0, 5]");
        Span<float> values = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || count == 3)
                throw new JsonException("a position must hold two or three numbers");
            var value = reader.GetSingle();
            // A literal too large for a float, such as 1e39, can parse to infinity, so it is
            // refused here.
            if (!float.IsFinite(value))
                throw new JsonException("a position must hold finite numbers");
            values[count++] = value;
        }
        // [3, 5] becomes (3, 0, 5), and Write then gives it back as [3, 0, 5]. Empty and
        // one-number arrays throw.
        return count switch
        {
            3 => new Vector3(values[0], values[1], values[2]),
            2 => new Vector3(values[0], 0f, values[1]),
            _ => throw new JsonException("a position must hold two or three numbers"),
        };
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
