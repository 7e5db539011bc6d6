namespace Rollway.Engine;

/// <summary>
/// A handle to a running tween, with fluent settings. The handle stays safe after the tween ends:
/// a finished or killed tween reads as inactive and ignores every call. Settings are meant to be made
/// when the tween is created (before its first frame); a tween inside a sequence is controlled by the
/// sequence.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    private readonly int _id;

    internal Tween(TweenCore core)
    {
        Core = core;
        _id = core.Id;
    }

    /// <summary>The tween exists (not killed, and not recycled after finishing).</summary>
    public bool IsActive => Core is not null && Core.Id == _id && !Core.Killed;

    public bool IsPlaying => IsActive && Core!.Playing && !Core.Completed;

    public bool IsComplete => IsActive && Core!.Completed;

    /// <summary>Seconds of one loop (with <paramref name="includeLoops"/>: of all loops; infinite when endless).</summary>
    public float Duration(bool includeLoops = true) =>
        !IsActive ? 0f : !includeLoops ? Core!.Duration : Core!.Loops < 0 ? float.PositiveInfinity : Core.Duration * Math.Max(1, Core.Loops);

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => IsActive ? (float)Core!.Elapsed : 0f;

    private TweenCore? Editable => IsActive ? Core : null;

    private TweenCore? TopLevel => IsActive && Core!.Parent is null ? Core : null;

    public Tween SetEase(Ease ease)
    {
        if (Editable is { } core)
        {
            core.Ease = ease;
            core.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Eases by a designer curve over 0..1.</summary>
    public Tween SetEase(Curve curve)
    {
        if (Editable is { } core)
            core.EaseCurve = curve;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Editable is { } core)
        {
            core.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the first move.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable is { } core)
            core.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>True: runs on real time, unaffected by the time scale (moves while the game is paused).</summary>
    public Tween SetUpdate(bool independentUpdate)
    {
        if (Editable is { } core)
            core.IndependentUpdate = independentUpdate;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Editable is { } core)
            core.Relative = relative;
        return this;
    }

    /// <summary>False keeps the tween after it completes (paused at its end) so that it can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Editable is { } core)
            core.AutoKill = autoKill;
        return this;
    }

    /// <summary>The object the tween belongs to: <see cref="TweenSystem.Kill(object, bool)"/> finds it by it, and a scene object's destruction kills it.</summary>
    public Tween SetTarget(object target)
    {
        if (Editable is { } core)
            core.Target = target;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="owner"/> (a game object or component) is destroyed.</summary>
    public Tween SetLink(EngineObject owner)
    {
        if (Editable is { } core)
            core.Link = owner;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Editable is { } core)
            core.OnStartAction = callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        if (Editable is { } core)
            core.OnUpdateAction = callback;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Editable is { } core)
            core.OnStepCompleteAction = callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Editable is { } core)
            core.OnCompleteAction = callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        if (Editable is { } core)
            core.OnKillAction = callback;
        return this;
    }

    public Tween Pause()
    {
        if (TopLevel is { } core)
            core.Playing = false;
        return this;
    }

    public Tween Play()
    {
        if (TopLevel is { Completed: false } core)
            core.Playing = true;
        return this;
    }

    public Tween TogglePause() => IsPlaying ? Pause() : Play();

    /// <summary>Back to the start values and playing again (a completed tween kept with <see cref="SetAutoKill"/>(false) too).</summary>
    public void Restart(bool includeDelay = true) => TopLevel?.Restart(includeDelay);

    /// <summary>Jumps to the end values and completes (callbacks included).</summary>
    public void Complete() => TopLevel?.Complete();

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end values).</summary>
    public void Kill(bool complete = false)
    {
        if (TopLevel is not { } core)
            return;
        if (complete)
            core.Complete();
        core.System.Kill(core);
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && _id == other._id;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Core, _id);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
