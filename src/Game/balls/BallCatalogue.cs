using System.Text.Json;
using System.Text.Json.Serialization;
using Rollway.Engine;

/// <summary>
/// The designer's ball catalogue as stored in content (a JSON file, by default "Balls/catalogue"),
/// read through the content loader and checked against <see cref="BallCatalogueRules"/> as it is read.
/// A ball that cannot be read is an error line and is left out; a file that cannot be read at all
/// gives the single fallback ball, so the shop and the game always have a ball.
/// </summary>
public sealed class BallCatalogue
{
    public const string PATH = "Balls/catalogue";

    private static readonly HashSet<string> BallFields = new(typeof(BallData).GetProperties().Select(p => p.Name), StringComparer.Ordinal);
    private static readonly HashSet<string> SpecsFields = new(typeof(Specs).GetProperties().Select(p => p.Name), StringComparer.Ordinal);

    public BallCatalogue(List<Ball> balls)
    {
        Balls = balls;
    }

    /// <summary>The checked balls in catalogue order.</summary>
    public IReadOnlyList<Ball> Balls { get; }

    /// <summary>
    /// The balls of the catalogue at <paramref name="path"/> as a new list for <see cref="BallsContainer.AllBalls"/>
    /// (the records are shared), or the single fallback ball when it cannot be read.
    /// </summary>
    public static List<Ball> Load(Runtime runtime, string path = PATH)
    {
        // Registering again is harmless: the loader keeps one reader per type and its cache.
        runtime.Content.RegisterReader<BallCatalogue>([".json"], (file, resourcePath) => WithLooksToCome(FromJson(File.ReadAllText(file), resourcePath, runtime.Log), runtime));
        var catalogue = runtime.Content.Load<BallCatalogue>(path);
        if (catalogue is null)
        {
            runtime.Log.Error($"Ball catalogue '{path}' could not be loaded; the game falls back to the single free ball '{BallCatalogueRules.FALLBACK_BALL}'");
            var fallback = BallCatalogueRules.FallbackBall();
            BallLooks.Dress(fallback, runtime.Content, runtime.Log);
            return [fallback];
        }
        return [.. catalogue.Balls];
    }

    /// <summary>
    /// The catalogue whose looks (model, orbit, icon) are made a ball a frame from the next frame on,
    /// the selected ball first, or on first use when asked for sooner; the loader caches it with them.
    /// </summary>
    private static BallCatalogue? WithLooksToCome(BallCatalogue? catalogue, Runtime runtime)
    {
        if (catalogue is not null)
        {
            BallLooks.DressOnFirstUse(catalogue.Balls, runtime.Content, runtime.Log);
            BallDresser.Begin(catalogue.Balls, runtime.Prefs.GetString(PrefsManager.SELECTED_BALL));
        }
        return catalogue;
    }

    /// <summary>Reads a catalogue of the form <c>{ "Balls": [ { "Name": …, … }, … ] }</c>; null (after an error line) when the text is no catalogue.</summary>
    public static BallCatalogue? FromJson(string json, string source, Logger log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Error($"Ball catalogue '{source}' is not valid JSON: {e.Message}");
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("Balls", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                log.Error($"Ball catalogue '{source}' has no \"Balls\" list");
                return null;
            }
            var balls = new List<Ball>();
            var position = 0;
            foreach (var element in list.EnumerateArray())
            {
                position++;
                if (ReadBall(element, position, source, log) is { } ball)
                    balls.Add(ball);
            }
            return new BallCatalogue(BallCatalogueRules.Check(balls, source, log));
        }
    }

    private static Ball? ReadBall(JsonElement element, int position, string source, Logger log)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            log.Error($"Ball catalogue '{source}': entry {position} is not a ball; it is left out");
            return null;
        }
        var described = Describe(element, position);
        if (UnknownField(element) is { } unknown)
        {
            log.Error($"Ball catalogue '{source}': ball {described} has the unknown field \"{unknown}\"; it is left out");
            return null;
        }
        BallData data;
        try
        {
            data = element.Deserialize(CatalogueJson.Default.BallData)!;
        }
        catch (JsonException e)
        {
            log.Error($"Ball catalogue '{source}': ball {described} has a value of the wrong kind at {e.Path}; it is left out");
            return null;
        }

        var ball = new Ball
        {
            Name = data.Name ?? "",
            IsPremiun = data.IsPremiun,
            IsFree = data.IsFree,
            IsEventBall = data.IsEventBall,
            CashAmount = data.CashAmount,
            AdAmount = data.AdAmount,
            Specs = data.Specs,
            Skin = data.Skin ?? "",
        };
        if (data.Color is not null)
        {
            if (Color.TryParseHex(data.Color, out var color))
                ball.Color = color;
            else
                log.Error($"Ball catalogue '{source}': ball '{ball.Name}' has the colour \"{data.Color}\", which is not #RRGGBB or #RRGGBBAA; it is shown white");
        }
        return ball;
    }

    /// <summary>The first field of the ball (or of its ratings) that no ball has, or null.</summary>
    private static string? UnknownField(JsonElement ball)
    {
        foreach (var field in ball.EnumerateObject())
        {
            if (!BallFields.Contains(field.Name))
                return field.Name;
            if (field.Name == nameof(BallData.Specs) && field.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var rating in field.Value.EnumerateObject())
                {
                    if (!SpecsFields.Contains(rating.Name))
                        return $"{field.Name}.{rating.Name}";
                }
            }
        }
        return null;
    }

    private static string Describe(JsonElement element, int position) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String
            ? $"'{name.GetString()}'"
            : $"number {position}";

    /// <summary>One ball as the designer writes it.</summary>
    internal sealed class BallData
    {
        public string? Name { get; set; }

        public bool IsPremiun { get; set; }

        public bool IsFree { get; set; }

        public bool IsEventBall { get; set; }

        public int CashAmount { get; set; }

        public int AdAmount { get; set; }

        public Specs Specs { get; set; }

        public string? Skin { get; set; }

        public string? Color { get; set; }
    }
}

/// <summary>The reader of a catalogue's ball entries, generated at build time rather than built by reflection on the first read.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BallCatalogue.BallData))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
