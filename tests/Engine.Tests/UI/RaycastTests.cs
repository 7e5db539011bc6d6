/*
 * Checks which UI objects a screen point hits, in which order, and who gets the click when several
 * overlap. Two tests ask RaycastAll directly, while the third clicks through the pointer input and
 * watches a button's listener. Points are written in canvas units and go through ToScreen, because
 * the event system works in screen pixels.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class RaycastTests
{
    [Fact]
    public void Objects_under_a_point_are_listed_front_to_back_across_canvases_and_siblings()
    {
        using var ui = new UITestScene();
        var back = ui.Box("Back", new Vector2(540f, 960f), new Vector2(600f, 600f));
        // Box measures from its parent's bottom-left corner, so (300, 300) is the middle of the
        // 600 × 600 parent. That corner lies at (240, 660) on the canvas, which puts the child's
        // centre at (540, 960), under the tested point.
        var child = ui.Box("BackChild", new Vector2(300f, 300f), new Vector2(200f, 200f), back.Transform);
        var front = ui.Box("Front", new Vector2(540f, 960f), new Vector2(300f, 300f));
        var text = UIBuilder.CreateLabel(ui.Root, "Caption", "over everything");
        // The label spans the whole canvas and comes after the boxes, yet it must not appear in
        // the hits, since a label is no raycast target.
        text.RectTransform.SetAnchor(Vector2.Zero, new Vector2(1080f, 1920f));
        var popupCanvas = UIBuilder.CreateCanvas("Popup", sortOrder: 5);
        var popup = UIBuilder.CreateImage(popupCanvas.Transform, "Popup", null, Color.White);
        popup.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(100f, 100f));
        // As the last sibling it would come before Front if it were active, so its absence from
        // the hits shows that inactive objects are skipped.
        var hidden = ui.Box("Hidden", new Vector2(540f, 960f), new Vector2(900f, 900f));
        hidden.GameObject.SetActive(false);
        ui.Step();

        var hits = ui.Events.RaycastAll(ui.ToScreen(new Vector2(540f, 960f)));

        Assert.Equal(["Popup", "Front", "BackChild", "Back"], hits.Select(h => h.GameObject!.Name));
        Assert.Equal([0, 1, 2, 3], hits.Select(h => h.Depth));
        Assert.Same(child, hits[2].Graphic);
        // At x = 820 only Back is hit: it spans 240 to 840, while Front ends at 690 and BackChild
        // at 640.
        Assert.Equal(["Back"], ui.Events.RaycastAll(ui.ToScreen(new Vector2(540f + 280f, 960f))).Select(h => h.GameObject!.Name));
        // Only the caption covers this point, so the list is empty rather than null.
        Assert.Empty(ui.Events.RaycastAll(ui.ToScreen(new Vector2(100f, 100f))));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        using var ui = new UITestScene();
        ui.Box("Back", new Vector2(540f, 960f), new Vector2(600f, 600f));
        var overlay = ui.Box("Overlay", new Vector2(540f, 960f), new Vector2(600f, 600f));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        // The overlay has the same rectangle as Back and lies in front of it, so without this
        // setting it would be listed first.
        group.BlocksRaycasts = false;
        ui.Step();

        Assert.Equal(["Back"], ui.Events.RaycastAll(ui.ToScreen(new Vector2(540f, 960f))).Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void A_pointer_target_in_front_takes_the_click_and_the_button_behind_gets_nothing()
    {
        using var ui = new UITestScene();
        var clicks = new List<string>();
        var behind = UIBuilder.CreateButton(ui.Root, "Behind", "Behind", onClick: () => clicks.Add("Behind"));
        behind.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(600f, 200f));
        var point = ui.ToScreen(new Vector2(540f, 960f));

        ui.Click(point);
        Assert.Equal(["Behind"], clicks);
        Assert.True(SetPointerAndAsk(ui, point));

        // A label over the button is not a pointer target and does not block it...
        var caption = UIBuilder.CreateLabel(ui.Root, "Caption", "Tap!");
        caption.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(800f, 400f));
        ui.Click(point);
        Assert.Equal(["Behind", "Behind"], clicks);

        // ...but an image over it is, and takes the click.
        var curtain = ui.Box("Curtain", new Vector2(540f, 960f), new Vector2(800f, 400f));
        ui.Click(point);
        Assert.Equal(["Behind", "Behind"], clicks);
        // The curtain stays visible in front; switching off its raycast target alone lets the next
        // click reach the button.
        curtain.RaycastTarget = false;
        ui.Click(point);
        Assert.Equal(["Behind", "Behind", "Behind"], clicks);
        Assert.False(SetPointerAndAsk(ui, ui.ToScreen(new Vector2(50f, 50f))));
    }

    /// <summary>
    /// IsPointerOverGameObject takes no position, so the pointer is moved and one frame run before
    /// asking.
    /// </summary>
    private static bool SetPointerAndAsk(UITestScene ui, Vector2 point)
    {
        ui.MoveTo(point);
        return ui.Events.IsPointerOverGameObject();
    }
}
