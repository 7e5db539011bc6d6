namespace Rollway.Engine;

/// <summary>
/// Runs the tweens once per frame, after the late updates, on game time or (for tweens set to
/// update independently) on real time. A tween first moves in the frame after the one that created
/// it. Finished and killed tweens are recycled, so running tweens allocate nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenCore> _active = new(256);
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = [];

    /// <summary>Tweens alive at the top level (a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _active)
            {
                if (!tween.Killed && tween.Parent is null)
                    count++;
            }
            return count;
        }
    }

    internal T Create<T>() where T : TweenCore, new()
    {
        T core;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0)
            core = (T)pool.Pop();
        else
            core = new T();
        core.System = this;
        core.CreatedFrame = Runtime.Time.FrameCount;
        _active.Add(core);
        return core;
    }

    internal void Kill(TweenCore core)
    {
        if (core.Killed)
            return;
        core.Killed = true;
        core.Playing = false;
        core.Invoke(core.OnKillAction);
    }

    /// <summary>Kills every tween working on <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _active[i];
            if (tween.Killed || tween.Parent is not null || !(ReferenceEquals(tween.Target, target) || ReferenceEquals(tween.Link, target)))
                continue;
            if (complete)
                tween.Complete();
            Kill(tween);
            killed++;
        }
        return killed;
    }

    public void KillAll()
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            if (_active[i].Parent is null)
                Kill(_active[i]);
        }
    }

    internal void ReportFailure(TweenCore core, Exception e)
    {
        Runtime.Log.Error($"Tween on {core.Target ?? "a value"} failed and was killed: {e}");
        Kill(core.Parent ?? core);
    }

    protected internal override void LateFrame()
    {
        var time = Runtime.Time;
        var frame = time.FrameCount;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _active[i];
            if (tween.Killed || tween.Parent is not null || tween.CreatedFrame == frame)
                continue;
            if (tween.LinkedObject is { IsDestroyed: true })
            {
                Kill(tween);
                continue;
            }
            try
            {
                tween.Advance(tween.IndependentUpdate ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                ReportFailure(tween, e);
            }
        }
        Compact();
    }

    /// <summary>Drops killed tweens (recycling them) and tweens that now belong to a sequence.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.Parent is not null)
                continue;
            if (tween.Killed)
            {
                Recycle(tween);
                continue;
            }
            _active[kept++] = tween;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    internal void Recycle(TweenCore core)
    {
        core.Reset();
        if (!_pools.TryGetValue(core.GetType(), out var pool))
            _pools[core.GetType()] = pool = new Stack<TweenCore>();
        pool.Push(core);
    }

    public override void Dispose()
    {
        _active.Clear();
        _pools.Clear();
        base.Dispose();
    }
}
