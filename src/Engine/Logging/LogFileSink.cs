using System.Text;

namespace Rollway.Engine;

/// <summary>
/// Appends lines to a text file in the data folder (one line each, with the local time), so a
/// player's bug report can carry the game's warnings and errors. When the file would pass
/// <see cref="MaxBytes"/> it is moved to "NAME.1.EXT" (replacing the previous one) and a new file
/// is begun, so the two together never hold much more than twice that. A file that cannot be
/// written is given up on quietly: logging must never take the game down. Safe from any thread.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly LogLevel _minimumLevel;
    private FileStream? _stream;
    private bool _failed;

    public LogFileSink(string path, long maxBytes, IClock clock, LogLevel minimumLevel = LogLevel.Warning)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        Path = path;
        MaxBytes = maxBytes;
        _clock = clock;
        _minimumLevel = minimumLevel;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>Where the previous file goes when the current one is full.</summary>
    public string RotatedPath =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(Path) + ".1" + System.IO.Path.GetExtension(Path));

    public void Write(in LogLine line)
    {
        if (line.Level < _minimumLevel)
            return;
        var text = $"{_clock.LocalNow:yyyy-MM-dd HH:mm:ss} {line}\n";
        var bytes = Encoding.UTF8.GetBytes(text);
        lock (_gate)
        {
            if (_failed)
                return;
            try
            {
                var stream = _stream ??= OpenAppend();
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
                    stream = Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                CloseQuietly();
            }
        }
    }

    /// <summary>Closes the file; lines that still arrive (from a worker thread) are dropped, not written to a new file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _failed = true;
            CloseQuietly();
        }
    }

    /// <summary>Closes the file; on a full disk closing fails too, as it tries to write the line that did not fit.</summary>
    private void CloseQuietly()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        _stream = null;
    }

    private FileStream OpenAppend() => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private FileStream Rotate()
    {
        _stream!.Dispose();
        File.Move(Path, RotatedPath, overwrite: true);
        _stream = OpenAppend();
        return _stream;
    }
}
