/*
 * Measures the per-frame cost of a menu under a steady drag. Run feeds a scripted pointer into a
 * headless runtime, loads the scene that Build fills and settles it for three frames. It then
 * presses once and never releases, so each measured frame moves a held pointer, steps the host and
 * builds the draw list. The benchmark passes only if those frames allocate exactly nothing.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Bench;

/// <summary>
/// A busy menu screen (panels, buttons, labels, a slider, switches, a row of cards in a layout
/// group, a full-screen drag area) while the pointer drags across it: each frame runs the frame
/// loop (layout, hit tests, pointer events) and builds the draw list the painter submits. The long
/// warm-up lets the JIT finish optimising the per-frame code before measuring.
/// </summary>
public static class UIScreen
{
    private sealed class DragSink : Component, IDragHandler
    {
        public Vector2 Sum { get; private set; }

        /// <summary>
        /// Adds up the movement, so the drag ends in a handler that does a little real work.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Sum += eventData.Delta;
    }

    public static BenchmarkReport Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        // Filled in by the scene callback, since Build runs there; it is used only in the report's
        // title.
        var graphics = 0;
        runtime.Scenes.Register("Menu", _ => graphics = Build());
        runtime.Scenes.LoadScene("Menu");
        var host = new HeadlessHost(runtime);
        host.RunFrames(3);
        var events = EventSystem.For(runtime);
        input.MovePointer(new Vector2(100f, 100f));
        input.PressPointer();
        var frame = 0;
        var (median, p99, bytes) = FrameStats.Measure(() =>
        {
            frame++;
            // The periods differ, so the path repeats only after 1500 frames. At frame 300 x drops
            // from 399 back to 100 while y goes on to 400.
            input.MovePointer(new Vector2(100f + frame % 300, 100f + frame % 500));
            host.Step();
            events.BuildDrawList();
        }, warmupFrames: 5000);
        // Three vertices make a triangle, hence the division by 3 in the title.
        var vertices = events.BuildDrawList().VertexCount;
        return new BenchmarkReport($"UI screen of {graphics} graphics, dragging ({vertices / 3} triangles)",
        [
            ("median frame (events + draw list)", $"{median:F1} µs"),
            ("99th percentile frame", $"{p99:F1} µs"),
            ("allocated per frame (steady state)", $"{bytes:F1} B (target 0)"),
        ], bytes == 0);
    }

    /// <summary>
    /// Lays out the menu and returns how many graphics lie under the canvas, including those the
    /// builder calls add themselves.
    /// </summary>
    private static int Build()
    {
        var canvas = UIBuilder.CreateCanvas();
        // Created before the other elements, so it comes first among the canvas's children; the
        // clear colour keeps it unseen while it takes the drag.
        var area = UIBuilder.CreateImage(canvas.Transform, "Drag Area", null, Color.Clear);
        area.RectTransform.StretchToParent();
        area.AddComponent<DragSink>();
        // CreateCounter returns an element inside the counter, so the anchor is set on its parent.
        UIBuilder.CreateCounter(canvas.Transform, "Coins", null, "1,250").Transform.Parent!.GetComponent<RectTransform>()!
            .SetAnchor(Vector2.One, new Vector2(380f, 110f), new Vector2(-40f, -60f));
        var panel = UIBuilder.CreatePanel(canvas.Transform, "Panel", Color.White);
        panel.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(900f, 1100f));
        UIBuilder.CreateLabel(panel.Transform, "Title", "LEVEL 12", 100f, Color.Black).RectTransform
            .SetAnchor(new Vector2(0.5f, 1f), new Vector2(800f, 160f), new Vector2(0f, -40f));
        UIBuilder.CreateSlider(panel.Transform, "Volume", value: 0.4f).RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(640f, 56f));
        var row = UIBuilder.CreateRect(panel.Transform, "Lives");
        row.SetAnchor(new Vector2(0.5f, 0.7f), new Vector2(800f, 120f));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 20f;
        // Only the size is set, as the layout group places the images: 5 x 100 plus 4 gaps of 20
        // is 580, within the row's 800.
        for (var i = 0; i < 5; i++)
            UIBuilder.CreateImage(row, $"Life {i}", Sprites.Circle(), Color.Red).RectTransform.SizeDelta = new Vector2(100f, 100f);
        // The anchors fall at 0.25, 0.5 and 0.75 of the panel's width.
        for (var i = 0; i < 3; i++)
        {
            UIBuilder.CreateToggle(panel.Transform, $"Switch {i}").RectTransform
                .SetAnchor(new Vector2(0.25f + 0.25f * i, 0.3f), new Vector2(200f, 110f));
        }
        UIBuilder.CreateButton(panel.Transform, "Play", "PLAY").RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, 180f), new Vector2(0f, 60f));
        UIBuilder.CreateButton(canvas.Transform, "Shop", "SHOP").RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(440f, 150f), new Vector2(0f, 100f));
        return canvas.GetComponentsInChildren<Graphic>().Length;
    }
}
