using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

/// <summary>What would be drawn, read from the frame's triangles without a window.</summary>
public sealed class DrawListTests
{
    private static UIVertex[] VerticesOf(UITestScene ui, object? texture = null, bool anyTexture = false)
    {
        var list = ui.Events.BuildDrawList();
        var vertices = list.Vertices.ToArray();
        return [.. list.Batches.Where(b => anyTexture || ReferenceEquals(b.Texture, texture)).SelectMany(b => vertices[b.Start..(b.Start + b.Count)])];
    }

    /// <summary>Total area of the triangles in screen pixels.</summary>
    private static float Area(UIVertex[] vertices)
    {
        var area = 0f;
        for (var i = 0; i < vertices.Length; i += 3)
        {
            var (a, b, c) = (vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.6f, 100f, 160f, 360f, 560f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 175f, 200f, 360f, 560f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100f, 200f, 460f, 560f)]
    public void A_filled_bar_draws_the_fraction_from_its_origin(FillMethod method, int origin, float amount, float xMin, float xMax, float yMin, float yMax)
    {
        using var ui = new UITestScene();
        // 200 × 400 units at (200..400, 800..1200): pixels 100..200 across and 360..560 down from the top.
        var bar = ui.Box("Bar", new Vector2(300f, 1000f), new Vector2(200f, 400f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;

        var vertices = VerticesOf(ui);

        Assert.Equal(xMin, vertices.Min(v => v.Position.X), 3);
        Assert.Equal(xMax, vertices.Max(v => v.Position.X), 3);
        Assert.Equal(yMin, vertices.Min(v => v.Position.Y), 3);
        Assert.Equal(yMax, vertices.Max(v => v.Position.Y), 3);
    }

    [Theory]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void A_radial_fill_sweeps_clockwise_from_the_bottom(float amount, float areaFraction)
    {
        using var ui = new UITestScene();
        var timer = ui.Box("Timer", new Vector2(540f, 960f), new Vector2(400f, 400f));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = amount;

        var vertices = VerticesOf(ui);

        Assert.Equal(areaFraction * 200f * 200f, Area(vertices), 1);
        if (amount is > 0f and <= 0.25f)
            Assert.All(vertices, v => Assert.True(v.Position.X <= 270.001f && v.Position.Y >= 479.999f, "the first quarter is the lower left"));
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corner_size_when_stretched()
    {
        using var ui = new UITestScene(1080, 1920);
        var panel = UIBuilder.CreatePanel(ui.Root, "Panel", Color.White, cornerRadius: 40f);
        panel.RectTransform.SetAnchor(Vector2.Zero, new Vector2(800f, 300f));

        var vertices = VerticesOf(ui, panel.Sprite!.Texture);

        Assert.Equal(9 * 6, vertices.Length);
        var xs = vertices.Select(v => MathF.Round(v.Position.X, 2)).Distinct().Order().ToArray();
        var border = (Sprites.PanelRadius + 1) * 40f / Sprites.PanelRadius;
        Assert.Equal([0f, MathF.Round(border, 2), MathF.Round(800f - border, 2), 800f], xs);
    }

    [Fact]
    public void A_label_draws_readable_glyphs_inside_its_rectangle_and_wraps_long_text()
    {
        using var ui = new UITestScene(1080, 1920);
        var title = UIBuilder.CreateLabel(ui.Root, "Title", "LEVEL 12", 100f, Color.White);
        title.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(900f, 200f));

        var glyphs = VerticesOf(ui, anyTexture: true);

        Assert.Equal(7 * 6, glyphs.Length);
        Assert.All(glyphs, v => Assert.InRange(v.Position.X, 90f, 990f));
        Assert.All(glyphs, v => Assert.InRange(v.Position.Y, 860f, 1060f));
        var width = glyphs.Max(v => v.Position.X) - glyphs.Min(v => v.Position.X);
        Assert.InRange(width, 350f, 700f);
        Assert.InRange(glyphs.Min(v => v.Position.X) - 90f - (990f - glyphs.Max(v => v.Position.X)), -20f, 20f);

        var line = title.PreferredHeight;
        title.Text = "Collect every coin on the track to unlock new balls";
        Assert.True(title.PreferredHeight > 2.5f * line, "the long text wraps onto at least three lines");
        title.AutoSize = true;
        Assert.True(title.DrawnFontSize < 100f);
        title.WordWrap = false;
        Assert.True(title.PreferredWidth > 900f);
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it()
    {
        using var ui = new UITestScene();
        var panel = ui.Box("Panel", new Vector2(540f, 960f), new Vector2(400f, 400f));
        ui.Box("Inner", new Vector2(100f, 100f), new Vector2(100f, 100f), panel.Transform);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var vertices = VerticesOf(ui);

        Assert.Equal(12, vertices.Length);
        Assert.All(vertices, v => Assert.Equal(128, v.A));
    }
}
