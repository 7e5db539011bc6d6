namespace Rollway.Engine;

/// <summary>
/// What every kind of tween shares: timing (delay, duration, loops), easing, callbacks and the object
/// it works on. Cores are pooled by the <see cref="TweenSystem"/>; the public handles remember the
/// core's <see cref="Id"/>, so a handle whose core has been recycled reads as inactive and does nothing.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Slack for float time sums: a tween that is this close to its end has ended.</summary>
    public const double TimeEpsilon = 1e-5;

    public int Id = 1;
    public TweenSystem System = null!;
    public SequenceCore? Parent;
    public long CreatedFrame;

    // ---- settings ----
    public float Delay;
    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = EaseFunctions.Default;
    public Curve? EaseCurve;
    public bool IndependentUpdate;
    public bool AutoKill = true;
    public bool Relative;
    public object? Target;
    public EngineObject? Link;
    public Action? OnStartAction;
    public Action? OnUpdateAction;
    public Action? OnStepCompleteAction;
    public Action? OnCompleteAction;
    public Action? OnKillAction;

    // ---- state ----
    public bool Killed;
    public bool Playing = true;
    public bool Started;
    public bool Completed;
    public double Elapsed;
    public float DelayElapsed;
    private int _stepsReported;

    /// <summary>Loops counted for timing: an endless tween inside a sequence plays once.</summary>
    public int FiniteLoops => Loops < 0 ? 1 : Math.Max(1, Loops);

    /// <summary>Delay plus all loops; what the tween occupies inside a sequence.</summary>
    public float NestedLength => Delay + Duration * FiniteLoops;

    /// <summary>The object whose destruction ends this tween.</summary>
    public EngineObject? LinkedObject => Link ?? Target as EngineObject;

    /// <summary>Reads the start values (the first time the tween plays past its delay).</summary>
    protected abstract void Startup();

    /// <summary>Writes the value at <paramref name="eased"/> progress of loop <paramref name="increment"/> (0 unless the loops are incremental).</summary>
    protected abstract void Apply(float eased, int increment);

    /// <summary>Drops references and settings so a pooled core holds on to nothing.</summary>
    public virtual void Reset()
    {
        Id++;
        Parent = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = EaseFunctions.Default;
        EaseCurve = null;
        IndependentUpdate = false;
        AutoKill = true;
        Relative = false;
        Target = null;
        Link = null;
        OnStartAction = OnUpdateAction = OnStepCompleteAction = OnCompleteAction = OnKillAction = null;
        Killed = false;
        Playing = true;
        Started = false;
        Completed = false;
        Elapsed = 0.0;
        DelayElapsed = 0f;
        _stepsReported = 0;
    }

    /// <summary>Moves a top-level tween on by <paramref name="deltaTime"/> seconds and fires its callbacks.</summary>
    public void Advance(float deltaTime)
    {
        if (!Playing || Completed || Killed)
            return;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += deltaTime;
            if (DelayElapsed < Delay - TimeEpsilon)
                return;
            deltaTime = Math.Max(0f, DelayElapsed - Delay);
            DelayElapsed = Delay;
        }
        EnsureStarted();
        Elapsed += deltaTime;
        GotoElapsed();
    }

    private void EnsureStarted()
    {
        if (Started)
            return;
        Started = true;
        Startup();
        Invoke(OnStartAction);
    }

    private void GotoElapsed()
    {
        var (loop, position, done) = Locate(Elapsed, Loops);
        if (done && Loops > 0)
            Elapsed = (double)Duration * Loops;
        ApplyLoop(loop, position);
        var steps = done ? Math.Max(1, Loops) : loop;
        for (; _stepsReported < steps && !Killed; _stepsReported++)
            Invoke(OnStepCompleteAction);
        Invoke(OnUpdateAction);
        if (!done || Killed)
            return;
        Completed = true;
        Playing = false;
        Invoke(OnCompleteAction);
        if (AutoKill)
            System.Kill(this);
    }

    /// <summary>Which loop <paramref name="elapsed"/> falls in, the position inside it, and whether the tween has ended.</summary>
    private (int Loop, float Position, bool Done) Locate(double elapsed, int loops)
    {
        if (Duration <= 0f)
            return (Math.Max(0, loops - 1), Duration, true);
        if (loops > 0 && elapsed >= (double)Duration * loops - TimeEpsilon)
            return (loops - 1, Duration, true);
        var loop = (int)Math.Floor(elapsed / Duration);
        if (loops < 0 && loop > 1_000_000)
        {
            // An endless tween keeps its loop count small so float increments stay exact enough.
            Elapsed -= (double)Duration * (loop - 1_000_000);
            elapsed = Elapsed;
            loop = 1_000_000;
        }
        return (loop, (float)(elapsed - (double)loop * Duration), false);
    }

    /// <summary>Places the tween at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    protected virtual void ApplyLoop(int loop, float position)
    {
        var progress = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            progress = 1f - progress;
        Apply(Evaluate(progress), LoopType == LoopType.Incremental ? loop : 0);
    }

    protected float Evaluate(float progress) => EaseCurve?.Evaluate(progress) ?? EaseFunctions.Evaluate(Ease, progress);

    /// <summary>Places a tween inside a sequence at <paramref name="time"/> seconds of its own timeline (delay included).</summary>
    public void GotoNested(float time)
    {
        if (LinkedObject is { IsDestroyed: true })
            return;
        time -= Delay;
        if (time < 0f)
        {
            if (!Started)
                return;
            time = 0f;
        }
        EnsureStarted();
        var (loop, position, _) = Locate(time, FiniteLoops);
        ApplyLoop(loop, position);
        Invoke(OnUpdateAction);
    }

    /// <summary>Back to the start values, ready to play again from the beginning.</summary>
    public void Restart(bool includeDelay)
    {
        if (Started)
            Rewind();
        Elapsed = 0.0;
        DelayElapsed = includeDelay ? 0f : Delay;
        _stepsReported = 0;
        Completed = false;
        Playing = true;
    }

    /// <summary>Writes the start values back.</summary>
    protected virtual void Rewind() => ApplyLoop(0, 0f);

    /// <summary>Jumps to the end and completes (an endless tween cannot complete).</summary>
    public void Complete()
    {
        if (Completed || Killed || Loops < 0)
            return;
        DelayElapsed = Delay;
        EnsureStarted();
        Elapsed = (double)Duration * Math.Max(1, Loops);
        GotoElapsed();
    }

    /// <summary>Runs a callback; a failing callback is logged and does not stop the other tweens.</summary>
    public void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            System.ReportFailure(this, e);
        }
    }
}
