namespace Rollway.Engine;

/// <summary>
/// A designer-bound event: listeners are bound when a scene is composed and run in binding order
/// when the event is raised. Raising an event with no listeners does nothing. Listeners added or
/// removed while the event runs take effect from the next raise.
/// </summary>
public sealed class GameEvent : IRemappable
{
    private Action[] _listeners = [];

    public GameEvent()
    {
    }

    public GameEvent(params Action[] listeners)
    {
        _listeners = [.. listeners];
    }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener)
    {
        var index = Array.IndexOf(_listeners, listener);
        if (index >= 0)
            _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
            listeners[i]();
    }

    object IRemappable.CloneRemapped(Func<object?, object?> remap) =>
        new GameEvent { _listeners = Array.ConvertAll(_listeners, l => (Action)remap(l)!) };
}

/// <summary>A designer-bound event that passes one argument to its listeners.</summary>
public sealed class GameEvent<T> : IRemappable
{
    private Action<T>[] _listeners = [];

    public GameEvent()
    {
    }

    public GameEvent(params Action<T>[] listeners)
    {
        _listeners = [.. listeners];
    }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var index = Array.IndexOf(_listeners, listener);
        if (index >= 0)
            _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T argument)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
            listeners[i](argument);
    }

    object IRemappable.CloneRemapped(Func<object?, object?> remap) =>
        new GameEvent<T> { _listeners = Array.ConvertAll(_listeners, l => (Action<T>)remap(l)!) };
}
