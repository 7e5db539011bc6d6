namespace Rollway.Engine;

/// <summary>
/// The console: information, warning and error lines, each optionally about an object, sent to every
/// sink. One global switch, <see cref="Enabled"/>, drops every console line while off; record sinks
/// (the log file) still get the warnings and errors then, so a bug report has them whatever the
/// console policy. Safe to call from any thread.
/// </summary>
public sealed class Logger
{
    private volatile ILogSink[] _sinks = [];
    private volatile ILogSink[] _recordSinks = [];
    private volatile bool _enabled = true;
    private readonly Func<long> _frame;

    public Logger(Func<long>? frame = null)
    {
        _frame = frame ?? (() => 0);
    }

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public void AddSink(ILogSink sink)
    {
        lock (this)
            _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (this)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
            _recordSinks = Array.FindAll(_recordSinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>
    /// Adds a sink that gets every line while the console is on, and the warnings and errors while it is off.
    /// </summary>
    public void AddRecordSink(ILogSink sink)
    {
        lock (this)
            _recordSinks = [.. _recordSinks, sink];
    }

    public void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    public void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    public void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    public void Write(LogLevel level, string text, object? context = null)
    {
        var enabled = _enabled;
        if (!enabled && (level == LogLevel.Info || _recordSinks.Length == 0))
            return;
        var line = new LogLine(level, text, DescribeContext(context), _frame());
        foreach (var sink in _recordSinks)
            sink.Write(line);
        if (!enabled)
            return;
        foreach (var sink in _sinks)
            sink.Write(line);
    }

    private static string? DescribeContext(object? context) => context switch
    {
        null => null,
        EngineObject o => o.Name,
        _ => context.ToString(),
    };
}
