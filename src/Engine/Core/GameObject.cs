namespace Rollway.Engine;

/// <summary>
/// A named object in a scene: a transform, a layer, an active flag and a list of components. New
/// objects go into the scene being built (normally the active scene) at the root.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current)
    {
    }

    public GameObject(string name, Transform? parent)
        : this(name, parent is null ? Runtime.Current : parent.GameObject.Runtime)
    {
        if (parent is not null)
            Transform.SetParent(parent, false);
    }

    internal GameObject(string name, Runtime runtime)
    {
        _name = name;
        Runtime = runtime;
        Scene = runtime.Scenes.CreationScene;
        Transform = new Transform();
        Attach(Transform);
        ActiveInHierarchy = true;
        Scene.AddRoot(this);
        // A transform has no lifecycle of its own worth running, but it is awake like any component.
        runtime.Lifecycle.ComponentAdded(Transform);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Runtime Runtime { get; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public Transform Transform { get; private set; }

    /// <summary>Layer index 0..31 used by physics queries and masks.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < LayerMask.Count ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
            return;
        ActiveSelf = active;
        Runtime.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // An object has one transform: asking for the kind it already has gives that one.
        if (typeof(Transform).IsAssignableFrom(typeof(T)) && Transform is T existing)
            return existing;
        var component = new T();
        AddExisting(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddExisting(component);
        return component;
    }

    private void AddExisting(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}");
        if (component is Transform transform)
        {
            ReplaceTransform(transform);
            return;
        }
        Attach(component);
        Runtime.Lifecycle.ComponentAdded(component);
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
    }

    internal void Detach(Component component) => _components.Remove(component);

    /// <summary>Swaps the plain transform for a specialised one (a UI rectangle), keeping pose and hierarchy.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.GameObject = this;
        replacement.CopyHierarchyFrom(old);
        _components[_components.IndexOf(old)] = replacement;
        Transform = replacement;
        old.IsDestroyed = true;
        Runtime.Lifecycle.ComponentAdded(replacement);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first match on this object or its descendants, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return [.. results];
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindGameObject(name);
}
