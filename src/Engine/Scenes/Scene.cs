namespace Rollway.Engine;

/// <summary>The kinds of scene the engine keeps.</summary>
public enum SceneKind
{
    /// <summary>A scene built from a registered composition.</summary>
    Regular,

    /// <summary>Holds the objects that survive scene changes.</summary>
    Persistent,

    /// <summary>Holds templates: never awake, never updated, never found by searches.</summary>
    Templates,
}

/// <summary>A set of root game objects with a name. A scene is live once activated (or persistent).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, SceneKind kind)
    {
        Name = name;
        Kind = kind;
        IsLive = kind == SceneKind.Persistent;
    }

    public string Name { get; }

    public SceneKind Kind { get; }

    /// <summary>Objects of a live scene run their lifecycle; a scene still loading is not live yet.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True once the scene has been replaced and its objects destroyed.</summary>
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}
