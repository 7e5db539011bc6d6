namespace Rollway.Engine;

/// <summary>
/// The registry of scene compositions (code that builds a scene's objects) and the loaded scenes:
/// the active scene, the persistent scene of survivors, and at most one scene being loaded at a time.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Func<Scene, IEnumerable<object?>>> _compositions = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoadOperation> _loads = new();
    private readonly Runtime _runtime;
    private Scene? _building;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene(PersistentSceneName, SceneKind.Persistent);
        TemplateScene = new Scene("Templates", SceneKind.Templates);
        ActiveScene = new Scene("Empty", SceneKind.Regular) { IsLive = true };
    }

    /// <summary>The scene that plays now. Before any load this is an empty scene.</summary>
    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    internal Scene TemplateScene { get; }

    /// <summary>The scene new objects are created in: the one being built, else the active scene.</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    public IEnumerable<string> RegisteredNames => _compositions.Keys;

    public bool IsLoading => _loads.Count > 0;

    /// <summary>True while a load still has composition steps to run (each frame runs one): work that can wait had better not share those frames.</summary>
    public bool IsBuilding => _loads.Count > 0 && !_loads.Peek().IsBuilt;

    /// <summary>Registers (or replaces) the composition that builds the scene called <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        RegisterSteps(name, scene => InOneStep(compose, scene));
    }

    /// <summary>
    /// Registers a composition built in steps: the scene is built in the background one step per
    /// frame (each <c>yield return</c> ends a step), so a large scene spreads its work over frames
    /// instead of stalling one.
    /// </summary>
    public void RegisterSteps(string name, Func<Scene, IEnumerable<object?>> compose)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(compose);
        _compositions[name] = compose;
    }

    private static IEnumerable<object?> InOneStep(Action<Scene> compose, Scene scene)
    {
        compose(scene);
        yield break;
    }

    public bool IsRegistered(string name) => _compositions.ContainsKey(name);

    /// <summary>Starts loading a scene in the background; null (with an error line) if no such scene is registered.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!_compositions.ContainsKey(name))
        {
            _runtime.Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            return null;
        }
        var operation = new SceneLoadOperation(name);
        _loads.Enqueue(operation);
        return operation;
    }

    /// <summary>Loads a scene and activates it as soon as it is built (within the next frames).</summary>
    public SceneLoadOperation? LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>Creates new objects in <paramref name="scene"/> until the returned scope ends.</summary>
    internal BuildScope BuildInto(Scene scene)
    {
        var previous = _building;
        _building = scene;
        return new BuildScope(this, previous);
    }

    internal readonly struct BuildScope(SceneManager manager, Scene? previous) : IDisposable
    {
        public void Dispose() => manager._building = previous;
    }

    /// <summary>Builds a scene at the next frame start, or activates one that is built and allowed to activate.</summary>
    internal void AdvanceLoading()
    {
        if (_loads.Count == 0)
            return;
        var operation = _loads.Peek();
        if (!operation.IsBuilt)
        {
            Build(operation);
            return;
        }
        if (!operation.AllowSceneActivation)
            return;
        _loads.Dequeue();
        Activate(operation);
    }

    /// <summary>Runs the next step of the operation's composition; the first call creates the scene.</summary>
    private void Build(SceneLoadOperation operation)
    {
        if (operation.Scene is null)
        {
            operation.Scene = new Scene(operation.SceneName, SceneKind.Regular);
            operation.Progress = 0.1f;
        }
        var scene = operation.Scene;
        var more = false;
        using (BuildInto(scene))
        {
            try
            {
                operation.Steps ??= _compositions[operation.SceneName](scene).GetEnumerator();
                more = operation.Steps.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Scene '{operation.SceneName}' failed while being built: {e}");
            }
        }
        if (more)
        {
            // Each step brings the progress a little closer to 0.9 (the number of steps is not known).
            operation.Progress += (0.85f - operation.Progress) * 0.25f;
            return;
        }
        operation.Steps?.Dispose();
        operation.Steps = null;
        Prepare(operation);
    }

    /// <summary>
    /// Right after the composition's end (in the frame of its last step, which is usually light: the
    /// work sits in the steps before it), the systems do ahead what the activation would otherwise do.
    /// </summary>
    private void Prepare(SceneLoadOperation operation)
    {
        try
        {
            _runtime.PrepareScene(operation.Scene!);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Scene '{operation.SceneName}' could not be prepared ahead of its activation: {e}");
        }
        // The build leaves the young generations full of the new scene's objects: collecting them
        // now, in a loading frame, keeps that collection (about 10 ms here) out of the activation.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        operation.IsBuilt = true;
        operation.Progress = 0.9f;
    }

    private void Activate(SceneLoadOperation operation)
    {
        var scene = operation.Scene!;
        var old = ActiveScene;
        ActiveScene = scene;
        Unload(old);
        _runtime.SceneUnloaded();

        scene.IsLive = true;
        // The first start-up phase of every object runs before any start. A copy of the roots is
        // walked because an awake may move its object to the persistent scene. What the awakes store
        // is saved in one commit.
        using (_runtime.Prefs.BeginTransaction())
        {
            foreach (var root in scene.RootObjects.ToArray())
                _runtime.Lifecycle.RefreshActivation(root);
        }

        operation.Progress = 1f;
        operation.IsDone = true;
        operation.RaiseCompleted();
    }

    /// <summary>Destroys every object of every scene (the game is shutting down).</summary>
    internal void UnloadAll()
    {
        _loads.Clear();
        Unload(ActiveScene);
        Unload(PersistentScene);
        Unload(TemplateScene);
    }

    private void Unload(Scene scene)
    {
        scene.IsLive = false;
        for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
            _runtime.Lifecycle.DestroyImmediate(scene.RootObjects[i]);
        scene.IsUnloaded = true;
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            _runtime.Log.Warning($"Only root objects survive scene changes; {go.Name} has a parent", go);
            return;
        }
        if (ReferenceEquals(go.Scene, PersistentScene))
            return;
        go.Scene.RemoveRoot(go);
        PersistentScene.AddRoot(go);
        go.Transform.SetSceneRecursive(PersistentScene);
        _runtime.Lifecycle.RefreshActivation(go);
    }

    // ---- searches over the live scenes (active, then persistent) ----

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var found = FindIn<T>(ActiveScene, includeInactive);
        return found ?? FindIn<T>(PersistentScene, includeInactive);
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                {
                    if (includeInactive || c is not Component component || component.Enabled)
                        results.Add(c);
                }
            }
        }
        return [.. results];
    }

    internal GameObject? FindGameObject(string name)
    {
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root, name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private Scene[] LiveScenes() => [ActiveScene, PersistentScene];

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootObjects)
        {
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
            {
                if (includeInactive || c is not Component component || component.Enabled)
                    return c;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
            return null;
        if (go.Name == name)
            return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
