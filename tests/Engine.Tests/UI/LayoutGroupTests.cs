/*
 * Checks the rectangles that row and column layout groups give their children. Each test builds a
 * parent with a group and some children, steps a frame so that the layout runs, and then compares
 * world rectangles, whose y grows upwards. The scenes are 1080 by 1920, and the parents sit in the
 * lower left corner, so the expected numbers follow directly from padding, spacing and sizes.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void A_row_places_active_children_left_to_right_with_spacing_around_the_alignment()
    {
        using var ui = new UITestScene(1080, 1920);
        var row = UIBuilder.CreateRect(ui.Root, "Lives");
        row.SetAnchor(new Vector2(0f, 0f), new Vector2(500f, 200f));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20f;
        group.Padding = new RectOffset(10f, 10f, 0f, 0f);
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var cards = new RectTransform[4];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = UIBuilder.CreateRect(row, $"Card{i}");
            cards[i].SizeDelta = new Vector2(100f, 80f + 20f * i);
        }
        // Inactive children take up no room. If this card counted, the row would be 460 wide and
        // the first centre would be at 70 instead of 130.
        cards[3].GameObject.SetActive(false);

        ui.Step();

        // Three cards of 100 with two gaps of 20: 340 wide, centred in the 500-wide row.
        Assert.Equal([130f, 250f, 370f], cards[..3].Select(c => MathF.Round(c.WorldRect.Center.X, 3)));
        Assert.All(cards[..3], c => Assert.Equal(100f, c.WorldRect.Center.Y, 3));
        Assert.Equal([80f, 100f, 120f], cards[..3].Select(c => c.WorldRect.Height));
    }

    [Fact]
    public void A_column_controlling_widths_stretches_children_and_stacks_them_from_the_top()
    {
        using var ui = new UITestScene(1080, 1920);
        var column = UIBuilder.CreateRect(ui.Root, "Menu");
        column.SetAnchor(Vector2.Zero, new Vector2(400f, 1000f));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom. The sides leave 360 of the 400 units for the
        // children, and the first child's top lies at 970.
        group.Padding = new RectOffset(20f, 20f, 30f, 0f);
        group.Spacing = 10f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        var first = UIBuilder.CreateRect(column, "Play");
        first.SizeDelta = new Vector2(50f, 100f);
        var second = UIBuilder.CreateRect(column, "Shop");
        second.SizeDelta = new Vector2(50f, 60f);
        // The preferred height replaces the 60 from the size above, so the second child spans 710
        // to 860, 10 below the first.
        second.GameObject.AddComponent<LayoutElement>().PreferredHeight = 150f;

        ui.Step();

        Assert.Equal(new Rect(20f, 1000f - 30f - 100f, 360f, 100f), first.WorldRect);
        Assert.Equal(new Rect(20f, 1000f - 30f - 100f - 10f - 150f, 360f, 150f), second.WorldRect);
    }
}
