namespace Rollway.ClipRecorder;

/// <summary>One clip of the creatives playlist: the level the autopilot plays for it, and its entry's title and link.</summary>
internal sealed record Shot(int Level, string File, string Title, string Url);
