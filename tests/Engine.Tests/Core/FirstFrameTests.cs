using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class FirstFrameTests
{
    /// <summary>Stands in for the renderer: notes each frame's end-of-frame work (where a window draws and shows the frame).</summary>
    private sealed class FrameEnds(List<string> journal) : EngineSystem
    {
        protected internal override void EndFrame() => journal.Add($"drawn {Runtime.Time.FrameCount}");
    }

    [Fact]
    public void The_first_frame_is_reported_once_after_its_drawing_and_late_handlers_are_never_called()
    {
        var journal = new List<string>();
        using var harness = new EngineHarness();
        harness.Runtime.AddSystem(new FrameEnds(journal));
        harness.Runtime.FirstFrameEnded += () => journal.Add("first frame ended");
        harness.Runtime.FirstFrameEnded += () => journal.Add("second handler");

        harness.Step(3);
        // Two more frames follow, so this handler would get its chance to run; its line must be
        // missing from the journal.
        harness.Runtime.FirstFrameEnded += () => journal.Add("added after the first frame");
        harness.Step(2);

        Assert.Equal(["drawn 1", "first frame ended", "second handler", "drawn 2", "drawn 3", "drawn 4", "drawn 5"], journal);
    }
}
