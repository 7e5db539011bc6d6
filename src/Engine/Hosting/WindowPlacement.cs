using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rollway.Engine;

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept in a small JSON file
/// between runs. A file that cannot be read or holds nonsense is reported and the defaults used.
/// </summary>
public sealed record WindowPlacement
{
    public const int MinimumSize = 200;
    public const int MaximumSize = 16384;

    /// <summary>Positions farther off than this from the origin are a broken file, not a monitor.</summary>
    private const int MaximumOffset = 65536;

    public int X { get; init; }

    public int Y { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public bool Fullscreen { get; init; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The placement in <paramref name="text"/>, or null with <paramref name="problem"/> saying why not.</summary>
    public static WindowPlacement? Parse(string text, out string? problem)
    {
        WindowPlacement? placement;
        try
        {
            placement = JsonSerializer.Deserialize<WindowPlacement>(text, Json);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
            return null;
        }
        problem = placement switch
        {
            null => "empty",
            { Width: < MinimumSize or > MaximumSize } or { Height: < MinimumSize or > MaximumSize } =>
                $"size {placement.Width}x{placement.Height} is outside {MinimumSize}..{MaximumSize}",
            { X: < -MaximumOffset or > MaximumOffset } or { Y: < -MaximumOffset or > MaximumOffset } =>
                $"position {placement.X},{placement.Y} is off every screen",
            _ => null,
        };
        return problem is null ? placement : null;
    }

    /// <summary>The placement saved in <paramref name="path"/>; null (and a warning unless there is no file yet) if there is none to use.</summary>
    public static WindowPlacement? Load(string path, Logger log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's placement could not be read from {path} ({e.Message}); using the default window");
            return null;
        }
        var placement = Parse(text, out var problem);
        if (placement is null)
            log.Warning($"The window's placement in {path} is unusable ({problem}); using the default window");
        return placement;
    }

    /// <summary>Writes the placement to <paramref name="path"/> (through a temporary file, so a crash leaves the old one); failures are logged.</summary>
    public void Save(string path, Logger log)
    {
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's placement could not be saved to {path} ({e.Message})");
        }
    }
}
