namespace Rollway.Engine;

/// <summary>Drives a runtime without a window: every frame lasts the same fixed delta of real and game time.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    private readonly Runtime _runtime;
    private readonly ManualClock? _clock;

    public HeadlessHost(Runtime runtime, float frameDelta = DefaultFrameDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDelta);
        _runtime = runtime;
        _clock = runtime.Clock as ManualClock;
        FrameDelta = frameDelta;
    }

    public float FrameDelta { get; }

    public void Step()
    {
        _clock?.Advance(FrameDelta);
        _runtime.Frame(FrameDelta);
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, stopping early when the game asks to quit or <paramref name="stopWhen"/> holds.</summary>
    public void RunFrames(int frames, Func<bool>? stopWhen = null)
    {
        for (var i = 0; i < frames && !_runtime.QuitRequested; i++)
        {
            Step();
            if (stopWhen?.Invoke() == true)
                return;
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, Func<bool>? stopWhen = null) =>
        RunFrames((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f), stopWhen);
}
