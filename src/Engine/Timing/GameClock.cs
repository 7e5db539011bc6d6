namespace Rollway.Engine;

/// <summary>
/// Frame and step time. Scaled ("game") time follows <see cref="TimeScale"/>; a scale of 0 freezes it
/// and the fixed steps. Real ("unscaled") time always runs.
/// </summary>
public sealed class GameClock
{
    /// <summary>The length of one physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float _deltaTime;

    /// <summary>Seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A frame never counts for more than this many real seconds (a hitch does not teleport the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Fixed steps run at most this many times in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier of game time: 1 is normal speed, 0 freezes it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame (the fixed step's length while a fixed step runs).</summary>
    public float DeltaTime => InFixedTimeStep ? FixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : _deltaTime;

    /// <summary>Real seconds of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game started (at the start of this frame).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the game started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds at the start of the current (or last) fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun since the game started; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the fixed updates and the physics step run.</summary>
    public bool InFixedTimeStep { get; private set; }

    /// <summary>
    /// Game seconds not yet taken by fixed steps. A replay restores it where its recording began, so
    /// the fixed steps fall on the same frames as they did then.
    /// </summary>
    public float FixedAccumulator { get; set; }

    /// <summary>The time scale this frame began with (game code may change <see cref="TimeScale"/> during it).</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    internal void BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, MaximumDeltaTime) : 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameTimeScale = _timeScale;
        _deltaTime = realDelta * _timeScale;
        Time += _deltaTime;
        FixedAccumulator += _deltaTime;
    }

    /// <summary>Consumes one fixed step from the backlog if one is due.</summary>
    internal bool TryBeginFixedStep(int stepsThisFrame)
    {
        if (FixedAccumulator < FixedDeltaTime - 1e-7f || FixedDeltaTime <= 0f)
            return false;
        if (stepsThisFrame >= MaxFixedStepsPerFrame)
        {
            FixedAccumulator = 0f;
            return false;
        }
        FixedAccumulator -= FixedDeltaTime;
        if (FixedAccumulator < 0f)
            FixedAccumulator = 0f;
        FixedTime += FixedDeltaTime;
        InFixedTimeStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedTimeStep = false;
}
