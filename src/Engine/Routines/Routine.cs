using System.Collections;

namespace Rollway.Engine;

/// <summary>A running timed routine: a frame-driven continuation on the main thread owned by a component.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        GameTime,
        RealTime,
        Until,
        While,
        Custom,
        Other,
    }

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component? Owner { get; }

    internal IEnumerator Body { get; }

    internal WaitKind Wait;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal CustomYieldInstruction? Custom;
    internal Routine? Other;
    internal long YieldFrame;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;

    internal static Routine Finished()
    {
        var routine = new Routine(null, Enumerable.Empty<object>().GetEnumerator());
        routine.Finish();
        return routine;
    }

    /// <summary>A routine body that waits <paramref name="delaySeconds"/> of game time and then calls <paramref name="action"/>.</summary>
    public static IEnumerator Delayed(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}
