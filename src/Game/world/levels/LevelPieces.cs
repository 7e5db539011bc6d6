using System.Text.Json;

/// <summary>
/// The vocabulary of level files: each piece kind's name ("type" in the file) and class, how a piece
/// is read from its JSON object and written back.
/// </summary>
public static class LevelPieces
{
    private static readonly (string Kind, Type Type)[] Kinds =
    [
        ("straight", typeof(StraightPiece)),
        ("curve", typeof(CurvePiece)),
        ("slope", typeof(SlopePiece)),
        ("beam", typeof(BeamPiece)),
        ("ramp", typeof(RampPiece)),
        ("gap", typeof(GapPiece)),
        ("lift", typeof(LiftPiece)),
        ("tube", typeof(TubePiece)),
        ("coins", typeof(CoinsPiece)),
        ("jumpPad", typeof(JumpPadPiece)),
        ("post", typeof(PostPiece)),
        ("wall", typeof(WallPiece)),
        ("fence", typeof(FencePiece)),
        ("checkpoint", typeof(CheckpointPiece)),
        ("water", typeof(WaterPiece)),
        ("beach", typeof(BeachPiece)),
        ("finish", typeof(FinishPiece)),
        ("magnet", typeof(MagnetPiece)),
        ("swing", typeof(SwingPiece)),
        ("crates", typeof(CratesPiece)),
        ("bucket", typeof(BucketPiece)),
        ("gears", typeof(GearsPiece)),
        ("mixZone", typeof(MixZonePiece)),
    ];

    /// <summary>How level files are read and written: camelCase names, unknown fields refused, comments allowed, defaults left out (see <see cref="LevelJson"/>).</summary>
    public static JsonSerializerOptions Json => LevelJson.Default.Options;

    public static IEnumerable<string> KindNames => Kinds.Select(k => k.Kind);

    /// <summary>The kind's name of a piece.</summary>
    public static string KindOf(LevelPiece piece)
    {
        foreach (var (kind, type) in Kinds)
        {
            if (type == piece.GetType())
                return kind;
        }
        throw new ArgumentException($"{piece.GetType().Name} is not a level piece kind", nameof(piece));
    }

    /// <summary>The piece's kind as written in a piece object, or null when it has none.</summary>
    public static string? KindIn(JsonElement element) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String ? type.GetString() : null;

    /// <summary>
    /// Reads one piece object (its values are checked by <see cref="LevelFileCheck"/>). The problem
    /// goes after the piece's path in a message: it starts with the field it is about (".type ...")
    /// or with a space when it is about the whole piece.
    /// </summary>
    public static LevelPiece? Read(JsonElement element, out string? problem)
    {
        problem = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = $" must be an object, not {element.ValueKind.ToString().ToLowerInvariant()}";
            return null;
        }
        var kind = KindIn(element);
        if (kind is null)
        {
            problem = ".type is missing (a piece names its kind in \"type\")";
            return null;
        }
        var type = Array.Find(Kinds, k => k.Kind == kind).Type;
        if (type is null)
        {
            problem = $".type \"{kind}\" is not a piece kind (known: {string.Join(", ", KindNames)})";
            return null;
        }
        try
        {
            return (LevelPiece?)element.Deserialize(type, Json);
        }
        catch (JsonException e)
        {
            // The reader's path is relative to the piece ("$.length").
            var field = e.Path is { Length: > 1 } path ? path[1..] : "";
            problem = $"{field} ({kind}): {e.Message}";
            return null;
        }
    }

    /// <summary>One piece as a single-line JSON object with its "type" first.</summary>
    public static string Write(LevelPiece piece)
    {
        var body = JsonSerializer.Serialize(piece, piece.GetType(), Json);
        var kind = JsonSerializer.Serialize(KindOf(piece));
        return body == "{}" ? $"{{\"type\":{kind}}}" : $"{{\"type\":{kind},{body[1..]}";
    }
}
