namespace Rollway.Engine;

/// <summary>
/// The window's graphics context as the engine sees it: whether one is open, which thread owns it
/// (every raylib call must run there), and a generation that changes with each new window so that
/// uploads made for an earlier window are never reused.
/// </summary>
public static class GraphicsDevice
{
    private static Thread? _owner;

    public static int Generation { get; private set; }

    public static bool IsOpen => _owner is not null;

    public static bool IsWindowThread => _owner is not null && ReferenceEquals(_owner, Thread.CurrentThread);

    /// <summary>A host that opened a raylib window tells the engine so, from the window's thread.</summary>
    public static void Opened()
    {
        _owner = Thread.CurrentThread;
        Generation++;
    }

    /// <summary>Called before the window closes.</summary>
    public static void Closed()
    {
        _owner = null;
        Generation++;
    }

    /// <summary>Fails loudly where raylib would fail silently (a mesh uploaded from a worker thread draws nothing).</summary>
    public static void EnsureWindowThread(string what)
    {
        if (_owner is null)
            throw new InvalidOperationException($"Cannot {what}: no window is open");
        if (!ReferenceEquals(_owner, Thread.CurrentThread))
            throw new InvalidOperationException($"Cannot {what} from thread {Environment.CurrentManagedThreadId}: graphics calls must run on the window thread");
    }
}
