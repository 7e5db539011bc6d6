namespace Rollway.Engine;

/// <summary>
/// The components one per-frame method is called on, in registration order. Removal during a pass
/// leaves a hole that is closed after the pass; additions during a pass wait for the next one.
/// </summary>
internal sealed class CallList
{
    private readonly List<Component?> _items = [];
    private bool _hasHoles;

    public int Count => _items.Count;

    public void Add(Component component) => _items.Add(component);

    public void Remove(Component component)
    {
        var index = _items.IndexOf(component);
        if (index < 0)
            return;
        _items[index] = null;
        _hasHoles = true;
    }

    public void ForEach<TState>(TState state, Action<TState, Component> call)
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _items[i];
            if (component is not null)
                call(state, component);
        }
        if (_hasHoles)
        {
            _items.RemoveAll(static c => c is null);
            _hasHoles = false;
        }
    }
}
