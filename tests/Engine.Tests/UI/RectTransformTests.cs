/*
 * Checks that anchors, pivots, offsets and scale give the right world rectangles, on several
 * screen sizes and after resizing, copying and reparenting. Layout values are in canvas units,
 * while WorldRect is in screen pixels, so expected values are multiplied by the canvas scale.
 * SetAnchor puts the pivot at the anchor point too, so its offset runs from the parent's anchor to
 * the same point of the rectangle. Several tests use a 1080 × 1920 screen, where the scale is 1
 * and both units agree.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// X and Y are the left and bottom edges. Comparing to three decimals absorbs float rounding
    /// from fractional canvas scales.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    // Portrait screens scale the 1080 × 1920 canvas evenly; a wide window matches the height, so the canvas gets wider.
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void Anchors_and_pivots_place_rectangles_on_any_screen(int width, int height, float scale)
    {
        using var ui = new UITestScene(width, height);
        // Top-right badge: 200 × 100 units, 20 in from the right and 30 down from the top.
        var badge = UIBuilder.CreateRect(ui.Root, "Badge");
        // With anchors and pivot all at the top-right, the anchored position is the offset between
        // the two top-right corners, so moving inwards takes negative values.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(200f, 100f);
        badge.AnchoredPosition = new Vector2(-20f, -30f);
        // Bottom bar stretched across the width, 40 units in from each side, 150 tall.
        var bar = UIBuilder.CreateRect(ui.Root, "Bar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        // On an axis where the anchors differ, the size is added to the distance between them:
        // 1080 - 80 = 1000 units wide on a portrait screen. On the other axis the anchors
        // coincide, so 150 is the height itself.
        bar.SizeDelta = new Vector2(-80f, 150f);
        bar.AnchoredPosition = new Vector2(0f, 60f);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // The left edge is 20 + 200 = 220 units from the right side and the bottom edge 30 + 100 =
        // 130 below the top. At 540 × 960 that gives (430, 895) with a size of 100 × 50 pixels.
        AssertRect(new Rect(width - 220f * scale, height - 130f * scale, 200f * scale, 100f * scale), badge.WorldRect);
        AssertRect(new Rect(40f * scale, 60f * scale, width - 80f * scale, 150f * scale), bar.WorldRect);
        Assert.Equal(width / scale - 80f, bar.Rect.Width, 2);
    }

    [Fact]
    public void Resizing_the_window_moves_anchored_rectangles_with_their_anchors()
    {
        using var ui = new UITestScene(540, 960);
        var panel = UIBuilder.CreateRect(ui.Root, "Panel");
        panel.StretchToParent(50f);
        var button = UIBuilder.CreateRect(panel, "Button");
        // The button hangs on the panel, not the canvas: its bottom edge is 40 above the panel's,
        // which is itself 50 up, hence the 90 expected below.
        button.SetAnchor(new Vector2(0.5f, 0f), new Vector2(400f, 120f), new Vector2(0f, 40f));
        ui.Step();

        // The new size is set on the running game, and the step after it lets the canvas take a
        // new scale before the rectangles are read.
        ui.Harness.Runtime.Screen.Width = 1280;
        ui.Harness.Runtime.Screen.Height = 720;
        ui.Step();

        // Height match: scale 720 / 1920 = 0.375; the canvas is 3413.33 units wide.
        AssertRect(new Rect(50f * 0.375f, 50f * 0.375f, 1280f - 100f * 0.375f, 720f - 100f * 0.375f), panel.WorldRect);
        AssertRect(new Rect(640f - 200f * 0.375f, 90f * 0.375f, 400f * 0.375f, 120f * 0.375f), button.WorldRect);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right_and_follow_scale()
    {
        using var ui = new UITestScene(1080, 1920);
        var rect = UIBuilder.CreateRect(ui.Root, "Card");
        rect.SetAnchor(new Vector2(0.5f), new Vector2(200f, 100f));
        // Scaling works around the centred pivot: 200 × 100 becomes 400 × 200 around (540, 960),
        // so x runs from 340 to 740 and y from 860 to 1060.
        rect.LocalScale = new Vector3(2f, 2f, 1f);
        var corners = new Vector3[4];

        rect.GetWorldCorners(corners);

        Assert.Equal(new Vector3(340f, 860f, 0f), corners[0]);
        Assert.Equal(new Vector3(340f, 1060f, 0f), corners[1]);
        Assert.Equal(new Vector3(740f, 1060f, 0f), corners[2]);
        Assert.Equal(new Vector3(740f, 860f, 0f), corners[3]);
    }

    [Fact]
    public void Moving_the_local_position_is_kept_as_the_anchored_position()
    {
        using var ui = new UITestScene(1080, 1920);
        var cloud = UIBuilder.CreateRect(ui.Root, "Cloud");
        cloud.SetAnchor(new Vector2(1f, 0.5f), new Vector2(100f, 100f), new Vector2(-100f, 0f));
        var home = cloud.LocalPosition;

        // Only the local position is written; the anchored position has to follow it, -100 - 391 =
        // -491.
        cloud.LocalPosition = home + new Vector3(-391f, 0f, 0f);

        Assert.Equal(new Vector2(-491f, 0f), cloud.AnchoredPosition);
        ui.Harness.Runtime.Screen.Width = 540;
        ui.Harness.Runtime.Screen.Height = 960;
        // After the resize the canvas scale is 0.5. A local position kept as a fixed number would
        // lose its distance to the right edge, so the anchored value is what must survive.
        ui.Step();
        Assert.Equal(new Vector2(-491f, 0f), cloud.AnchoredPosition);
        // The right edge is 491 units from the screen's right side and the centre another 50, so
        // 541 × 0.5 = 270.5 pixels, which puts the centre at 269.5.
        Assert.Equal(540f - 541f * 0.5f, cloud.WorldRect.Center.X, 3);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_anchors_under_a_new_parent()
    {
        using var ui = new UITestScene(1080, 1920);
        var row = UIBuilder.CreateRect(ui.Root, "Row");
        row.SetAnchor(new Vector2(0.5f, 1f), new Vector2(600f, 200f), new Vector2(0f, -100f));
        var card = UIBuilder.CreateImage(ui.Root, "Card", null, Color.Red);
        card.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(100f, 150f), new Vector2(10f, -20f));

        var copy = EngineObject.Instantiate(card, row);
        ui.Step();

        Assert.Equal(new Vector2(10f, -20f), copy.RectTransform.AnchoredPosition);
        Assert.Equal(card.RectTransform.AnchorMin, copy.RectTransform.AnchorMin);
        // The row's top-left corner is at (240, 1820). The copy starts 10 to the right and 20 down
        // from it and is 150 tall, so its bottom-left corner is (250, 1650).
        AssertRect(new Rect(240f + 10f, 1920f - 100f - 20f - 150f, 100f, 150f), copy.RectTransform.WorldRect);
    }

    [Fact]
    public void Rectangles_are_right_while_a_scene_is_still_being_composed()
    {
        Rect during = default;
        using var harness = new Rollway.Engine.Testing.EngineHarness(_ =>
        {
            var canvas = UIBuilder.CreateCanvas();
            var bar = UIBuilder.CreateRect(canvas.Transform, "Bar");
            bar.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1080f, 200f));
            // Read inside the composing callback, before the test has stepped a frame, so the
            // rectangle must be correct without waiting for a layout pass.
            during = bar.WorldRect;
        });

        Assert.Equal(new Rect(0f, 860f, 540f, 100f), during);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_position_as_asked()
    {
        using var ui = new UITestScene(1080, 1920);
        var left = UIBuilder.CreateRect(ui.Root, "Left");
        left.SetAnchor(Vector2.Zero, new Vector2(400f, 400f), new Vector2(100f, 100f));
        var right = UIBuilder.CreateRect(ui.Root, "Right");
        right.SetAnchor(Vector2.One, new Vector2(400f, 400f), new Vector2(-100f, -100f));
        var coin = UIBuilder.CreateRect(left, "Coin");
        coin.SetAnchor(new Vector2(0.5f), new Vector2(50f, 50f), new Vector2(10f, 20f));
        var before = coin.WorldRect;

        // Keeping the world place forces a new anchored position: the coin's centre (310, 320)
        // measured from the right box's centre (780, 1620) gives (-470, -1300).
        coin.SetParent(right, worldPositionStays: true);
        Assert.Equal(before, coin.WorldRect);

        var anchored = coin.AnchoredPosition;
        // This time the anchored position is kept, so the coin does not return to its first place;
        // its centre lands at (300 - 470, 300 - 1300) = (-170, -1000).
        coin.SetParent(left, worldPositionStays: false);
        ui.Step();
        Assert.Equal(anchored, coin.AnchoredPosition);
        Assert.Equal(left.WorldRect.Center + anchored, coin.WorldRect.Center);
    }
}
