namespace Rollway.Engine;

/// <summary>
/// Resolves the game's resource paths ("Level Data/Classic Levels/Lvl7", "2D/Life") to content:
/// templates and assets registered in code, or data files under the content folder read by a
/// registered reader for the asked type. Results are cached per path and type. A path that resolves
/// to nothing is an error line and a null result, and <see cref="Problem"/> says why. Readers that
/// touch no engine object may read ahead on a worker thread (<see cref="Prefetch{T}"/>).
/// </summary>
public sealed class ContentLoader
{
    private readonly Dictionary<string, Func<object>> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FileReader> _readers = [];
    private readonly Dictionary<(string Path, Type Type), object> _cache = [];
    private readonly Dictionary<string, string> _problems = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Type Type), Task<object?>> _reading = [];
    private readonly Runtime _runtime;

    private sealed record FileReader(string[] Extensions, Func<string, string, object?> Read, bool OffMainThread, Action<string, string>? ReadAhead);

    internal ContentLoader(Runtime runtime, string root)
    {
        _runtime = runtime;
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content folder on disk.</summary>
    public string Root { get; }

    /// <summary>Registers a template built on first use; loading it gives the template object, which <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> copies.</summary>
    public void RegisterTemplate(string path, Action<GameObject> build)
    {
        _registered[path] = () =>
        {
            var root = CreateTemplateObject(LastSegment(path));
            build(root);
            return root;
        };
        ForgetCached(path);
    }

    /// <summary>Registers an asset (a sprite, a data record) made on first use.</summary>
    public void RegisterAsset<T>(string path, Func<T> create) where T : class
    {
        _registered[path] = create;
        ForgetCached(path);
    }

    /// <summary>
    /// Registers how to read assets of type <typeparamref name="T"/> from files: the first of
    /// <paramref name="extensions"/> that exists under the content folder is passed to
    /// <paramref name="read"/> with the resource path. The reader may return null after logging why.
    /// A reader that makes no engine object and shares nothing may be marked <paramref name="offMainThread"/>:
    /// <see cref="Prefetch{T}"/> then runs it on a worker thread ahead of the load. A reader whose work
    /// is only partly safe there gives <paramref name="readAhead"/> instead, which the prefetch calls with
    /// the file and the path to start that part; the reader then finishes on the main thread.
    /// </summary>
    public void RegisterReader<T>(string[] extensions, Func<string, string, T?> read, bool offMainThread = false, Action<string, string>? readAhead = null) where T : class =>
        _readers[typeof(T)] = new FileReader(extensions, (file, path) => read(file, path), offMainThread, readAhead);

    /// <summary>
    /// Starts reading <paramref name="path"/> on a worker thread when its reader allows it, so a later
    /// <see cref="Load{T}"/> finds it read (or waits only for the rest). A read that fails there is
    /// done again by the load, which reports it as usual. Does nothing for content already loaded or
    /// being read, or whose reader must run on the main thread and has no part to read ahead.
    /// </summary>
    public void Prefetch<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (_cache.ContainsKey(key) || _reading.ContainsKey(key) || _registered.ContainsKey(path))
            return;
        if (!_readers.TryGetValue(typeof(T), out var reader) || FindFile(path, reader.Extensions) is not { } file)
            return;
        if (reader.OffMainThread)
            _reading[key] = Task.Run(() => reader.Read(file, path));
        else
            reader.ReadAhead?.Invoke(file, path);
    }

    /// <summary>Creates an object that lives outside every scene, for building templates.</summary>
    public GameObject CreateTemplateObject(string name)
    {
        var scenes = _runtime.Scenes;
        using (scenes.BuildInto(scenes.TemplateScene))
            return new GameObject(name, _runtime);
    }

    public bool Exists<T>(string path) where T : class =>
        _registered.ContainsKey(path) || (_readers.TryGetValue(typeof(T), out var reader) && FindFile(path, reader.Extensions) is not null);

    /// <summary>The content at <paramref name="path"/> as <typeparamref name="T"/>, or null with an error line.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue((path, typeof(T)), out var cached) && !(cached is EngineObject o && o.IsDestroyed))
            return (T)cached;

        string? problem = null;
        var result = ReadAhead(path, out T? read) ? read : Resolve<T>(path, out problem);
        if (result is null)
        {
            _problems[path] = problem ?? "it gave no content";
            return null;
        }
        _problems.Remove(path);
        _cache[(path, typeof(T))] = result;
        return result;
    }

    /// <summary>
    /// True with what a prefetch of <paramref name="path"/> read (null when its reader logged why it read
    /// nothing), waiting for it if it is still reading; false when none ran or it threw.
    /// </summary>
    private bool ReadAhead<T>(string path, out T? read) where T : class
    {
        read = null;
        if (!_reading.Remove((path, typeof(T)), out var reading))
            return false;
        try
        {
            read = reading.GetAwaiter().GetResult() as T;
            return true;
        }
        catch (Exception)
        {
            // Read again on this thread, which reports the failure as a load does.
            return false;
        }
    }

    /// <summary>Why the last load of <paramref name="path"/> gave nothing, or null when it did not fail.</summary>
    public string? Problem(string path) => _problems.GetValueOrDefault(path);

    private T? Resolve<T>(string path, out string? problem) where T : class
    {
        problem = null;
        if (_registered.TryGetValue(path, out var create))
        {
            object made;
            using (_runtime.Scenes.BuildInto(_runtime.Scenes.TemplateScene))
                made = create();
            if (made is T typed)
                return typed;
            problem = $"it is a {made.GetType().Name}, not a {typeof(T).Name}";
            _runtime.Log.Error($"Content '{path}' is a {made.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }

        if (_readers.TryGetValue(typeof(T), out var reader))
        {
            var file = FindFile(path, reader.Extensions);
            if (file is not null)
            {
                try
                {
                    using (_runtime.Scenes.BuildInto(_runtime.Scenes.TemplateScene))
                    {
                        if (reader.Read(file, path) is T read)
                            return read;
                    }
                    problem = $"{file} could not be read";
                    return null;
                }
                catch (ContentException e)
                {
                    problem = e.Reason;
                    _runtime.Log.Error(e.Message);
                    return null;
                }
                catch (Exception e)
                {
                    problem = $"{file} could not be read: {e.Message}";
                    _runtime.Log.Error($"Content '{path}' could not be read from {file}: {e.Message}");
                    return null;
                }
            }
        }

        problem = $"'{path}' was not found under {Root}";
        _runtime.Log.Error($"Content '{path}' was not found (no {typeof(T).Name} is registered or stored at that path)");
        return null;
    }

    /// <summary>The full path of a file under the content folder, or null; paths that would leave the folder are refused.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
            return null;
        var basePath = Path.GetFullPath(Path.Combine(Root, path));
        if (!basePath.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (extensions.Length == 0)
            return File.Exists(basePath) ? basePath : null;
        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The text of a content file, or null with an error line.</summary>
    public string? ReadText(string path, string extension)
    {
        var file = FindFile(path, extension);
        if (file is null)
        {
            _runtime.Log.Error($"Content file '{path}{extension}' was not found under {Root}");
            return null;
        }
        return File.ReadAllText(file);
    }

    private void ForgetCached(string path)
    {
        foreach (var key in _cache.Keys.Where(k => k.Path == path).ToArray())
            _cache.Remove(key);
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
