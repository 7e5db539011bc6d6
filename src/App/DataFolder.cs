namespace Rollway.App;

/// <summary>Makes sure the data folder can hold the saves before anything opens them.</summary>
public static class DataFolder
{
    /// <summary>Creates <paramref name="directory"/> if needed; the one-line reason it cannot be used, or null.</summary>
    public static string? Prepare(string directory)
    {
        if (Unusable(directory) is { } problem)
            return problem;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"Data folder {directory} cannot be created: {e.Message}";
        }
        return null;
    }

    /// <summary>The one-line reason <paramref name="directory"/> can never be a folder (it or a folder above it is a file), or null.</summary>
    public static string? Unusable(string directory)
    {
        if (File.Exists(directory))
            return $"Data folder {directory} cannot be used: it is a file, not a folder";
        for (var parent = Path.GetDirectoryName(directory); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
                return $"Data folder {directory} cannot be used: {parent} is a file, not a folder";
        }
        return null;
    }
}
