/*
 * Covers the loading of scenes in the background, from registration by name to the switch of the
 * active scene. A load builds the new scene, lets the systems prepare it, then stays at progress
 * 0.9 while AllowSceneActivation is false; once that is allowed, the next step activates the scene
 * and removes the old one. The tests hold a load at that point to look at the state in between.
 * They share no state, since each makes its own harness and registers its own scenes.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class SceneLoadingTests
{
    [Fact]
    public void Progress_is_held_at_nine_tenths_until_activation_is_allowed_then_the_new_scene_replaces_the_old()
    {
        using var harness = new EngineHarness(_ => new GameObject("Old object"));
        var old = GameObject.Find("Old object")!;
        harness.Runtime.Scenes.Register("Next", _ => new GameObject("New object"));

        var load = harness.Runtime.Scenes.LoadSceneAsync("Next")!;
        // Has to be set before the next step, or the scene could be activated before the held
        // state is checked.
        load.AllowSceneActivation = false;
        harness.Step(30);

        // Thirty frames are far more than this small scene needs, so the load is being held and is
        // not merely slow.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.False(old == null);
        Assert.Equal("Test", harness.ActiveScene.Name);
        Assert.Null(GameObject.Find("New object"));

        load.AllowSceneActivation = true;
        harness.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // The variable still refers to the old object; it reads as null because the scene change
        // destroyed it.
        Assert.True(old == null);
        Assert.Equal("Next", harness.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("New object"));
    }

    [Fact]
    public void Objects_of_a_scene_being_built_do_not_run_until_it_is_activated()
    {
        var awoken = 0;
        using var harness = new EngineHarness(_ => { });
        // OnAwake is assigned only after AddComponent has returned. The count can still reach 1
        // because Awake waits for the activation.
        harness.Runtime.Scenes.Register("Next", _ => new GameObject("Probe").AddComponent<AwakeCounter>().OnAwake = () => awoken++);
        var load = harness.Runtime.Scenes.LoadSceneAsync("Next")!;
        load.AllowSceneActivation = false;
        harness.Step(3);
        Assert.Equal(0, awoken);

        load.AllowSceneActivation = true;
        harness.Step();
        Assert.Equal(1, awoken);
    }

    private sealed class AwakeCounter : Component
    {
        public Action? OnAwake { get; set; }

        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_line_and_no_operation()
    {
        using var harness = new EngineHarness();
        // An unregistered name gives null and not a load that never finishes, so callers must
        // check the result before using it.
        Assert.Null(harness.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains(harness.Errors, l => l.Text.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_composition_in_steps_is_built_one_step_a_frame_with_rising_progress_and_activates_whole()
    {
        using var harness = new EngineHarness(_ => { });
        var built = new List<long>();
        // Pauses after every object, so the loader can spread the four parts over separate frames.
        // The frame number of each part is kept to prove that no two were built in the same one.
        IEnumerable<object?> Steps(Scene scene)
        {
            for (var i = 0; i < 4; i++)
            {
                new GameObject($"Part {i}");
                built.Add(harness.Runtime.Time.FrameCount);
                yield return null;
            }
        }
        harness.Runtime.Scenes.RegisterSteps("Stepped", Steps);
        var load = harness.Runtime.Scenes.LoadSceneAsync("Stepped")!;
        load.AllowSceneActivation = false;

        var progress = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            harness.Step();
            progress.Add(load.Progress);
        }

        Assert.Equal(4, built.Count);
        // If two parts shared a frame, Distinct would drop one number and the counts would differ.
        Assert.Equal(built.Count, built.Distinct().Count());
        // Pairs readings 1 to 4 with their successors, giving three pairs in which the later value
        // must be greater; the readings are shown if one is not.
        Assert.True(progress.Take(4).Zip(progress.Skip(1).Take(3)).All(p => p.Second > p.First), string.Join(", ", progress));
        Assert.True(progress[3] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        // The part has been built by now, but a search by name does not see into a scene that is
        // not yet active.
        Assert.Null(GameObject.Find("Part 0"));

        load.AllowSceneActivation = true;
        harness.Step();
        Assert.Equal("Stepped", harness.ActiveScene.Name);
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotNull(GameObject.Find($"Part {i}")));
    }

    [Fact]
    public void The_systems_prepare_a_scene_once_its_last_step_has_run_before_activation_and_a_failure_there_is_logged_not_fatal()
    {
        using var harness = new EngineHarness(_ => { });
        var probe = harness.Runtime.AddSystem(new PrepareProbe(harness.Runtime));
        // Starts at a value that no frame has, so the later comparison cannot succeed unless the
        // last step really ran.
        var lastStep = -1L;
        IEnumerable<object?> Steps(Scene scene)
        {
            new GameObject("Part");
            yield return null;
            // Code after the last yield runs when the loader asks for a further step and finds the
            // end. PrepareScene is expected in that same frame.
            lastStep = harness.Runtime.Time.FrameCount;
        }
        harness.Runtime.Scenes.RegisterSteps("Stepped", Steps);
        var load = harness.Runtime.Scenes.LoadSceneAsync("Stepped")!;
        load.AllowSceneActivation = false;
        harness.Step(5);

        // Single also proves that the four or so frames spent waiting did not lead to a second
        // preparation.
        var (scene, frame, objects) = Assert.Single(probe.Calls);
        Assert.Equal("Stepped", scene.Name);
        Assert.Equal(lastStep, frame);
        Assert.Equal(["Part"], objects);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal("Test", harness.ActiveScene.Name);
        load.AllowSceneActivation = true;
        harness.Step();
        // The very scene object that was prepared is the one that becomes active, so work done on
        // it in PrepareScene is not lost.
        Assert.Same(scene, harness.ActiveScene);

        probe.Fail = true;
        harness.Runtime.Scenes.LoadScene("Stepped");
        harness.Step(5);
        Assert.Equal(2, probe.Calls.Count);
        Assert.Contains(harness.Errors, l => l.Text.Contains("'Stepped' could not be prepared", StringComparison.Ordinal));
        Assert.Equal("Stepped", harness.ActiveScene.Name);
    }

    private sealed class PrepareProbe(Runtime runtime) : EngineSystem
    {
        public List<(Scene Scene, long Frame, string[] Objects)> Calls { get; } = [];

        public bool Fail { get; set; }

        protected internal override void PrepareScene(Scene scene)
        {
            // Noted before the throw, so a failing call is counted too and the total reaches 2.
            Calls.Add((scene, runtime.Time.FrameCount, [.. scene.RootObjects.Select(o => o.Name)]));
            if (Fail)
                throw new InvalidOperationException("probe failure");
        }
    }
}
