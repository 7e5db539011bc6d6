namespace Rollway.Engine;

/// <summary>Writes lines to the terminal: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleSink(LogLevel minimumLevel = LogLevel.Info) : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogLine line)
    {
        if (line.Level < minimumLevel)
            return;
        lock (_gate)
        {
            if (line.Level == LogLevel.Info)
                Console.Out.WriteLine(line.ToString());
            else
                Console.Error.WriteLine(line.ToString());
        }
    }
}
