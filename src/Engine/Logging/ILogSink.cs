namespace Rollway.Engine;

/// <summary>Where console lines go. Sinks may be called from worker threads.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}
