/*
 * Pins down when the engine calls a component's lifecycle methods and what ends an object's life.
 * The tests build small object trees in a headless harness, step it by frames or seconds, and
 * compare what the components wrote or counted. Recorder gives the order of calls through a
 * journal that several components can share, Ticker shows who is still being updated, and Throwing
 * breaks its own update on purpose.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has a list from the start, because Awake can run before a test gets the chance to assign
        /// a shared one.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        protected override void Awake() => Journal.Add($"{Name}.Awake");

        protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");

        protected override void Start() => Journal.Add($"{Name}.Start");

        protected override void Update() => Journal.Add($"{Name}.Update");

        protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");

        protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
    }

    /// <summary>Counts its updates; used to see who keeps running.</summary>
    private sealed class Ticker : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    [Fact]
    public void All_first_startup_phases_run_before_any_start_and_start_before_first_update()
    {
        var journal = new List<string>();
        // Building inside the callback puts off the startup calls: Journal is assigned after
        // AddComponent returns, yet A.Awake still lands in the shared list.
        using var harness = new EngineHarness(_ =>
        {
            new GameObject("A").AddComponent<Recorder>().Journal = journal;
            var b = new GameObject("B");
            b.AddComponent<Recorder>().Journal = journal;
            new GameObject("C", b.Transform).AddComponent<Recorder>().Journal = journal;
        });

        // Three objects with four calls each give the 12 entries. No Step is called here, so the
        // harness has already run a frame while being constructed; Take(12) ignores whatever comes
        // after the first round.
        Assert.Equal(
            ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable", "A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update"],
            journal.Take(12));
    }

    [Fact]
    public void An_object_created_during_play_awakes_at_once_and_starts_before_its_first_update()
    {
        using var harness = new EngineHarness(_ => { });
        var template = harness.Runtime.Content.CreateTemplateObject("Late");
        template.AddComponent<Recorder>();
        // Read with no step in between, so Awake and OnEnable must both have run inside
        // Instantiate, while Start waits for the next frame.
        var journal = EngineObject.Instantiate(template).GetComponent<Recorder>()!.Journal;
        Assert.Equal(["Late.Awake", "Late.OnEnable"], journal);

        harness.Step();
        Assert.Equal(["Late.Awake", "Late.OnEnable", "Late.Start", "Late.Update"], journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_object_then_reads_as_missing()
    {
        var journal = new List<string>();
        using var harness = new EngineHarness(_ => { });
        var go = new GameObject("A");
        var recorder = go.AddComponent<Recorder>();
        recorder.Journal = journal;
        var child = new GameObject("Child", go.Transform);
        harness.Step();

        EngineObject.Destroy(go);
        // Destroy has only marked the object: until the frame ends it compares as present and its
        // components can still be fetched.
        Assert.False(go == null);
        Assert.NotNull(go.GetComponent<Recorder>());

        harness.Step();
        // The variable still holds its reference, so the comparison must go through the engine's
        // own equality, which reports a destroyed object as null. The component and the child go
        // the same way along with their object.
        Assert.True(go == null);
        Assert.True(recorder == null);
        Assert.True(child == null);
        // TakeLast(2) skips the entries of the earlier frames; disabling has to come before
        // destroying.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], journal.TakeLast(2));
        Assert.Empty(harness.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_game_time()
    {
        using var harness = new EngineHarness(_ => { });
        var go = new GameObject("Doomed");
        EngineObject.Destroy(go, 0.5f);
        // 0.45 s is short of the 0.5 s delay and the next 0.1 s brings it to 0.55 s. The margin of
        // 0.05 s on both sides keeps the length of a single frame from deciding the result.
        harness.StepSeconds(0.45f);
        Assert.False(go == null);
        harness.StepSeconds(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake_or_start()
    {
        var journal = new List<string>();
        using var harness = new EngineHarness(_ => { });
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        child.AddComponent<Recorder>().Journal = journal;
        harness.Step();
        // Drops the startup entries, so a second Awake or Start would stand out in the final
        // comparison.
        journal.Clear();

        parent.SetActive(false);
        // Only the parent's switch was turned. The child keeps its own ActiveSelf and becomes
        // inactive through the hierarchy.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // This frame must add nothing: the single C.Update in the result belongs to the step after
        // reactivation.
        harness.Step();
        parent.SetActive(true);
        harness.Step();

        Assert.Equal(["C.OnDisable", "C.OnEnable", "C.Update"], journal);
    }

    [Fact]
    public void Objects_kept_across_a_scene_change_keep_running_and_the_others_are_gone()
    {
        using var harness = new EngineHarness(_ => { });
        var keeper = new GameObject("Keeper").AddComponent<Ticker>();
        EngineObject.DontDestroyOnLoad(keeper.GameObject);
        var local = new GameObject("Local").AddComponent<Ticker>();
        harness.Step(3);

        harness.LoadScene("Next", _ => new GameObject("Fresh"));
        // Taken after the load, so that frames run by LoadScene itself cannot upset the count of
        // five.
        var before = keeper.Updates;
        harness.Step(5);

        Assert.True(local == null);
        Assert.Equal(before + 5, keeper.Updates);
        Assert.Equal("Next", harness.ActiveScene.Name);
        Assert.Same(keeper.GameObject, GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("Fresh"));
    }

    [Fact]
    public void A_throwing_component_is_logged_and_does_not_stop_the_others()
    {
        using var harness = new EngineHarness(_ => { });
        // Created ahead of the good component, so its exception comes first in the frame and would
        // cut off the other update if it escaped.
        new GameObject("Bad").AddComponent<Throwing>();
        var good = new GameObject("Good").AddComponent<Ticker>();
        harness.Step(2);

        Assert.Equal(2, good.Updates);
        Assert.Contains(harness.Errors, l => l.Text.Contains("Throwing.Update on 'Bad' threw", StringComparison.Ordinal));
    }

    private sealed class Throwing : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Finding_objects_sees_active_enabled_components_of_the_loaded_scenes()
    {
        using var harness = new EngineHarness(_ => { });
        var a = new GameObject("A").AddComponent<Ticker>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Ticker>();
        hidden.SetActive(false);

        // Both tickers exist, but the hidden one sits on an inactive object: the plain searches
        // give 1 result, and includeInactive gives 2.
        Assert.Same(a, EngineObject.FindObjectOfType<Ticker>());
        Assert.Single(EngineObject.FindObjectsOfType<Ticker>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Ticker>(includeInactive: true).Length);
        Assert.Null(GameObject.Find("Hidden"));
    }
}
