/*
 * Shows when coroutines and delayed calls resume, and what stops them. Each test starts routines
 * on an empty Host component, since a routine belongs to a component, then steps the harness and
 * looks at a journal or a counter changed by the routine's body. Frame steps drive the waits on
 * frames and conditions, while StepSeconds drives the waits on game or real time.
 */
using System.Collections;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Yields the given wait once and then writes the name, so an entry appears only when that wait
    /// is over.
    /// </summary>
    private static IEnumerator Mark(List<string> journal, string name, object wait)
    {
        yield return wait;
        journal.Add(name);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_advance()
    {
        var journal = new List<string>();
        using var harness = new EngineHarness(_ => { });
        var host = new GameObject("Host").AddComponent<Host>();
        host.StartCoroutine(Mark(journal, "game", new WaitForSeconds(1f)));
        host.StartCoroutine(Mark(journal, "real", new WaitForSecondsRealtime(1f)));

        harness.Runtime.Time.TimeScale = 0f;
        // With the scale at 0 these two seconds use up none of the game wait. It still needs its
        // full second afterwards: 0.9 s is too short, and 1.1 s is enough.
        harness.StepSeconds(2f);
        Assert.Equal(["real"], journal);

        harness.Runtime.Time.TimeScale = 1f;
        harness.StepSeconds(0.9f);
        Assert.Equal(["real"], journal);
        harness.StepSeconds(0.2f);
        Assert.Equal(["real", "game"], journal);
    }

    [Fact]
    public void Waits_of_every_kind_resume_in_order_and_never_in_the_frame_they_yielded()
    {
        var journal = new List<string>();
        var flag = false;
        using var harness = new EngineHarness(_ => { });
        var host = new GameObject("Host").AddComponent<Host>();

        IEnumerator Body()
        {
            journal.Add("begin");
            yield return null;
            journal.Add($"frame {harness.Runtime.Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            journal.Add("until");
            // Yielding another enumerator makes this routine wait until the inner one has run to
            // its end.
            yield return Nested();
            journal.Add("after nested");
        }

        IEnumerator Nested()
        {
            yield return new WaitForSeconds(0.1f);
            journal.Add("nested");
        }

        var startFrame = harness.Runtime.Time.FrameCount;
        var routine = host.StartCoroutine(Body());
        // StartCoroutine runs the body up to its first yield at once, so this entry is there
        // before any step.
        Assert.Equal(["begin"], journal);
        harness.Step();
        Assert.Equal(["begin", $"frame {startFrame + 1}"], journal);
        // Five frames with the flag still false must not get past WaitUntil; one frame after it
        // turns true does.
        harness.Step(5);
        flag = true;
        harness.Step();
        Assert.Equal("until", journal[^1]);
        harness.StepSeconds(0.2f);
        Assert.Equal(["nested", "after nested"], journal.TakeLast(2));
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_by_handle()
    {
        var ticks = 0;
        using var harness = new EngineHarness(_ => { });
        var host = new GameObject("Host").AddComponent<Host>();

        // Has no end of its own, so the counter stands still only when the engine has dropped the
        // routine.
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var a = host.StartCoroutine(Forever());
        harness.Step(2);
        host.StopCoroutine(a);
        var stopped = ticks;
        harness.Step(2);
        Assert.Equal(stopped, ticks);

        host.StartCoroutine(Forever());
        harness.Step();
        host.GameObject.SetActive(false);
        var deactivated = ticks;
        harness.Step(3);
        // Reactivating the object does not bring the routine back: the count must stay where
        // deactivation left it.
        host.GameObject.SetActive(true);
        harness.Step(3);
        Assert.Equal(deactivated, ticks);

        host.StartCoroutine(Forever());
        EngineObject.Destroy(host.GameObject);
        // Destruction is carried out at the end of this frame, so the reference count is read
        // after it and not before.
        harness.Step();
        var destroyed = ticks;
        harness.Step(3);
        Assert.Equal(destroyed, ticks);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_gives_a_finished_routine()
    {
        using var harness = new EngineHarness(_ => { });
        var host = new GameObject("Sleeping").AddComponent<Host>();
        host.GameObject.SetActive(false);
        var routine = host.StartCoroutine(Mark([], "x", new WaitForSeconds(1)));
        // The caller gets a usable handle instead of null, already done, so code that waits on it
        // does not hang.
        Assert.True(routine.IsDone);
        Assert.Contains(harness.Errors, l => l.Text.Contains("Sleeping", StringComparison.Ordinal));
    }

    [Fact]
    public void Invoke_calls_back_after_the_delay_of_game_time()
    {
        var called = 0;
        using var harness = new EngineHarness(_ => { });
        var host = new GameObject("Host").AddComponent<Host>();
        host.Invoke(() => called++, 1f);
        // 0.95 s is just short of the delay and 1.05 s in total is just past it; the callback must
        // have run exactly once by then.
        harness.StepSeconds(0.95f);
        Assert.Equal(0, called);
        harness.StepSeconds(0.1f);
        Assert.Equal(1, called);
    }
}
