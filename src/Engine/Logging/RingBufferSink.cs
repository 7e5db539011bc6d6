namespace Rollway.Engine;

/// <summary>Keeps the most recent lines in memory, for the in-game console and for tests.</summary>
public sealed class RingBufferSink : ILogSink
{
    private readonly LogLine[] _lines;
    private readonly object _gate = new();
    private int _next;
    private int _count;
    private long _written;

    public RingBufferSink(int capacity = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new LogLine[capacity];
    }

    public int Capacity => _lines.Length;

    /// <summary>Lines written since creation, including those the buffer has already dropped.</summary>
    public long TotalWritten
    {
        get { lock (_gate) return _written; }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            _count = Math.Min(_count + 1, _lines.Length);
            _written++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public LogLine[] Snapshot()
    {
        lock (_gate)
        {
            var result = new LogLine[_count];
            var start = (_next - _count + _lines.Length) % _lines.Length;
            for (var i = 0; i < _count; i++)
                result[i] = _lines[(start + i) % _lines.Length];
            return result;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _count = 0;
            _next = 0;
        }
    }
}
