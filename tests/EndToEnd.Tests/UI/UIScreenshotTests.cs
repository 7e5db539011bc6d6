/*
 * Draws UI built with the widget builder in a real window and compares the captured pixels with
 * the theme's colours. A test builds its widgets in an engine harness, steps it so the layout is
 * worked out, turns the rectangles it cares about into pixel areas, and only then draws.
 * ScreenCapture.Take opens the window, runs the overlay painters and returns the picture. The
 * harness is disposed along with the drawing, so nothing may be read from the widgets afterwards.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.EndToEnd.Tests.UI;

/// <summary>The UI drawn in a real window on the virtual screen and read back pixel by pixel.</summary>
public sealed class UIScreenshotTests
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly Raylib_cs.Color Sky = new(120, 200, 255, 255);

    private static EngineHarness Game()
    {
        // The harness starts with an empty scene. Its screen is given the window's size, because
        // layout rectangles and captured pixels can only be compared when both use the same
        // dimensions.
        var harness = new EngineHarness(_ => { });
        harness.Runtime.Screen.Width = Width;
        harness.Runtime.Screen.Height = Height;
        return harness;
    }

    /// <summary>
    /// Takes over the harness: it is disposed even when the capture fails, so the caller must not
    /// use it again.
    /// </summary>
    private static ScreenCapture Draw(EngineHarness harness, string fileName)
    {
        harness.Step();
        var output = Path.Combine(AppContext.BaseDirectory, fileName);
        var log = harness.Runtime.Log;
        try
        {
            return ScreenCapture.Take(Width, Height, Sky, () =>
            {
                foreach (var painter in harness.Runtime.OverlayPainters)
                    painter.Paint(Width, Height);
            }, output, log);
        }
        finally
        {
            harness.Dispose();
        }
    }

    /// <summary>Screen pixels (y down, as captured) covered by a rectangle.</summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(RectTransform rect)
    {
        var r = rect.WorldRect;
        // Flips y and rounds inwards so that only fully covered pixels count, with both ends
        // included. For x from 10.4 to 20.6 the result is 11 to 19. For y from 100.4 to 199.6 at
        // height 960 it is 761 to 858.
        return ((int)MathF.Ceiling(r.XMin), (int)MathF.Ceiling(Height - r.YMax), (int)MathF.Floor(r.XMax) - 1, (int)MathF.Floor(Height - r.YMin) - 1);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. With the default tolerance, a channel wanted
    /// at 100 may read from 76 to 124.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) pixel, Color color, int tolerance = 24)
    {
        var (r, g, b, _) = color.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }

    [Fact]
    public void A_panel_with_a_title_a_button_and_a_filled_bar_renders_readably()
    {
        var harness = Game();
        var theme = UITheme.Current;
        var canvas = UIBuilder.CreateCanvas();
        var panel = UIBuilder.CreatePanel(canvas.Transform, "Panel", theme.Panel);
        panel.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(900f, 1100f));
        var title = UIBuilder.CreateLabel(panel.Transform, "Title", "LEVEL 12", theme.TitleSize, theme.PanelText);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(800f, 160f), new Vector2(0f, -60f));
        var track = UIBuilder.CreateImage(panel.Transform, "Track", null, theme.Track);
        track.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(700f, 80f), new Vector2(0f, 60f));
        var fill = UIBuilder.CreateImage(track.Transform, "Fill", null, theme.Success);
        fill.RectTransform.StretchToParent();
        // The image keeps the track's full rectangle and draws only the first 60 % of it, so the
        // track behind shows through in the rest.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.6f;
        var button = UIBuilder.CreateButton(panel.Transform, "Play", "PLAY");
        button.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(600f, 180f), new Vector2(0f, 80f));
        // The rectangles are only meaningful once a step has laid out the new widgets.
        harness.Step();
        var titleArea = Pixels(title.RectTransform);
        var trackArea = Pixels(track.RectTransform);
        var buttonArea = Pixels(button.RectTransform);
        var panelArea = Pixels(panel.RectTransform);

        // Drawing ends the game, so every rectangle is read before.
        var shot = Draw(harness, "ui-panel.png");

        // The title region is not just the panel colour: enough dark text pixels to read.
        var textPixels = 0;
        var titlePixels = 0;
        for (var y = titleArea.Y0; y <= titleArea.Y1; y++)
        {
            for (var x = titleArea.X0; x <= titleArea.X1; x++)
            {
                titlePixels++;
                if (Near(shot[x, y], theme.PanelText, 40))
                    textPixels++;
            }
        }
        // Under 5 % dark pixels would mean missing or tiny text, and over 60 % a solid block
        // instead of letters.
        Assert.InRange(textPixels / (double)titlePixels, 0.05, 0.6);

        // The bar is filled to 60 % of its width: fill colour up to there, the track colour after.
        var row = (trackArea.Y0 + trackArea.Y1) / 2;
        // Walks right along the bar's middle row and stops at the first column that is not the
        // fill colour, or one past the end if the whole bar is filled.
        var filledTo = trackArea.X0;
        while (filledTo <= trackArea.X1 && Near(shot[filledTo, row], theme.Success))
            filledTo++;
        // A track 350 pixels wide that starts at x 95 should change colour at 95 + 210 = 305, and
        // two pixels either way are allowed for the edge.
        var expected = trackArea.X0 + 0.6 * (trackArea.X1 - trackArea.X0 + 1);
        Assert.InRange(filledTo, expected - 2, expected + 2);
        Assert.True(Near(shot[trackArea.X1 - 3, row], theme.Track), "the unfilled part shows the track");

        // The button face has its colour and white caption pixels; the panel corner is round (sky shows through).
        var buttonRow = buttonArea.Y0 + 20;
        Assert.True(Near(shot[buttonArea.X0 + 40, buttonRow], theme.Primary), "button face colour");
        var white = 0;
        for (var x = buttonArea.X0; x <= buttonArea.X1; x++)
        {
            for (var y = buttonArea.Y0; y <= buttonArea.Y1; y++)
            {
                if (Near(shot[x, y], Color.White, 12))
                    white++;
            }
        }
        Assert.True(white > 200, $"the caption shows ({white} white pixels)");
        // Sky is stored in bytes and Color takes fractions, hence the division by 255. One pixel
        // in from the corner must still be sky, while 40 pixels in must be panel.
        Assert.True(Near(shot[panelArea.X0 + 1, panelArea.Y0 + 1], new Color(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f)), "rounded corner");
        Assert.True(Near(shot[panelArea.X0 + 40, panelArea.Y0 + 40], theme.Panel), "panel body");
    }

    [Fact]
    public void The_sample_screen_renders_its_coin_counter_and_big_button()
    {
        var harness = Game();
        var screen = SampleScreen.Build();
        harness.Step();
        var counterArea = Pixels(screen.Coins.RectTransform);
        var buttonArea = Pixels(screen.Play.RectTransform);
        // The picture in docs is replaced only when the variable is exactly "1"; otherwise the
        // path stays null and the copy is skipped.
        var docs = Environment.GetEnvironmentVariable("ROLLWAY_UPDATE_DOCS") is "1"
            ? Path.Combine(ContentPaths.FindRepositoryRoot(AppContext.BaseDirectory)!, "docs", "ui-sample-screen.png")
            : null;

        var shot = Draw(harness, "ui-sample-screen.png");
        // The copy comes before the pixel checks, so the docs picture is refreshed even if one of
        // them then fails.
        if (docs is not null)
            File.Copy(Path.Combine(AppContext.BaseDirectory, "ui-sample-screen.png"), docs, overwrite: true);

        var counterWhite = 0;
        for (var y = counterArea.Y0; y <= counterArea.Y1; y++)
        {
            for (var x = counterArea.X0; x <= counterArea.X1; x++)
            {
                if (Near(shot[x, y], Color.White, 16))
                    counterWhite++;
            }
        }
        Assert.True(counterWhite > 100, $"the coin count is drawn ({counterWhite} white pixels)");
        // Twelve pixels below the top edge, in the middle column, lies the button's face above its
        // caption.
        Assert.True(Near(shot[(buttonArea.X0 + buttonArea.X1) / 2, buttonArea.Y0 + 12], UITheme.Current.Success), "the play button's face");
    }

    [Fact]
    public void A_render_target_shows_upright_on_an_image_and_captures_into_a_texture()
    {
        var harness = Game();
        var target = new RenderTarget("Ball Icon", 64, 64) { ClearColor = Color.Blue };
        // Paints rows 0 to 31 red over the blue clear colour. Unequal halves make a picture that
        // is upside down easy to tell from an upright one.
        target.Render = _ => Raylib_cs.Raylib.DrawRectangle(0, 0, 64, 32, new Raylib_cs.Color(255, 0, 0, 255));
        var canvas = UIBuilder.CreateCanvas();
        var icon = UIBuilder.CreateImage(canvas.Transform, "Icon", Sprite.FromRenderTarget(target), Color.White);
        icon.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(400f, 400f));
        harness.Step();
        var area = Pixels(icon.RectTransform);
        Texture? captured = null;

        harness.Step();
        var log = harness.Runtime.Log;
        // Take is called directly here, not through Draw, because the target has to be captured
        // and disposed while the window and its graphics context are still open.
        var shot = ScreenCapture.Take(Width, Height, Sky, () =>
        {
            foreach (var painter in harness.Runtime.OverlayPainters)
                painter.Paint(Width, Height);
            captured = target.Capture();
            target.Dispose();
        }, Path.Combine(AppContext.BaseDirectory, "ui-render-target.png"), log);
        harness.Dispose();

        // Sampled 20 pixels inside the icon's top and bottom edges, well away from the line where
        // the colours meet.
        Assert.True(Near(shot[(area.X0 + area.X1) / 2, area.Y0 + 20], Color.Red), "what is drawn at the top of the target shows at the top");
        Assert.True(Near(shot[(area.X0 + area.X1) / 2, area.Y1 - 20], Color.Blue), "the cleared lower half");
        Assert.NotNull(captured);
        // Row 8 lies in the red half and row 56 in the blue one. The capture is read without being
        // scaled to the screen, so the colours must match exactly.
        Assert.Equal(Color.Red, captured.GetPixel(32, 8));
        Assert.Equal(Color.Blue, captured.GetPixel(32, 56));
    }
}
