using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// A window opened by <see cref="WindowHost.OpenAhead"/> and not yet taken over by a host. Disposing
/// it closes the window unless a host has taken it (the host closes it then).
/// </summary>
public sealed class OpenedWindow : IDisposable
{
    private bool _taken;
    private bool _closed;

    internal OpenedWindow(WindowOptions options) => Options = options;

    /// <summary>What the window was opened with; its host goes on with the same.</summary>
    public WindowOptions Options { get; }

    internal void Adopt()
    {
        if (_taken || _closed)
            throw new InvalidOperationException("This window has already been taken over or closed");
        _taken = true;
    }

    public void Dispose()
    {
        if (_taken || _closed)
            return;
        _closed = true;
        Raylib.CloseWindow();
        GraphicsDevice.Closed();
    }
}
