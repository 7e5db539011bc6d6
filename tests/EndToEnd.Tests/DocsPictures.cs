using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// The README's pictures in docs/ come from the window tests: run them with ROLLWAY_UPDATE_DOCS=1
/// and each picture a test saves replaces the one of the same name in docs/.
/// </summary>
internal static class DocsPictures
{
    public static bool Updating => Environment.GetEnvironmentVariable("ROLLWAY_UPDATE_DOCS") is "1";

    /// <summary>Copies the saved pictures into docs/ under their own names, when updating.</summary>
    public static void Update(params IEnumerable<string> pictures)
    {
        if (!Updating)
            return;
        var docs = Path.Combine(ContentPaths.FindRepositoryRoot(AppContext.BaseDirectory)!, "docs");
        foreach (var path in pictures)
            File.Copy(path, Path.Combine(docs, Path.GetFileName(path)), overwrite: true);
    }
}
