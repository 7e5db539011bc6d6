/*
 * Checks a UI panel's slide-in animation frame by frame, on an engine harness with a fixed frame
 * time. Panel builds a canvas holding a hidden panel and returns the harness together with the
 * slide; the test disposes that harness. The slide starts when the test activates the panel, so
 * smooth and the time scale have to be set before that. At then reads the panel's position, which
 * is compared with distances worked out from Home.
 */
using System.Numerics;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Essentials;

public sealed class SlideInTests
{
    /// <summary>
    /// Off zero on both axes, so a slide that came to rest at the anchor's zero point instead of
    /// the panel's own position would fail.
    /// </summary>
    private static readonly Vector2 Home = new(30f, -40f);

    private static (EngineHarness, UI_AutoAnim) Panel(UI_AutoAnim.SlideType side, float frameDelta = 0.02f, int width = 1080, int height = 1920)
    {
        var harness = new EngineHarness(_ => { }, frameDelta: frameDelta);
        harness.Runtime.Screen.Width = width;
        harness.Runtime.Screen.Height = height;
        var canvas = UIBuilder.CreateCanvas();
        var panel = UIBuilder.CreatePanel(canvas.Transform, "Panel", Color.White);
        panel.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(600f, 400f), Home);
        // Hidden before the slide component is added, so the slide cannot start during setup and
        // each test picks the moment.
        panel.GameObject.SetActive(false);
        var slide = panel.GameObject.AddComponent<UI_AutoAnim>();
        slide.slideType = side;
        // With the default frame of 0.02 s this closes 10 × 0.02 = 0.2 of the remaining distance
        // per frame.
        slide.smooth = 10f;
        harness.Step();
        return (harness, slide);
    }

    private static Vector2 At(UI_AutoAnim slide) => slide.rectObject!.AnchoredPosition;

    [Theory]
    [InlineData(UI_AutoAnim.SlideType.FromLeft, 1080, 1920, -1080f, 0f)]
    [InlineData(UI_AutoAnim.SlideType.FromRight, 1080, 1920, 1080f, 0f)]
    [InlineData(UI_AutoAnim.SlideType.FromBottom, 1080, 1920, 0f, -1920f)]
    [InlineData(UI_AutoAnim.SlideType.FromTop, 1080, 1920, 0f, 1920f)]
    // A half-size window shows the same canvas at half scale: one screen is still the canvas's width.
    [InlineData(UI_AutoAnim.SlideType.FromLeft, 540, 960, -1080f, 0f)]
    public void A_shown_panel_starts_one_screen_away_and_closes_a_fifth_of_the_way_each_frame_until_it_snaps_home(
        UI_AutoAnim.SlideType side, int width, int height, float x, float y)
    {
        var (harness, slide) = Panel(side, width: width, height: height);
        using (harness)
        {
            slide.GameObject.SetActive(true);
            var start = Home + new Vector2(x, y);
            Assert.Equal(start, slide.startingPosition);
            // The slide's first step runs as it starts, on the frame time of 0.02 s: smooth 10 closes a fifth.
            var remaining = (start - Home) * 0.8f;
            // For a start 1080 away the expected distances are 864, 691.2 and 552.96; the first is
            // checked before the loop has stepped at all.
            for (var frame = 0; frame < 3; frame++)
            {
                AssertNear(Home + remaining, At(slide));
                harness.Step();
                remaining *= 0.8f;
            }
            Assert.True(slide.IsSliding);
            // Closing a fifth per frame only ever approaches home, so the exact comparison below
            // holds only if the slide finally snaps.
            harness.StepSeconds(3f);
            Assert.Equal(Home, At(slide));
            Assert.False(slide.IsSliding);
        }
    }

    [Fact]
    public void A_long_frame_brings_the_panel_home_at_once_and_the_slide_runs_while_the_game_is_paused()
    {
        // 10 × 0.1 s makes the share a full 1, so the whole distance goes in one move.
        var (harness, slide) = Panel(UI_AutoAnim.SlideType.FromBottom, frameDelta: 0.1f);
        using (harness)
        {
            harness.Runtime.Time.TimeScale = 0f;
            slide.GameObject.SetActive(true);
            harness.Step();
            Assert.Equal(Home, At(slide));
        }

        var (paused, other) = Panel(UI_AutoAnim.SlideType.FromTop);
        using (paused)
        {
            paused.Runtime.Time.TimeScale = 0f;
            other.GameObject.SetActive(true);
            paused.StepSeconds(3f);
            Assert.Equal(Home, At(other));
        }
    }

    [Fact]
    public void Shown_again_after_being_hidden_mid_slide_the_panel_starts_one_screen_away_again()
    {
        var (harness, slide) = Panel(UI_AutoAnim.SlideType.FromRight);
        using (harness)
        {
            slide.GameObject.SetActive(true);
            harness.Step(3);
            slide.GameObject.SetActive(false);
            var hiddenAt = At(slide);
            harness.Step(3);
            Assert.Equal(hiddenAt, At(slide));

            slide.GameObject.SetActive(true);
            // The panel was hidden about 442 to the right of home, so a home re-read from its
            // current position would shift this start by that much.
            Assert.Equal(Home + new Vector2(1080f, 0f), slide.startingPosition);
            AssertNear(Home + new Vector2(1080f * 0.8f, 0f), At(slide));
        }
    }

    [Fact]
    public void With_no_smoothing_the_panel_stays_where_its_slide_starts()
    {
        var (harness, slide) = Panel(UI_AutoAnim.SlideType.FromLeft);
        using (harness)
        {
            slide.smooth = 0f;
            slide.GameObject.SetActive(true);
            harness.StepSeconds(1f);
            Assert.Equal(Home + new Vector2(-1080f, 0f), At(slide));
        }
    }

    /// <summary>
    /// Repeated multiplication by 0.8 rounds differently from the slide's own arithmetic, so
    /// positions in mid-slide are compared within 0.01.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
}
