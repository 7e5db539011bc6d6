using System.Text.Json.Serialization;

/// <summary>
/// One entry of a level file's piece list, named in the file by its "type" (see <see cref="LevelPieces"/>).
/// Track pieces lay floor from the cursor and move it on; the others are placed relative to it.
/// </summary>
public abstract class LevelPiece
{
    /// <summary>The kind's name as read from a file (<see cref="LevelPieces.Write"/> puts it first by itself).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Type { get; set; }

    /// <summary>Why the piece's values cannot be built, starting with the field's name in the file ("length must ..."), or null when they can.</summary>
    public virtual string? Check() => null;

    internal abstract void Build(LevelBuild build);

    /// <summary>The problem when <paramref name="value"/> is not above 0 (and finite).</summary>
    protected static string? Positive(string name, float value) =>
        float.IsFinite(value) && value > 0f ? null : $"{name} must be above 0, not {value}";

    /// <summary>The problem when <paramref name="value"/> lies outside min..max.</summary>
    protected static string? Within(string name, float value, float min, float max) =>
        float.IsFinite(value) && value >= min && value <= max ? null : $"{name} must be within {min}..{max}, not {value}";
}
