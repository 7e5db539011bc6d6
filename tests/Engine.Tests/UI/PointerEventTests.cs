/*
 * Drives a scripted pointer over UI objects and checks which pointer events reach them and in what
 * order. Recorder components write into one shared journal, so the order of events across several
 * objects can be compared as a single list. Press, MoveTo and Release from UITestScene run one
 * frame per call, and the expected journals depend on that. The button test uses no recorder; it
 * counts clicks and reads the harness's error list.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>Writes every pointer event it gets, and sums the drag movements.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Area replaces this list with the test's own, so entries from several recorders
        /// interleave in the order they arrive.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public Vector2 DragSum { get; private set; }

        public int Drags { get; private set; }

        public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.Down");

        public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.Up");

        public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.Click");

        public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}.Enter");

        public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}.Exit");

        public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}.BeginDrag@{e.PressPosition}");

        /// <summary>
        /// The sum and the count grow on each call, but a run of drags leaves one journal entry. A
        /// new entry is written only if the last one does not end in ".Drag"; "A.BeginDrag@..." and
        /// "A.EndDrag" do not, so they never hide a first drag.
        /// </summary>
        public void OnDrag(PointerEventData e)
        {
            DragSum += e.Delta;
            Drags++;
            if (Journal.Count == 0 || !Journal[^1].EndsWith(".Drag", StringComparison.Ordinal))
                Journal.Add($"{Name}.Drag");
        }

        public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}.EndDrag");
    }

    private static Recorder Area(UITestScene ui, string name, Vector2 center, Vector2 size, List<string> journal)
    {
        var recorder = ui.Box(name, center, size).AddComponent<Recorder>();
        recorder.Journal = journal;
        return recorder;
    }

    [Fact]
    public void A_drag_delivers_begin_then_drags_whose_movements_add_up_to_the_pointer_path_then_end()
    {
        using var ui = new UITestScene();
        var journal = new List<string>();
        // The box covers the whole 1080 × 1920 canvas, so the pointer stays inside it and the
        // journal holds one Enter and no Exit.
        var steering = Area(ui, "Steering", new Vector2(540f, 960f), new Vector2(1080f, 1920f), journal);
        var press = new Vector2(100.25f, 300.5f);
        ui.MoveTo(press);
        ui.Press(press);

        // Small steps under the drag threshold, then uneven moves back and forth, the last in the release frame.
        Vector2[] path = [new(103f, 302f), new(106.5f, 299f), new(140.75f, 310f), new(120f, 420.125f), new(121f, 420.125f), new(60.5f, 380f)];
        foreach (var point in path)
            ui.MoveTo(point);
        var release = new Vector2(75.125f, 390.5f);
        ui.Release(release);

        // The movement made before the drag began must be part of the first delta, or the sum
        // would fall short of release - press = (-25.125, 90). The coordinates are multiples of
        // 1/8, which floats hold exactly, so plain equality works.
        Assert.Equal(release - press, steering.DragSum);
        // Seven frames move the pointer after the press. The first two moves stay under the
        // threshold, which leaves four moves and the release frame.
        Assert.Equal(5, steering.Drags);
        Assert.Equal(["Steering.Enter", "Steering.Down", $"Steering.BeginDrag@{press}", "Steering.Drag", "Steering.Up", "Steering.EndDrag"], journal);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_object()
    {
        using var ui = new UITestScene();
        var journal = new List<string>();
        Area(ui, "A", new Vector2(300f, 960f), new Vector2(200f, 200f), journal);
        Area(ui, "B", new Vector2(780f, 960f), new Vector2(200f, 200f), journal);
        var a = ui.ToScreen(new Vector2(300f, 960f));
        var b = ui.ToScreen(new Vector2(780f, 960f));
        ui.MoveTo(a);

        ui.Press(a);
        // The pointer jumps to B and is released in one frame, yet that frame still delivers a
        // full drag to A, the pressed object, before its Up.
        ui.Release(b);
        Assert.DoesNotContain(journal, e => e.EndsWith(".Click", StringComparison.Ordinal));
        Assert.Equal(["A.Enter", "A.Down", "A.Exit", "B.Enter", "A.BeginDrag@" + a, "A.Drag", "A.Up", "A.EndDrag"], journal);

        // Clearing keeps the same list instance, which both recorders still hold. The pointer
        // already rests on B, so the next press brings no Enter.
        journal.Clear();
        ui.Press(b);
        // A shift of (3, 2) pixels is about 3.6 long and stays under the drag threshold, so the
        // release still counts as a click.
        ui.MoveTo(b + new Vector2(3f, 2f));
        ui.Release(b + new Vector2(3f, 2f));
        // The tap moves, presses and releases within the single step that follows, so Exit, Enter,
        // Down, Up and Click all come from one frame.
        ui.Harness.Input.Tap(a);
        ui.Step();
        Assert.Equal(["B.Down", "B.Up", "B.Click", "B.Exit", "A.Enter", "A.Down", "A.Up", "A.Click"], journal);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_its_handlers_failing_does_not_stop_the_frame()
    {
        using var ui = new UITestScene();
        var clicks = 0;
        var button = UIBuilder.CreateButton(ui.Root, "Play", "PLAY", onClick: () => clicks++);
        button.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(560f, 170f));
        // Added after the counting listener. Its exception has to end up in the harness's errors
        // instead of escaping from ui.Click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        var point = ui.ToScreen(new Vector2(540f, 960f));

        ui.Click(point);
        button.Interactable = false;
        ui.Click(point);
        button.Interactable = true;
        // The button's own flag is true again here, so only the group on the same object can block
        // the third click and give the Disabled state.
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Click(point);

        Assert.Equal(1, clicks);
        Assert.Contains(ui.Harness.Errors, e => e.Text.Contains("broken listener", StringComparison.Ordinal));
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }
}
