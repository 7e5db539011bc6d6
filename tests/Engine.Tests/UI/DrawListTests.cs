/*
 * Builds the frame's draw list and checks the triangles, batches, colours and texture coordinates
 * in it, so that drawing can be tested without a window. Most tests set up a scene, fetch vertices
 * through a shared helper and compare positions in screen pixels, where y grows downwards although
 * canvas y grows upwards. A default scene has half a pixel per canvas unit, and one made at 1080
 * by 1920 has a whole pixel per unit. The batching test fills a draw list directly, and the atlas
 * test reads the font's pixels.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

/// <summary>What would be drawn, read from the frame's triangles without a window.</summary>
public sealed class DrawListTests
{
    /// <summary>
    /// Collects the vertices of the batches whose texture is the very same object as the one given.
    /// With no texture given it picks the untextured batches, which is where plain boxes end up;
    /// anyTexture takes them all. The draw list is rebuilt on every call, so changes made to the
    /// controls beforehand are included.
    /// </summary>
    private static UIVertex[] VerticesOf(UITestScene ui, object? texture = null, bool anyTexture = false)
    {
        var list = ui.Events.BuildDrawList();
        var vertices = list.Vertices.ToArray();
        return [.. list.Batches.Where(b => anyTexture || ReferenceEquals(b.Texture, texture)).SelectMany(b => vertices[b.Start..(b.Start + b.Count)])];
    }

    /// <summary>Total area of the triangles in screen pixels.</summary>
    private static float Area(UIVertex[] vertices)
    {
        // Takes the vertices three at a time and adds half the absolute cross product of two
        // edges, so the winding does not matter. Overlapping triangles count twice, and an empty
        // array gives 0.
        var area = 0f;
        for (var i = 0; i < vertices.Length; i += 3)
        {
            var (a, b, c) = (vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Origin 0 is the left or the bottom edge and origin 1 the right. For example, a quarter of
    /// the 100-pixel width from the right runs from 175 to 200, and the lower half of the 200-pixel
    /// height runs from 460 to 560 because y points down.
    /// </summary>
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

    /// <summary>
    /// The amount is a share of the full turn, and it equals the share of the square's area only at
    /// multiples of an eighth. An amount of 0.1, for example, sweeps 36 degrees but covers about
    /// 0.091 of the square, so such values would not fit this check.
    /// </summary>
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

        // The 400-unit box is 200 pixels wide, so an eighth covers 5000 of its 40000 square
        // pixels.
        Assert.Equal(areaFraction * 200f * 200f, Area(vertices), 1);
        // The box's centre is at pixel (270, 480). Area alone would not reveal the start or the
        // direction of the sweep, so small amounts are also checked to stay left of and below that
        // centre.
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

        // Nine patches of two triangles each.
        Assert.Equal(9 * 6, vertices.Length);
        // Neighbouring patches share their edges, so after rounding just four different x
        // positions may remain: the two outer edges and the two inner borders.
        var xs = vertices.Select(v => MathF.Round(v.Position.X, 2)).Distinct().Order().ToArray();
        // The texture's corner radius is scaled to 40 units, and the border takes in one more
        // texel at the same scale.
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

        // The text has eight characters, but the space draws no quad.
        Assert.Equal(7 * 6, glyphs.Length);
        Assert.All(glyphs, v => Assert.InRange(v.Position.X, 90f, 990f));
        Assert.All(glyphs, v => Assert.InRange(v.Position.Y, 860f, 1060f));
        var width = glyphs.Max(v => v.Position.X) - glyphs.Min(v => v.Position.X);
        Assert.InRange(width, 350f, 700f);
        // The left margin minus the right margin; close to zero means the text is centred in the
        // rectangle, which spans 90 to 990.
        Assert.InRange(glyphs.Min(v => v.Position.X) - 90f - (990f - glyphs.Max(v => v.Position.X)), -20f, 20f);

        var line = title.PreferredHeight;
        title.Text = "Collect every coin on the track to unlock new balls";
        Assert.True(title.PreferredHeight > 2.5f * line, "the long text wraps onto at least three lines");
        title.AutoSize = true;
        Assert.True(title.DrawnFontSize < 100f);
        // Without wrapping the whole sentence counts as one line, which is wider than the 900-unit
        // rectangle.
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

        // Two boxes of six vertices. The group sits on the outer one and must fade that box as
        // well as its child; half of 255 is 127.5, which rounds up to 128.
        Assert.Equal(12, vertices.Length);
        Assert.All(vertices, v => Assert.Equal(128, v.A));
    }

    private static float Width(UIVertex[] quad) => quad.Max(v => v.Position.X) - quad.Min(v => v.Position.X);

    /// <summary>
    /// A narrow outline is drawn as one grown quad per glyph, with the outline step telling how far
    /// to sample around each point. That works only while the samples stay within the atlas
    /// padding, so the 40-unit outline falls back to offset copies.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(40f, false)]
    public void An_outlined_label_draws_shadow_outline_and_fill_in_layers(float outlineWidth, bool onePass)
    {
        using var ui = new UITestScene(1080, 1920);
        var label = UIBuilder.CreateLabel(ui.Root, "Title", "WAVY", 100f, Color.White);
        label.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(900f, 200f));
        label.ShadowOffset = new Vector2(0f, -10f);
        label.OutlineWidth = outlineWidth;

        var list = ui.Events.BuildDrawList();
        var vertices = list.Vertices.ToArray();
        UIVertex[] Of(DrawBatch b) => vertices[b.Start..(b.Start + b.Count)];

        if (!onePass)
        {
            // Too wide for the atlas's padding: the shadow, eight offset copies and the fill.
            var copies = Assert.Single(list.Batches);
            Assert.Equal(Vector2.Zero, copies.OutlineStep);
            // Ten layers of four glyphs with six vertices each, 240 in all. They share a batch
            // because none of them carries an outline step.
            Assert.Equal(10 * 4 * 6, copies.Count);
            return;
        }
        Assert.Equal(3, list.Batches.Count);
        var (shadow, outline, fill) = (list.Batches[0], list.Batches[1], list.Batches[2]);
        Assert.All([shadow, outline, fill], b => Assert.Equal(4 * 6, b.Count));
        Assert.Equal(Vector2.Zero, shadow.OutlineStep);
        Assert.Equal(Vector2.Zero, fill.OutlineStep);
        Assert.True(outline.OutlineStep.X > 0f && outline.OutlineStep.Y > 0f);
        var (outlines, fills) = (Of(outline), Of(fill));
        // Compares the two batches quad by quad, which relies on both listing the glyphs in the
        // same order.
        for (var q = 0; q < 4; q++)
        {
            // Each glyph's outline quad is its fill quad grown by the outline width on every side,
            // with the texture window grown to match.
            var (o, f) = (outlines[(q * 6)..(q * 6 + 6)], fills[(q * 6)..(q * 6 + 6)]);
            Assert.Equal(Width(f) + 2f * outlineWidth, Width(o), 2);
            Assert.Equal(f.Min(v => v.Position.Y) - outlineWidth, o.Min(v => v.Position.Y), 2);
            // Texture distance covered by one screen pixel, measured on the fill quad. It turns
            // the outline width of 6 pixels into the texture units used by the grown window and by
            // the outline step.
            var uvPerPixel = (f.Max(v => v.UV.X) - f.Min(v => v.UV.X)) / Width(f);
            Assert.Equal(f.Min(v => v.UV.X) - outlineWidth * uvPerPixel, o.Min(v => v.UV.X), 4);
            Assert.Equal(outlineWidth * uvPerPixel, outline.OutlineStep.X, 4);
        }
        Assert.All(Of(shadow), v => Assert.Equal(89, v.A));
        // The offset of -10 is downwards in canvas units, so in pixels the shadow's top lies 10
        // further down than the fill's.
        Assert.Equal(Top(fills) + 10f, Top(Of(shadow)), 2);

        static float Top(UIVertex[] v) => v.Min(x => x.Position.Y);
    }

    [Fact]
    public void The_glyph_atlas_leaves_room_for_outline_samples_around_every_glyph()
    {
        using var ui = new UITestScene(1080, 1920);
        var font = UIAssets.For(ui.Harness.Runtime).DefaultFont!;
        foreach (var pixelSize in new[] { 24f, 64f, 128f })
        {
            var atlas = font.AtlasFor(pixelSize)!;
            var texture = atlas.Texture;
            var owner = new int[texture.Width * texture.Height];
            var glyph = 0;
            foreach (var c in "ABCMWgjy@%&|")
            {
                glyph++;
                var s = atlas.Glyph(c).Source;
                for (var y = (int)s.Y; y < s.Y + s.Height; y++)
                    for (var x = (int)s.X; x < s.X + s.Width; x++)
                        owner[y * texture.Width + x] = glyph;
            }
            // Around each glyph, as far as the padding reaches, no other glyph's ink.
            foreach (var c in "ABCMWgjy@%&|")
            {
                var s = atlas.Glyph(c).Source;
                // The ring checked is one pixel narrower than the padding. Reading it also relies
                // on glyphs lying at least this far from the atlas edge.
                var pad = atlas.Padding - 1;
                for (var y = (int)s.Y - pad; y < s.Y + s.Height + pad; y++)
                    for (var x = (int)s.X - pad; x < s.X + s.Width + pad; x++)
                    {
                        var inside = x >= s.X && x < s.X + s.Width && y >= s.Y && y < s.Y + s.Height;
                        // The glyph's own box is skipped. Pixels take four bytes with alpha last,
                        // so a zero there means the spot is empty.
                        if (!inside)
                            Assert.Equal(0, texture.Pixels[(y * texture.Width + x) * 4 + 3]);
                    }
            }
            // The width tested follows the atlas's own size, not the size asked for; at 64 pixels
            // it is 5.4.
            Assert.True(atlas.HoldsOutline(0.1f * atlas.Size - 1f), $"a tenth of the size fits at {atlas.Size} px");
        }
    }

    [Fact]
    public void Quads_share_a_batch_until_the_texture_or_outline_changes()
    {
        var list = new DrawList();
        list.Clear(100f);
        var (a, b) = (new object(), new object());
        var rect = new Rect(0f, 0f, 10f, 10f);
        var step = new Vector2(0.01f);
        list.AddQuad(a, rect, rect, Color.White);
        list.AddQuad(a, rect, rect, Color.White);
        list.AddQuad(b, rect, rect, Color.White);
        list.AddQuad(b, rect, rect, Color.White, step);
        list.AddQuad(b, rect, rect, Color.White, step);
        // A triangle without an outline step cannot join the outlined quads before it, even though
        // the texture is the same, so it starts a batch at vertex 30.
        list.AddTriangle(b, default, default, Vector2.UnitX, default, Vector2.UnitY, default, Color.White);
        // A quad of zero width adds nothing, so the last batch keeps its 3 vertices instead of
        // growing to 9.
        list.AddQuad(b, new Rect(0f, 0f, 0f, 10f), rect, Color.White);

        Assert.Equal(
            [new DrawBatch(a, 0, 12), new DrawBatch(b, 12, 6), new DrawBatch(b, 18, 12, step), new DrawBatch(b, 30, 3)],
            list.Batches);
    }
}
