namespace Rollway.Engine;

/// <summary>
/// Thrown by a content reader for a file that gives no content: the loader logs <see cref="Exception.Message"/>
/// as the error line and keeps <see cref="Reason"/> as the path's <see cref="ContentLoader.Problem"/>.
/// </summary>
public sealed class ContentException(string message, string reason) : Exception(message)
{
    /// <summary>What is wrong with the file, without naming it (the caller knows which it asked for).</summary>
    public string Reason { get; } = reason;
}
