namespace Rollway.Engine.Testing;

/// <summary>
/// A headless game for tests: a runtime on a manual clock with a fixed frame delta, an optional scene
/// composed by the test, frame and second stepping, and the console lines written so far.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    private readonly string? _ownedDataDirectory;

    public EngineHarness(Action<Scene>? compose = null, float frameDelta = 1f / 60f, string? dataDirectory = null,
        DeviceOptions? device = null, bool persistent = false, string? contentDirectory = null,
        AudioOptions? audio = null)
    {
        if (persistent && dataDirectory is null)
            dataDirectory = _ownedDataDirectory = Directory.CreateTempSubdirectory("rollway-test-").FullName;
        Clock = new ManualClock();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            Clock = Clock,
            Device = device ?? new DeviceOptions(),
            LogToConsole = false,
            LogBufferLines = 100_000,
            ContentDirectory = contentDirectory ?? ContentPaths.FindContentDirectory(),
            Audio = audio ?? new AudioOptions(),
        });
        Runtime.Input.Source = Input;
        Host = new HeadlessHost(Runtime, frameDelta);
        if (compose is not null)
            LoadScene("Test", compose);
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    public HeadlessHost Host { get; }

    /// <summary>The pointer and keys the test drives.</summary>
    public ScriptedInput Input { get; } = new();

    public Scene ActiveScene => Runtime.Scenes.ActiveScene;

    /// <summary>Registers a scene and steps until it is active.</summary>
    public void LoadScene(string name, Action<Scene> compose)
    {
        Runtime.Scenes.Register(name, compose);
        var operation = Runtime.Scenes.LoadSceneAsync(name)!;
        for (var i = 0; i < 10 && !operation.IsDone; i++)
            Step();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void StepSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public LogLine[] LogLines => Runtime.LogBuffer.Snapshot();

    public string[] Messages => Array.ConvertAll(LogLines, l => l.Text);

    public LogLine[] Errors => Array.FindAll(LogLines, l => l.Level == LogLevel.Error);

    public void ClearLog() => Runtime.LogBuffer.Clear();

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataDirectory is not null)
        {
            try
            {
                Directory.Delete(_ownedDataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
