namespace Rollway.Engine;

/// <summary>
/// One running game: its clocks, scenes, services and systems, and the frame loop that drives them.
/// The most recently created runtime is <see cref="Current"/>; new objects are created in it.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private readonly List<EngineSystem> _systems = [];
    private readonly List<IOverlayPainter> _overlays = [];
    private readonly RingBufferSink _logBuffer;
    private LogFileSink? _logFile;
    private bool _disposed;
    private bool _firstFrameEnded;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Clock = options.Clock ?? new SystemClock();
        Random = options.Random ?? new SystemRandom();
        Log = new Logger(() => Time.FrameCount);
        _logBuffer = new RingBufferSink(options.LogBufferLines);
        Log.AddSink(_logBuffer);
        if (options.LogToConsole)
            Log.AddSink(new ConsoleSink(options.ConsoleMinimumLevel));

        Lifecycle = new Lifecycle(this);
        Templates = new Templates(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Content = new ContentLoader(this, options.ContentDirectory);
        Device = new DeviceServices(options.Device, Log, Clock) { PauseDispatch = Lifecycle.SendApplicationPause };
        // The store's file opens on a worker thread while the window opens; the first read waits for it.
        _prefsOpening = options.DataDirectory is { } data
            ? Task.Run(() => PreferenceStore.Open(data, Log))
            : Task.FromResult(PreferenceStore.InMemory(Log));
        Physics = AddSystem(new PhysicsWorld());
        _current = this;
        Tweens = AddSystem(new TweenSystem());
        Audio = AddSystem(new AudioSystem(this, options.Audio));
        // A paused application is silent until it resumes.
        Device.PauseChanged += paused => Audio.Paused = paused;
    }

    /// <summary>The running game that new objects belong to.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running; create a Runtime first");

    public static bool HasCurrent => _current is not null;

    public RuntimeOptions Options { get; }

    public GameClock Time { get; } = new();

    public IClock Clock { get; }

    public Logger Log { get; }

    /// <summary>The most recent console lines (what the in-game console shows).</summary>
    public RingBufferSink LogBuffer => _logBuffer;

    /// <summary>The data folder's log file, once <see cref="StartLogFile"/> has begun it.</summary>
    public LogFileSink? LogFile => _logFile;

    /// <summary>File name of the log in the data folder.</summary>
    public const string LogFileName = "log.txt";

    /// <summary>
    /// Begins keeping the warnings and errors in the data folder's log file, whatever the console
    /// switch says, rotated once it would pass <paramref name="maxBytes"/>. Without a data folder
    /// there is no file, and this does nothing.
    /// </summary>
    public void StartLogFile(long maxBytes)
    {
        if (_logFile is not null || Options.DataDirectory is not { } folder)
            return;
        _logFile = new LogFileSink(Path.Combine(folder, LogFileName), maxBytes, Clock);
        Log.AddRecordSink(_logFile);
    }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public ContentLoader Content { get; }

    public PreferenceStore Prefs => _prefs ??= _prefsOpening.GetAwaiter().GetResult();

    private readonly Task<PreferenceStore> _prefsOpening;
    private PreferenceStore? _prefs;

    public DeviceServices Device { get; }

    public InputState Input { get; } = new();

    /// <summary>Random numbers for game code; replaced in tests to make draws known.</summary>
    public IRandom Random { get; set; }

    /// <summary>The running tweens (moves, fades, sequences).</summary>
    public TweenSystem Tweens { get; }

    /// <summary>Sound: voices, listener, mixer transitions and the output device (or none).</summary>
    public AudioSystem Audio { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Rigid bodies, colliders, contacts and queries; stepped after the fixed updates.</summary>
    public PhysicsWorld Physics { get; }

    internal Lifecycle Lifecycle { get; }

    internal Templates Templates { get; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>
    /// Raised once, when the first frame has ended: its systems' end-of-frame work is done, so with a
    /// window open the frame has been drawn and shown. Handlers added later are never called.
    /// </summary>
    public event Action? FirstFrameEnded;

    /// <summary>True once game code asked the game to end; hosts stop running frames.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop after this frame (the player quit, or a scripted run is over).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>What is drawn over the 3D view, in <see cref="IOverlayPainter.Order"/>; used by the window's renderer.</summary>
    public IReadOnlyList<IOverlayPainter> OverlayPainters => _overlays;

    public void AddOverlayPainter(IOverlayPainter painter)
    {
        _overlays.Add(painter);
        _overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveOverlayPainter(IOverlayPainter painter) => _overlays.Remove(painter);

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
                return match;
        }
        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>: scene loading and starts, the fixed steps
    /// (fixed updates, then physics), updates, timed routines, late updates, end-of-frame destroys.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        ForEachSystem(static s => s.BeginFrame());
        Scenes.AdvanceLoading();
        RunPendingStartsSavingTogether();

        for (var steps = 0; Time.TryBeginFixedStep(steps); steps++)
        {
            Lifecycle.RunFixedUpdates();
            ForEachSystem(Time.FixedDeltaTime, static (s, dt) => s.FixedStep(dt));
            Time.EndFixedStep();
        }
        ForEachSystem(static s => s.AfterFixedSteps());

        RunPendingStartsSavingTogether();
        Lifecycle.RunUpdates();
        Routines.Advance();
        Lifecycle.RunLateUpdates();
        ForEachSystem(static s => s.LateFrame());
        Lifecycle.FlushDestroys();
        ForEachSystem(static s => s.EndFrame());
        if (!_firstFrameEnded)
            EndFirstFrame();
    }

    private void EndFirstFrame()
    {
        _firstFrameEnded = true;
        var handlers = FirstFrameEnded;
        FirstFrameEnded = null;
        handlers?.Invoke();
    }

    /// <summary>
    /// Runs the pending starts with the store's writes made meanwhile saved in one commit: a scene's
    /// first frame stores many first values, each of which would otherwise wait for the disk on its own.
    /// </summary>
    private void RunPendingStartsSavingTogether()
    {
        if (!Lifecycle.HasPendingStarts)
            return;
        Prefs.EnterTransaction();
        try
        {
            Lifecycle.RunPendingStarts();
        }
        finally
        {
            Prefs.EndTransaction();
        }
    }

    /// <summary>Called by the scene manager when a scene being loaded is composed, before its activation.</summary>
    internal void PrepareScene(Scene scene)
    {
        for (var i = 0; i < _systems.Count; i++)
            _systems[i].PrepareScene(scene);
    }

    /// <summary>Called by the scene manager between unloading the active scene and waking its successor.</summary>
    internal void SceneUnloaded() => ForEachSystem(static s => s.BetweenScenes());

    private void ForEachSystem(Action<EngineSystem> call)
    {
        for (var i = 0; i < _systems.Count; i++)
            call(_systems[i]);
    }

    private void ForEachSystem(float value, Action<EngineSystem, float> call)
    {
        for (var i = 0; i < _systems.Count; i++)
            call(_systems[i], value);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _current = this;
        Scenes.UnloadAll();
        for (var i = _systems.Count - 1; i >= 0; i--)
            _systems[i].Dispose();
        // A store that failed to open has no file to close; its failure surfaced where it was first read.
        ((Task)_prefsOpening).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
        if (_prefsOpening.IsCompletedSuccessfully)
            _prefsOpening.Result.Dispose();
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            _logFile.Dispose();
        }
        if (ReferenceEquals(_current, this))
            _current = null;
    }
}
