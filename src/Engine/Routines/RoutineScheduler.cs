/*
 * Keeps the started routines in one list and drives each body from wait to wait. Start runs a body
 * at once up to its first wait; Advance, called once per frame, then steps those whose wait is
 * over. Step moves the body on and SetWait turns what it yielded into a wait. Stopping or
 * finishing only sets a flag, and the entry leaves the list at the end of Advance.
 */
using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// Runs the timed routines once per frame, after the updates. A routine never resumes in the frame
/// in which it yielded; it stops when its object is deactivated or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly Runtime _runtime;

    internal RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// Includes finished routines until the next Advance removes them.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner == null || !owner.GameObject.ActiveInHierarchy || !owner.GameObject.Scene.IsLive)
        {
            _runtime.Log.Error($"Routine could not be started because {owner?.Name ?? "its object"} is not active", owner);
            // An already finished routine spares callers a null check, and a parent that yielded
            // this body runs straight on.
            return Routine.Finished();
        }
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            // Flagging without removing keeps the list's indices valid when a routine body calls
            // this during Advance.
            if (ReferenceEquals(routine.Owner, owner))
                routine.Stop();
        }
    }

    internal void Advance()
    {
        var frame = _runtime.Time.FrameCount;
        // Bodies may start routines during the loop; those are appended past this count and wait
        // for a later frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // A routine that yielded in frame 10 is passed over in frame 10 and first checked in
            // frame 11.
            if (routine.IsDone || routine.YieldFrame >= frame || !IsReady(routine))
                continue;
            Step(routine);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private bool IsReady(Routine routine)
    {
        // Absorbs rounding in the clock: with ResumeAt 1.5, a time of 1.4999995 already counts as
        // reached.
        const double epsilon = 1e-6;
        return routine.Wait switch
        {
            Routine.WaitKind.GameTime => _runtime.Time.Time + epsilon >= routine.ResumeAt,
            Routine.WaitKind.RealTime => _runtime.Time.UnscaledTime + epsilon >= routine.ResumeAt,
            Routine.WaitKind.Until => routine.Condition!(),
            Routine.WaitKind.While => !routine.Condition!(),
            Routine.WaitKind.Custom => !routine.Custom!.KeepWaiting,
            Routine.WaitKind.Other => routine.Other!.IsDone,
            _ => true,
        };
    }

    private void Step(Routine routine)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.Body.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends this routine only; the others still get their turn.
                _runtime.Log.Error($"Routine on {routine.Owner?.Name} failed: {e}", routine.Owner);
                routine.Finish();
                return;
            }
            // The body may have stopped its own routine while running, in which case its last
            // yield is ignored.
            if (!more || routine.IsDone)
            {
                routine.Finish();
                return;
            }
            if (SetWait(routine, routine.Body.Current))
                break;
        }
        routine.YieldFrame = _runtime.Time.FrameCount;
    }

    /// <summary>Reads what the routine yielded; false when it needs no wait and should run on at once.</summary>
    private bool SetWait(Routine routine, object? yielded)
    {
        var time = _runtime.Time;
        switch (yielded)
        {
            case WaitForSeconds w:
                routine.Wait = Routine.WaitKind.GameTime;
                routine.ResumeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                routine.Wait = Routine.WaitKind.RealTime;
                routine.ResumeAt = time.UnscaledTime + w.Seconds;
                return true;
            case WaitUntil w:
                routine.Wait = Routine.WaitKind.Until;
                routine.Condition = w.Condition;
                return true;
            case WaitWhile w:
                routine.Wait = Routine.WaitKind.While;
                routine.Condition = w.Condition;
                return true;
            case CustomYieldInstruction c:
                routine.Wait = Routine.WaitKind.Custom;
                routine.Custom = c;
                return true;
            case IEnumerator nested:
                // The nested body runs now, under the same owner, up to its first wait.
                return WaitFor(routine, Start(routine.Owner!, nested));
            case Routine other:
                return WaitFor(routine, other);
            default:
                // Null and unrecognised values land here; the YieldFrame check alone then delays
                // the routine to the next frame.
                routine.Wait = Routine.WaitKind.Frame;
                return true;
        }
    }

    /// <summary>
    /// Returns false if the other routine has already ended, so Step's loop continues the waiting
    /// body in the same frame.
    /// </summary>
    private static bool WaitFor(Routine routine, Routine other)
    {
        if (other.IsDone)
            return false;
        routine.Wait = Routine.WaitKind.Other;
        routine.Other = other;
        return true;
    }
}
