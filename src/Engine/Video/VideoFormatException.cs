namespace Rollway.Engine;

/// <summary>A video file that cannot be played: truncated, corrupt, or of a kind the engine does not read.</summary>
public sealed class VideoFormatException(string message) : Exception(message);
