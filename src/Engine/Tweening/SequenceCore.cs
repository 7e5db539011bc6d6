using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Moving forward, entries are placed in the order they were
/// added (so a later move of the same value wins); moving back, in reverse order, so rewinding leaves
/// each value at the start of its first move. An entry takes its start values when the timeline first
/// reaches it, so a move appended after another starts where that one ended. Incremental loops of a
/// sequence replay it like restarting loops.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public TweenCore? Tween;
        public Action? Callback;
        public float Start;
        public float Length;
        public bool AtEnd;
    }

    private readonly List<Entry> _entries = [];
    private float _lastInsert;
    private float _time;
    private int _loop;

    public SequenceCore()
    {
        Ease = Ease.Linear;
    }

    public void Insert(float at, TweenCore tween)
    {
        tween.Parent = this;
        tween.Playing = true;
        var entry = new Entry { Tween = tween, Start = Math.Max(0f, at), Length = tween.NestedLength };
        _entries.Add(entry);
        _lastInsert = entry.Start;
        Duration = Math.Max(Duration, entry.Start + entry.Length);
    }

    public void Append(TweenCore tween) => Insert(Duration, tween);

    public void Join(TweenCore tween) => Insert(_lastInsert, tween);

    public void InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry { Callback = callback, Start = Math.Max(0f, at) });
        Duration = Math.Max(Duration, at);
    }

    public void AppendInterval(float seconds) => Duration += Math.Max(0f, seconds);

    /// <summary>A pause before everything already in the sequence.</summary>
    public void PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < entries.Length; i++)
            entries[i].Start += seconds;
        _lastInsert += seconds;
        Duration += seconds;
    }

    protected override void Startup()
    {
    }

    // The sequence's own progress is eased (linear unless set), then mapped to its timeline.
    protected override void Apply(float eased, int increment) => GotoLocal(eased * Duration);

    protected override void ApplyLoop(int loop, float position)
    {
        if (loop != _loop)
        {
            // Finish the old loop first, then rewind unless the next loop plays backward.
            GotoLocal(Timeline(_loop, Duration));
            if (LoopType != LoopType.Yoyo)
                GotoLocal(0f);
            _loop = loop;
        }
        GotoLocal(Timeline(loop, position));
    }

    private float Timeline(int loop, float position)
    {
        var progress = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            progress = 1f - progress;
        return Evaluate(progress) * Duration;
    }

    protected override void Rewind()
    {
        GotoLocal(0f);
        _loop = 0;
    }

    private void GotoLocal(float time)
    {
        if (time >= _time)
            Forward(time);
        else
            Backward(time);
        _time = time;
    }

    private void Forward(float time)
    {
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < entries.Length && !Killed; i++)
        {
            ref var e = ref entries[i];
            if (e.Start > time || e.AtEnd)
                continue;
            if (e.Callback is not null)
            {
                e.AtEnd = true;
                Invoke(e.Callback);
                continue;
            }
            var local = time - e.Start;
            e.Tween!.GotoNested(Math.Min(local, e.Length));
            if (local >= e.Length - TimeEpsilon)
            {
                e.AtEnd = true;
                e.Tween.Invoke(e.Tween.OnCompleteAction);
            }
        }
    }

    private void Backward(float time)
    {
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            if (e.Start > _time)
                continue;
            var local = time - e.Start;
            if (local >= e.Length && e.AtEnd)
                continue;
            e.AtEnd = false;
            if (e.Callback is not null)
                continue;
            e.Tween!.GotoNested(Math.Max(0f, local));
        }
    }

    public override void Reset()
    {
        base.Reset();
        Ease = Ease.Linear;
        foreach (var entry in _entries)
        {
            if (entry.Tween is { } tween)
                System.Recycle(tween);
        }
        _entries.Clear();
        _lastInsert = 0f;
        _time = 0f;
        _loop = 0;
    }
}
