namespace Rollway.Engine;

/// <summary>
/// A handle to a timeline of tweens: appended ones play one after another, joined ones together with
/// the last added, inserted ones at a given time, with intervals and callbacks between. The tweens
/// put into a sequence belong to it from then on. Settings as on <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core)
    {
        _tween = new Tween(core);
    }

    private SequenceCore? Core => _tween.IsActive ? (SequenceCore)_tween.Core! : null;

    public bool IsActive => _tween.IsActive;

    public bool IsPlaying => _tween.IsPlaying;

    public bool IsComplete => _tween.IsComplete;

    public float Duration(bool includeLoops = true) => _tween.Duration(includeLoops);

    public float Elapsed => _tween.Elapsed;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adoptable(tween) is { } child)
            Core!.Append(child);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adoptable(tween) is { } child)
            Core!.Join(child);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Adoptable(tween) is { } child)
            Core!.Insert(atTime, child);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds a pause before everything already in the sequence.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Core is { } core)
            core.InsertCallback(core.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        Core?.InsertCallback(atTime, callback);
        return this;
    }

    /// <summary>The tween's core if it can join this sequence: alive, not started, in no other sequence, not this sequence.</summary>
    private TweenCore? Adoptable(Tween tween)
    {
        var core = Core;
        if (core is null)
            return null;
        if (!tween.IsActive || tween.Core!.Parent is not null || ReferenceEquals(tween.Core, core) || tween.Core.Started)
        {
            core.System.Runtime.Log.Warning("A tween that is finished, already started or already in a sequence cannot be added to a sequence");
            return null;
        }
        if (tween.Core.Loops < 0)
            core.System.Runtime.Log.Warning("An endless tween inside a sequence plays once");
        return tween.Core;
    }

    public Sequence SetEase(Ease ease) => Wrap(_tween.SetEase(ease));

    public Sequence SetEase(Curve curve) => Wrap(_tween.SetEase(curve));

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => Wrap(_tween.SetLoops(loops, loopType));

    public Sequence SetDelay(float seconds) => Wrap(_tween.SetDelay(seconds));

    public Sequence SetUpdate(bool independentUpdate) => Wrap(_tween.SetUpdate(independentUpdate));

    public Sequence SetAutoKill(bool autoKill) => Wrap(_tween.SetAutoKill(autoKill));

    public Sequence SetTarget(object target) => Wrap(_tween.SetTarget(target));

    public Sequence SetLink(EngineObject owner) => Wrap(_tween.SetLink(owner));

    public Sequence OnStart(Action callback) => Wrap(_tween.OnStart(callback));

    public Sequence OnUpdate(Action callback) => Wrap(_tween.OnUpdate(callback));

    public Sequence OnStepComplete(Action callback) => Wrap(_tween.OnStepComplete(callback));

    public Sequence OnComplete(Action callback) => Wrap(_tween.OnComplete(callback));

    public Sequence OnKill(Action callback) => Wrap(_tween.OnKill(callback));

    public Sequence Pause() => Wrap(_tween.Pause());

    public Sequence Play() => Wrap(_tween.Play());

    public void Restart(bool includeDelay = true) => _tween.Restart(includeDelay);

    public void Complete() => _tween.Complete();

    public void Kill(bool complete = false) => _tween.Kill(complete);

    private Sequence Wrap(Tween _) => this;

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
