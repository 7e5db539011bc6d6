/*
 * Checks tweens by stepping a harness a known number of frames and comparing the target's values
 * with ones worked out by hand. Each test that moves something creates the harness first, then its
 * targets, then the tweens, which advance only when the harness steps. Frame length is either
 * given as frameDelta or left at the default, where 60 steps make one second. Linear easing is
 * used wherever a value is checked midway, so that progress equals elapsed time divided by
 * duration. Exact comparisons at the end of a tween are deliberate: the end value must be hit, not
 * approached.
 */
using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// The object is made without being handed a runtime, so callers create their harness before
    /// calling this. Without an argument the target starts at the origin.
    /// </summary>
    private static Transform NewTransform(Vector3 position = default)
    {
        var go = new GameObject("Target");
        go.Transform.Position = position;
        return go.Transform;
    }

    [Fact]
    public void A_linear_move_reaches_its_end_exactly_at_its_duration_and_then_dies()
    {
        using var harness = new EngineHarness(_ => { });
        var target = NewTransform();
        var completions = 0;
        var tween = target.DoMove(new Vector3(10f, 0f, -4f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // 30 of 60 frames is half the duration, so X is 5. After 29 more, 59/60 of the way, the
        // tween must still be short of its end.
        harness.Step(30);
        Assert.Equal(5f, target.Position.X, 3);
        harness.Step(29);
        Assert.True(tween.IsPlaying);
        Assert.NotEqual(10f, target.Position.X);

        harness.Step();
        Assert.Equal(new Vector3(10f, 0f, -4f), target.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        // Extra frames after the end show that completion fires once and that the dead tween has
        // left the active list.
        harness.Step(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, harness.Runtime.Tweens.ActiveCount);
    }

    /// <summary>
    /// The move goes from 0 to 2 in one second. After 1.25 s, Incremental has one full change plus
    /// a quarter (2 + 0.5), Restart only the quarter (0.5), and Yoyo is a quarter of the way back
    /// (2 - 0.5).
    /// </summary>
    [Theory]
    [InlineData(LoopType.Incremental, 1.25f, 2.5f)]
    [InlineData(LoopType.Incremental, 4f, 8f)]
    [InlineData(LoopType.Restart, 1.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 1.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void Endless_loops_restart_go_back_and_forth_or_keep_adding_the_same_change(LoopType loopType, float seconds, float expectedX)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var target = NewTransform();
        var tween = target.DoLocalMoveX(2f, 1f).SetEase(Ease.Linear).SetLoops(-1, loopType);

        harness.StepSeconds(seconds);

        Assert.Equal(expectedX, target.LocalPosition.X, 3);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void An_incremental_endless_loop_adds_the_same_change_every_loop()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.1f);
        var target = NewTransform(new Vector3(1f, 0f, 0f));
        var steps = 0;
        // Goes from 1 to 4, so every loop adds 3. Five frames of 0.1 s are one loop, and sampling
        // only at loop ends keeps the non-linear ease out of the expected values.
        target.DoMoveX(4f, 0.5f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Incremental).OnStepComplete(() => steps++);

        var seen = new List<float>();
        for (var loop = 1; loop <= 6; loop++)
        {
            harness.Step(5);
            seen.Add(target.Position.X);
        }

        Assert.Equal([4f, 7f, 10f, 13f, 16f, 19f], seen.Select(x => MathF.Round(x, 3)));
        Assert.Equal(6, steps);
    }

    [Fact]
    public void A_restarting_sequence_with_a_pause_before_its_moves_repeats_its_timing()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var glasses = NewTransform();
        var start = harness.Runtime.Time.Time;
        // The prepended pause pushes the three moves back by 2 s although it is added last. One
        // loop therefore lasts 2 + 0.2 + 0.1 + 0.25 = 2.55 s.
        Tweens.Sequence()
            .Append(glasses.DoLocalMoveY(-198f, 0.2f).SetEase(Ease.OutBack))
            .Append(glasses.DoLocalMoveY(-194f, 0.1f).SetEase(Ease.Linear))
            .Append(glasses.DoLocalMoveY(-206f, 0.25f).SetEase(Ease.Linear))
            .PrependInterval(2f)
            .SetLoops(-1, LoopType.Restart);

        // Times after the start of each loop of 2.55 s, and where the object stands then.
        (float Time, float Y)[] timeline = [(1f, 0f), (2.1f, -215.36f), (2.2f, -198f), (2.3f, -194f), (2.5f, -203.6f)];
        // At 2.1 s the first move is halfway, and out-back has overshot to about 1.088 of its
        // change: -198 * 1.088 is roughly -215.4. At 2.5 s the last move is 0.2 / 0.25 = 80% done:
        // -194 - 9.6 = -203.6. In later loops Y must be back at 0 during the pause.
        foreach (var loopStart in new[] { 0f, 2.55f, 5.1f })
        {
            foreach (var (time, y) in timeline)
            {
                // The small tolerance absorbs rounding in the summed frame times, which could
                // otherwise cost one extra frame.
                harness.StepUntil(() => harness.Runtime.Time.Time - start >= loopStart + time - 1e-4);
                Assert.Equal(y, glasses.LocalPosition.Y, 1);
            }
        }
    }

    [Fact]
    public void Sequence_entries_play_after_each_other_together_and_at_set_times()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.1f);
        var target = NewTransform();
        var log = new List<string>();
        var start = harness.Runtime.Time.Time;
        // The joined move shares the first second with the appended one, and the interval puts the
        // callback at 1.5 s. Insert takes a time from the sequence's start, so the scale runs from
        // 2 s to 3 s and stretches the whole to 3 s.
        var sequence = Tweens.Sequence()
            .Append(target.DoMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(target.DoMoveZ(2f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback at {harness.Runtime.Time.Time - start:F1}"))
            .Insert(2f, target.DoScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("scaled")))
            .OnComplete(() => log.Add("sequence"));

        harness.Step(5);
        Assert.Equal(new Vector3(0.5f, 0f, 1f), target.Position);
        harness.Step(10);
        Assert.Equal(new Vector3(1f, 0f, 2f), target.Position);
        Assert.Equal(["callback at 1.5"], log);
        // At 1.5 s the inserted scale has not begun, so the target keeps its original size.
        Assert.Equal(1f, target.LocalScale.X);
        harness.Step(10);
        // 2.5 s is the middle of the scale from 1 to 3.
        Assert.Equal(2f, target.LocalScale.X, 3);
        harness.Step(10);
        // The inserted tween reports its completion before the sequence that contains it.
        Assert.Equal(["callback at 1.5", "scaled", "sequence"], log);
        Assert.Equal(Vector3.One * 3f, target.LocalScale);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// Yaw is sampled at each quarter of the turn. Fast takes the short way, so 350 to 10 passes
    /// through 0 in a 20 degree turn. FastBeyond360 turns the full 500 degrees, reading 375 as 15
    /// and 500 as 140. LocalAxisAdd treats 40 as an amount to add, ending at 390, which is 30.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, new[] { 355f, 0f, 5f, 10f })]
    [InlineData(RotateMode.Fast, 10f, 350f, new[] { 5f, 0f, 355f, 350f })]
    [InlineData(RotateMode.FastBeyond360, 0f, 500f, new[] { 125f, 250f, 15f, 140f })]
    [InlineData(RotateMode.LocalAxisAdd, 350f, 40f, new[] { 0f, 10f, 20f, 30f })]
    public void Rotation_modes_take_the_expected_way(RotateMode mode, float startYaw, float endYaw, float[] quarterYaws)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var target = NewTransform();
        target.LocalEulerAngles = new Vector3(0f, startYaw, 0f);
        target.DoLocalRotate(new Vector3(0f, endYaw, 0f), 1f, mode).SetEase(Ease.Linear);

        foreach (var expected in quarterYaws)
        {
            harness.Step(5);
            // DeltaAngle measures around the circle, so 359.99 counts as close to 0 where a plain
            // subtraction would not.
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(target.LocalEulerAngles.Y, expected)), 0f, 0.05f);
        }
    }

    [Fact]
    public void A_shortest_path_rotation_looping_incrementally_keeps_turning_by_the_same_angle()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var end = NewTransform();
        end.DoLocalRotate(new Vector3(0f, 90f, 0f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // Ten frames are one loop of 90 degrees. The fourth loop ends at 360, read as 0, and the
        // fifth goes on to 90 instead of turning back.
        foreach (var expected in new[] { 90f, 180f, 270f, 0f, 90f })
        {
            harness.Step(10);
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(end.LocalEulerAngles.Y, expected)), 0f, 0.05f);
        }
    }

    /// <summary>
    /// Height is counted from the starting Y of 1. One jump peaks at half time; with two jumps, a
    /// quarter of the time is the first peak and half time is the touchdown between them, while X
    /// advances evenly throughout.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 2f, 3f)]
    [InlineData(2, 0.25f, 1f, 3f)]
    [InlineData(2, 0.5f, 2f, 0f)]
    public void A_jump_rises_by_its_height_and_ends_on_its_target(int jumps, float at, float expectedX, float expectedHeight)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.05f);
        var ball = NewTransform(new Vector3(0f, 1f, 0f));
        var landed = false;
        ball.DoJump(new Vector3(4f, 1f, 2f), 3f, jumps, 1f).SetEase(Ease.Linear).OnComplete(() => landed = true);

        harness.StepSeconds(at);
        Assert.Equal(expectedX, ball.Position.X, 3);
        Assert.Equal(1f + expectedHeight, ball.Position.Y, 3);

        harness.StepSeconds(1f - at);
        Assert.True(landed);
        Assert.Equal(new Vector3(4f, 1f, 2f), ball.Position);
    }

    [Fact]
    public void A_real_time_tween_advances_while_the_time_scale_is_zero_and_a_game_time_one_does_not()
    {
        using var harness = new EngineHarness(_ => { });
        var realTime = NewTransform();
        var gameTime = NewTransform();
        // Passing true to SetUpdate puts this tween on real time; the other one stays on game
        // time.
        realTime.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var frozen = gameTime.DoMoveX(10f, 1f).SetEase(Ease.Linear);
        harness.Runtime.Time.TimeScale = 0f;

        harness.Step(60);

        Assert.Equal(10f, realTime.Position.X);
        Assert.Equal(0f, gameTime.Position.X);
        // A frozen tween is waiting, not finished or dead, so it can go on when the scale rises
        // again.
        Assert.True(frozen.IsPlaying);
    }

    [Fact]
    public void Destroying_a_target_object_kills_its_tweens_without_completing_them()
    {
        using var harness = new EngineHarness(_ => { });
        var target = NewTransform();
        var holder = new GameObject("Holder");
        var value = 0f;
        var log = new List<string>();
        var move = target.DoMoveX(5f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("killed"));
        // A getter and setter pair names no object the tween could follow, so SetLink ties its
        // life to the holder.
        var linked = Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(holder);
        var sequence = Tweens.Sequence().Append(target.DoScale(2f, 5f));
        harness.Step(10);

        EngineObject.Destroy(target.GameObject);
        EngineObject.Destroy(holder);
        // Gives the engine frames to carry out the destruction before the value is noted. Both
        // one-second tweens would run to their ends in the 60 frames that follow if they were
        // still alive.
        harness.Step(2);
        var frozenValue = value;
        harness.Step(60);

        Assert.False(move.IsActive);
        Assert.False(linked.IsActive);
        Assert.True(sequence.IsActive, "a sequence is linked to its own target only");
        Assert.Equal(["killed"], log);
        Assert.Equal(frozenValue, value);
    }

    [Fact]
    public void Handles_of_finished_tweens_stay_inert_when_their_pooled_core_is_reused()
    {
        using var harness = new EngineHarness(_ => { });
        var first = NewTransform();
        var old = first.DoMoveX(1f, 0.1f);
        harness.Step(10);
        Assert.False(old.IsActive);

        var second = NewTransform();
        var reused = second.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        // These calls go through the old handle while its core already serves the second tween.
        // They must do nothing; otherwise the second tween would die at its start or gain loops.
        old.Kill();
        old.SetLoops(5);
        harness.Step(60);

        // Guards the test itself: without a shared core the calls above would prove nothing.
        Assert.True(reused.Core == old.Core, "the finished core is recycled");
        Assert.Equal(1f, second.Position.X);
    }

    [Fact]
    public void Delays_pauses_restarts_and_kills_control_a_tween()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.1f);
        var target = NewTransform();
        // Turning auto-kill off keeps the tween usable after it completes, which the Restart below
        // depends on.
        var tween = target.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);

        harness.Step(5);
        Assert.Equal(0f, target.Position.X);
        harness.Step(5);
        // Ten frames make 1 s, of which 0.5 s went to the delay, so the move is half done.
        Assert.Equal(0.5f, target.Position.X, 3);
        tween.Pause();
        harness.Step(5);
        Assert.Equal(0.5f, target.Position.X, 3);
        tween.Play();
        harness.Step(10);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, target.Position.X);

        // Puts the target back to its start at once, before any frame runs. With the delay
        // skipped, three frames then bring it to 0.3.
        tween.Restart(includeDelay: false);
        Assert.Equal(0f, target.Position.X);
        harness.Step(3);
        Assert.Equal(0.3f, target.Position.X, 3);
        // Completing on kill jumps to the end value first and lets the tween die afterwards.
        tween.Kill(complete: true);
        Assert.Equal(1f, target.Position.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Value_tweens_drive_any_value_through_a_getter_and_a_setter()
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.1f);
        var fill = 0.2f;
        var anchor = new Vector2(-100f, 0f);
        var color = Color.Black;
        var rotation = Quaternion.Identity;
        Tweens.To(() => fill, v => fill = v, 1f, 1f).SetEase(Ease.Linear);
        // Relative means the given value is added to the start: (-100, 0) + (50, 10) = (-50, 10).
        // It keeps the default ease, so it is checked only at the end.
        Tweens.To(() => anchor, v => anchor = v, new Vector2(50f, 10f), 1f).SetRelative();
        Tweens.To(() => color, v => color = v, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => rotation, v => rotation = v, QuaternionUtil.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);

        harness.Step(5);
        // Halfway from 0.2 to 1 is 0.6: the start is taken from the getter, not assumed to be
        // zero.
        Assert.Equal(0.6f, fill, 4);
        Assert.Equal(0.5f, color.G, 4);
        Assert.Equal(45f, QuaternionUtil.ToEuler(rotation).Y, 2);
        harness.Step(5);
        Assert.Equal(1f, fill);
        Assert.Equal(new Vector2(-50f, 10f), anchor);
        Assert.Equal(Color.White, color);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Runs over the enum itself, so an ease added later is checked without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
        }
        // Out-back gives about 1.08 at 0.7, which means callers of Evaluate cannot rely on results
        // staying between 0 and 1.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f, "out-back overshoots");
        Assert.True(EaseFunctions.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        using var harness = new EngineHarness(_ => { });
        var a = NewTransform();
        var b = NewTransform();
        // Throws from its update callback and is created before the second tween, so an exception
        // that escaped would keep that one from advancing.
        a.DoMoveX(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.DoMoveX(1f, 0.5f);

        harness.Step(40);

        Assert.Equal(1f, b.Position.X);
        Assert.Contains(harness.Errors, e => e.Text.Contains("boom"));
    }
}
