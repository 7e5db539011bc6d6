using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal { get; set; } = [];

        protected override void Awake() => Journal.Add($"{Name}.Awake");

        protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");

        protected override void Start() => Journal.Add($"{Name}.Start");

        protected override void Update() => Journal.Add($"{Name}.Update");

        protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");

        protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
    }

    [Fact]
    public void All_first_startup_phases_run_before_any_start_and_start_before_first_update()
    {
        var journal = new List<string>();
        using var harness = new EngineHarness(_ =>
        {
            new GameObject("A").AddComponent<Recorder>().Journal = journal;
            new GameObject("B").AddComponent<Recorder>().Journal = journal;
        });

        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update"], journal.Take(8));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_object_then_reads_as_missing()
    {
        var journal = new List<string>();
        using var harness = new EngineHarness(_ => { });
        var go = new GameObject("A");
        var recorder = go.AddComponent<Recorder>();
        recorder.Journal = journal;
        harness.Step();

        EngineObject.Destroy(go);
        Assert.False(go == null);
        Assert.NotNull(go.GetComponent<Recorder>());

        harness.Step();
        Assert.True(go == null);
        Assert.True(recorder == null);
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], journal.TakeLast(2));
    }
}
