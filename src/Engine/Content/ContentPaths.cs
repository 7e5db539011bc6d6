namespace Rollway.Engine;

/// <summary>Where the game's folders are on this machine.</summary>
public static class ContentPaths
{
    public const string DataDirectoryVariable = "ROLLWAY_DATA_DIR";
    public const string ContentDirectoryVariable = "ROLLWAY_CONTENT_DIR";

    /// <summary>
    /// The data folder: the command-line choice if given, else the ROLLWAY_DATA_DIR environment
    /// variable, else the platform's per-user data folder.
    /// </summary>
    public static string ResolveDataDirectory(string? commandLineChoice)
    {
        if (!string.IsNullOrWhiteSpace(commandLineChoice))
            return Path.GetFullPath(commandLineChoice);
        var fromEnvironment = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        var perUser = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(perUser))
            perUser = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(perUser, "Rollway");
    }

    /// <summary>
    /// The content folder: ROLLWAY_CONTENT_DIR if set, else a "content" folder next to the executable,
    /// else the source tree's "content" folder above the executable or the working directory.
    /// </summary>
    public static string FindContentDirectory()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(ContentDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        var besideExecutable = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(besideExecutable))
            return besideExecutable;
        return FindInSourceTree(AppContext.BaseDirectory) ?? FindInSourceTree(Directory.GetCurrentDirectory()) ?? besideExecutable;
    }

    /// <summary>The repository root above <paramref name="start"/> (the folder holding Rollway.slnx), or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rollway.slnx")))
                return dir.FullName;
        }
        return null;
    }

    private static string? FindInSourceTree(string start)
    {
        var root = FindRepositoryRoot(start);
        return root is null ? null : Path.Combine(root, "content");
    }
}
