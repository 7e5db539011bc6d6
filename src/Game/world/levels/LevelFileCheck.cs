using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rollway.Engine;

/// <summary>
/// One pass over a read level file's model, the same for every field and every piece kind: each
/// number finite and within its <see cref="WithinAttribute"/> range (or within <see cref="Reach"/>),
/// each colour a colour, nothing null, each piece readable and sound by its own
/// <see cref="LevelPiece.Check"/>. A file with any problem is not played; the first problem names
/// its field by path, as in "pieces[3].length must be above 0, not -5".
/// </summary>
public static class LevelFileCheck
{
    /// <summary>How far any position, length or other number of a level may reach without a range of its own.</summary>
    public const float Reach = 10_000f;

    private sealed record Field(string Name, PropertyInfo Property, WithinAttribute? Range, bool Colour);

    private static readonly ConcurrentDictionary<Type, Field[]> Fields = new();

    /// <summary>The file's pieces read in order, or null with the first problem.</summary>
    public static List<LevelPiece>? Check(LevelFile level, out string? problem)
    {
        problem = Walk(level, "");
        if (problem is not null)
            return null;
        var pieces = new List<LevelPiece>(level.Pieces.Count);
        for (var i = 0; i < level.Pieces.Count; i++)
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"pieces[{i}]");
            var piece = LevelPieces.Read(level.Pieces[i], out var readProblem);
            problem = piece is null ? path + readProblem : Walk(piece, path) ?? Own(piece, path);
            if (problem is not null)
                return null;
            pieces.Add(piece!);
        }
        return pieces;
    }

    private static string? Own(LevelPiece piece, string path) => piece.Check() is { } problem ? $"{path}.{problem}" : null;

    /// <summary>The first problem of <paramref name="model"/>'s fields, each named under <paramref name="path"/>.</summary>
    private static string? Walk(object model, string path)
    {
        foreach (var field in FieldsOf(model.GetType()))
        {
            var at = path.Length == 0 ? field.Name : $"{path}.{field.Name}";
            if (Value(field.Property.GetValue(model), at, field) is { } problem)
                return problem;
        }
        return null;
    }

    private static string? Value(object? value, string path, Field field) => value switch
    {
        null => $"{path} must be given, not null",
        float f => Number(f, path, field.Range),
        double d => Number(d, path, field.Range),
        int n => Number(n, path, field.Range),
        bool => null,
        Vector3 v => Number(v.X, path + "[0]", null) ?? Number(v.Y, path + "[1]", null) ?? Number(v.Z, path + "[2]", null),
        Vector2 v => Number(v.X, path + "[0]", null) ?? Number(v.Y, path + "[1]", null),
        string text => field.Colour && !Color.TryParseHex(text, out _) ? $"{path} '{text}' is not a colour like \"#FF6B6B\"" : null,
        // The pieces' own objects are read and checked one by one after the file itself.
        JsonElement => null,
        IList list => Items(list, path, field),
        _ => Walk(value, path),
    };

    private static string? Items(IList list, string path, Field field)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (Value(list[i], string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), field) is { } problem)
                return problem;
        }
        return null;
    }

    private static string? Number(double value, string path, WithinAttribute? range)
    {
        if (!double.IsFinite(value))
            return string.Create(CultureInfo.InvariantCulture, $"{path} must be a finite number, not {value}");
        var (min, max) = range is null ? (-Reach, Reach) : (range.Min, range.Max);
        return value >= min && value <= max ? null : string.Create(CultureInfo.InvariantCulture, $"{path} must be within {min:G7}..{max:G7}, not {value:G7}");
    }

    /// <summary>The properties a level file sets, by their names in the file.</summary>
    private static Field[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    [
        .. t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                && p.GetCustomAttribute<JsonIgnoreAttribute>() is not { Condition: JsonIgnoreCondition.Always })
            .OrderBy(p => p.GetCustomAttribute<JsonPropertyOrderAttribute>()?.Order ?? 0)
            .Select(p => new Field(
                LevelPieces.Json.PropertyNamingPolicy!.ConvertName(p.Name),
                p,
                p.GetCustomAttribute<WithinAttribute>(),
                p.GetCustomAttribute<ColourTextAttribute>() is not null)),
    ]);
}
