namespace Rollway.Engine;

/// <summary>One console line: its level, its text and the name of the object it was written about, if any.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, string? Context, long Frame)
{
    public override string ToString()
    {
        var prefix = Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        return Context is null ? prefix + Text : $"{prefix}{Text} [{Context}]";
    }
}
