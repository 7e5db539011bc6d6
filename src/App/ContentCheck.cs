using Rollway.Engine;

namespace Rollway.App;

/// <summary>What the game cannot start without: its content folder and a rules file that parses.</summary>
public static class ContentCheck
{
    /// <summary>One line saying which folder was looked in and what is wrong, or null when the game can start.</summary>
    public static string? Problem(Runtime runtime) => Problem(runtime.Content.Root);

    /// <summary>The same for the content folder <paramref name="root"/>; it touches no running game, so it may run on a worker thread.</summary>
    public static string? Problem(string root)
    {
        if (!Directory.Exists(root))
            return $"The game cannot start: there is no content folder at {root} (set {ContentPaths.ContentDirectoryVariable} to the game's content folder)";
        var rules = Path.GetFullPath(Path.Combine(root, GameRules.ContentPath)) + ".json";
        if (!File.Exists(rules))
            return $"The game cannot start: the content folder {root} has no rules file ({GameRules.ContentPath}.json)";
        try
        {
            // Read apart from the game's console: the scene reads it again and reports what it brings into range.
            GameRules.Read(rules, new Logger());
        }
        catch (ContentException e)
        {
            return $"The game cannot start: {e.Reason}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The game cannot start: the rules file {rules} cannot be read: {e.Message}";
        }
        return null;
    }
}
