/*
 * Draws small scenes in a real window, saves a screenshot, loads it back and judges the colours of
 * its pixels, mostly by ranges and ratios because lighting and blending shift the exact values.
 * Where to look is found by projecting world points through the scene's camera. The later tests
 * turn to the window itself: one opened ahead of its runtime, one opened by the game launcher, and
 * one requested far too large in a child process. Every test needs a display, so
 * VirtualScreen.Require runs before any window is opened.
 */
using System.Globalization;
using System.Numerics;
using Rollway.App;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

public sealed class WindowRenderingTests
{
    /// <summary>
    /// At this size a picture has 230,400 pixels, which is the scale for the red-pixel minimums of
    /// 500 and 10,000 below.
    /// </summary>
    private const int Width = 360;
    private const int Height = 640;

    /// <summary>A lit red cube on a grey floor, the camera behind and above it looking at it.</summary>
    private static Camera ComposeCubeScene(Vector3 cubePosition)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // From here the camera sees the cube's near face and its top, the two sides whose pixels
        // the tests read.
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuaternionUtil.Euler(50f, 30f, 0f);

        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        // 90,601 vertices: more than 16-bit indices reach, so the floor is uploaded in parts.
        floor.Mesh = Mesh.Plane(12f, 12f, subdivisions: 300);
        floor.Material = new Material("Floor", new Color(0.55f, 0.55f, 0.55f)) { Smoothness = 0f };

        var cube = new GameObject("Cube").AddComponent<MeshRenderer>();
        cube.Transform.Position = cubePosition;
        cube.Mesh = Mesh.Cube();
        cube.Material = new Material("Red", new Color(0.9f, 0.08f, 0.08f));
        return camera;
    }

    /// <summary>
    /// Hands out the camera and the runtime along with the picture, so that callers can project
    /// points after the window has closed. The caller must dispose the runtime.
    /// </summary>
    private static Texture Render(Vector3 cubePosition, out Camera camera, out Runtime runtime)
    {
        VirtualScreen.Require();
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        // A lambda cannot capture an out parameter, so the scene builder fills this local and
        // camera is set from it once the frames have run.
        var composed = default(Camera);
        runtime.Scenes.Register("Cube", _ => composed = ComposeCubeScene(cubePosition));
        runtime.Scenes.LoadScene("Cube");
        // The random name keeps test runs at the same time from overwriting each other's picture.
        var path = Path.Combine(Path.GetTempPath(), $"rollway-cube-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false }))
            {
                host.RunFrames(10);
                host.SaveScreenshot(path);
            }
            camera = composed!;
            // The picture is loaded before the finally block deletes its file.
            return Texture.LoadPng(path, runtime.Log) ?? throw new InvalidOperationException($"no screenshot at {path}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The image pixel under a world point (image rows run top to bottom, screen y runs up).</summary>
    private static Color PixelAt(Texture image, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        // With 640 rows, screen y 0 maps to the last row, 639, and y 600 to row 39. Without the -
        // 1, y 0 would land on row 640, outside the image.
        return image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);
    }

    [Fact]
    public void A_lit_red_cube_on_a_grey_floor_under_the_sky()
    {
        // With its centre at y 0.5 the cube stands on the floor: the near face is at z -0.5 and
        // the top at y 1, the points read below.
        var image = Render(new Vector3(0f, 0.5f, 0f), out var camera, out var runtime);
        using var _ = runtime;
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var cube = PixelAt(image, camera, new Vector3(0f, 0.5f, -0.5f));
        // Light changes the brightness but much less the ratio between channels. The material's
        // red is about 11 times its green and blue, and 2.5 times is enough to pass.
        Assert.True(cube.R > 0.35f && cube.R > 2.5f * cube.G && cube.R > 2.5f * cube.B, $"cube face is {cube}");

        var floor = PixelAt(image, camera, new Vector3(-2.5f, 0f, -1.5f));
        // Grey means that the channels lie close together; the gap to blue may be slightly larger
        // than the one between red and green.
        Assert.True(floor.R > 0.2f && MathF.Abs(floor.R - floor.G) < 0.08f && MathF.Abs(floor.G - floor.B) < 0.12f, $"floor is {floor}");

        // Image rows start at the top, so row 5 is just below the upper edge and needs no flip.
        var sky = image.GetPixel(Width / 2, 5);
        Assert.True(sky.B > 0.6f && sky.B > sky.R + 0.15f, $"sky is {sky}");

        // The lit top of the cube is brighter than its side facing away from the sun.
        var top = PixelAt(image, camera, new Vector3(0f, 1f, 0f));
        // The limit leaves a tenth of slack: with the side at 0.60, the top must be above 0.54.
        Assert.True(top.R > cube.R * 0.9f, $"top {top} side {cube}");
    }

    /// <summary>
    /// One case for each side, so a mirrored picture fails both.
    /// </summary>
    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(-2.2f, false)]
    public void A_cube_to_the_right_in_the_world_is_drawn_on_the_right_of_the_screen(float x, bool right)
    {
        var image = Render(new Vector3(x, 0.5f, 0f), out var _, out var runtime);
        runtime.Dispose();

        // Adds up the columns of all red pixels; sum / count is then the cube's average column,
        // compared with the middle column, 180.
        var (sum, count) = (0L, 0);
        for (var py = 0; py < image.Height; py++)
        {
            for (var px = 0; px < image.Width; px++)
            {
                var c = image.GetPixel(px, py);
                if (c.R > 0.3f && c.R > 2.5f * c.G && c.R > 2.5f * c.B)
                    (sum, count) = (sum + px, count + 1);
            }
        }
        // Must come before the division: with no red pixel, count would be zero there.
        Assert.True(count > 500, $"only {count} red pixels");
        Assert.Equal(right, sum / count > Width / 2);
    }

    [Fact]
    public void Particles_and_see_through_surfaces_are_drawn_over_the_sky()
    {
        VirtualScreen.Require();
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        Camera camera = null!;
        ParticleEffect effect = null!;
        runtime.Scenes.Register("Effects", _ =>
        {
            camera = new GameObject("Main Camera").AddComponent<Camera>();
            effect = new GameObject("Burst").AddComponent<ParticleEffect>();
            // With no speed and a life of 60 seconds, the five particles set up below stay at this
            // point, so its pixel still shows them when the picture is taken.
            effect.Transform.Position = new Vector3(-1.5f, 0f, 8f);
            (effect.Speed, effect.Lifetime, effect.StartSize, effect.BurstCount) = (0f, 60f, 1.5f, 5);
            effect.Texture = GeneratedTextures.Square;
            effect.ColorOverLife = ColorGradient.Constant(new Color(1f, 0.1f, 0.1f));
            var glass = new GameObject("Glass").AddComponent<MeshRenderer>();
            // The glass is 1.5 wide, so it spans x 0.75 to 2.25. That leaves x 0 free, where the
            // sky is sampled later.
            glass.Transform.Position = new Vector3(1.5f, 0f, 8f);
            glass.Mesh = Mesh.Quad(1.5f, 1.5f);
            // Unlit keeps the light out of the colour, so only the half-transparent blend with the
            // sky decides the pixel.
            glass.SharedMaterial = new Material("Glass", new Color(0f, 1f, 0f, 0.5f)) { Unlit = true };
        });
        runtime.Scenes.LoadScene("Effects");
        var path = Path.Combine(Path.GetTempPath(), $"rollway-effects-{Guid.NewGuid():N}.png");
        try
        {
            Texture image;
            using (var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false }))
            {
                host.RunFrames(5);
                // The burst is five particles, so all of them must be alive and drawn by the fifth
                // frame.
                Assert.Equal(5, host.Renderer.DrawnParticles);
                host.SaveScreenshot(path);
                image = Texture.LoadPng(path, runtime.Log)!;
            }

            var burst = PixelAt(image, camera, effect.Transform.Position);
            Assert.True(burst.R > 0.8f && burst.G < 0.3f, $"particles are {burst}");
            var glass = PixelAt(image, camera, new Vector3(1.5f, 0f, 8f));
            // In an even blend the glass has half the sky's red and blue, and half its green plus
            // 0.5. So green rises, red falls, and blue stays above 0.25 if the sky's is above 0.5.
            var sky = PixelAt(image, camera, new Vector3(0f, 0f, 8f));
            // Half green over the sky: greener than the sky, but the sky's blue still shows through.
            Assert.True(glass.G > sky.G && glass.B > 0.25f && glass.R < sky.R, $"glass {glass} over sky {sky}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Edges_are_smoothed_while_the_quality_asks_for_it_and_switch_without_reopening_the_window()
    {
        VirtualScreen.Require();
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        runtime.Scenes.Register("Edge", _ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            // A flat red square turned on the view axis: its slanted edges cross the sky.
            var square = new GameObject("Square").AddComponent<MeshRenderer>();
            square.Transform.Position = new Vector3(0f, 0f, 6f);
            // Edges lying exactly along pixel rows and columns could give hardly any mixed pixels
            // to count.
            square.Transform.Rotation = QuaternionUtil.Euler(0f, 0f, 20f);
            square.Mesh = Mesh.Quad(3f, 3f);
            square.SharedMaterial = new Material("Red", new Color(1f, 0f, 0f)) { Unlit = true };
        });
        runtime.Scenes.LoadScene("Edge");
        var settings = RenderWorld.Of(runtime).Settings;
        // The preset is replaced for the level the device is on now, so the change applies to the
        // frames drawn here.
        var level = runtime.Device.QualityLevel;
        var path = Path.Combine(Path.GetTempPath(), $"rollway-edge-{Guid.NewGuid():N}.png");
        try
        {
            using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
            host.RunFrames(3);
            (int Red, int Between) Picture(RenderPreset preset)
            {
                // Changes the preset while the window stays open, draws one frame with it and
                // overwrites the previous picture.
                settings.SetQualityPreset(level, preset);
                host.RunFrames(1);
                host.SaveScreenshot(path);
                var image = Texture.LoadPng(path, runtime.Log)!;
                var (red, between) = (0, 0);
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        // The sky is at least 0.9 blue and the square pure red: only a smoothed edge mixes them.
                        var c = image.GetPixel(x, y);
                        // A pixel half covered by the square has a blue near 0.45 and counts as
                        // mixed. Blue of 0.85 or more counts as sky, and the narrow gap between
                        // 0.02 and 0.03 counts as neither.
                        if (c.B < 0.02f && c.R > 0.95f)
                            red++;
                        else if (c.B is > 0.03f and < 0.85f)
                            between++;
                    }
                }
                return (red, between);
            }

            // The order on, off, on makes the same window switch smoothing in both directions.
            var smoothed = Picture(RenderPreset.High with { Multisampling = true });
            var plain = Picture(RenderPreset.High with { Multisampling = false });
            // At scale 0.5 the 360 x 640 window is drawn at 180 x 320.
            var smoothedScaled = Picture(RenderPreset.High with { Multisampling = true, RenderScale = 0.5f });

            Assert.True(smoothed.Red > 10_000, $"the square covers {smoothed.Red} pixels");
            Assert.True(smoothed.Between > 300, $"only {smoothed.Between} mixed pixels on the square's smoothed edges");
            // Without smoothing each pixel belongs to the square or to the sky, so not one mixed
            // pixel is allowed. This also shows that those in the first picture came from
            // smoothing.
            Assert.True(plain.Red > 10_000 && plain.Between == 0, $"plain: {plain}");
            // Drawn small through the smoothing target, then stretched over the window.
            Assert.True(smoothedScaled.Red > 10_000, $"scaled: {smoothedScaled}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_window_opened_before_its_runtime_is_taken_over_by_one_host_or_closed_when_none_takes_it()
    {
        VirtualScreen.Require();
        var options = new WindowOptions { Width = 200, Height = 320, Resizable = false };
        using (WindowHost.OpenAhead(options))
            Assert.True(GraphicsDevice.IsOpen);
        // No host took this window, so disposing the handle has to close it.
        Assert.False(GraphicsDevice.IsOpen);

        using var window = WindowHost.OpenAhead(options);
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        runtime.Scenes.Register("Empty", _ => new GameObject("Main Camera").AddComponent<Camera>());
        runtime.Scenes.LoadScene("Empty");
        using (var host = new WindowHost(runtime, window))
        {
            host.RunFrames(2);
            // This host was given no size; it comes from the options the window was opened with.
            Assert.Equal((200, 320), (runtime.Screen.Width, runtime.Screen.Height));
            // A window can be taken over only once, even while the first host is still using it.
            Assert.Throws<InvalidOperationException>(() => new WindowHost(runtime, window));
        }
        // The host closes the window it took over. The outer using disposes the handle once more
        // at the end of the test, so that must work on a closed window too.
        Assert.False(GraphicsDevice.IsOpen);
    }

    [Fact]
    public void The_game_opens_a_window_by_default_and_saves_its_last_frame()
    {
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-e2e-").FullName;
        // The "shots" folder does not exist yet, so the run has to create it to save the picture.
        var path = Path.Combine(folder, "shots", "last.png");
        try
        {
            var code = GameLauncher.Run(new LaunchOptions { Frames = 120, Screenshot = path, DataDirectory = folder, WindowWidth = 270, WindowHeight = 480 });

            Assert.Equal(0, code);
            // This runtime opens no window; it only supplies the log that LoadPng needs.
            using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
            var image = Texture.LoadPng(path, runtime.Log);
            Assert.NotNull(image);
            Assert.Equal((270, 480), (image.Width, image.Height));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_window_larger_than_the_screen_is_clamped_to_it_with_a_warning()
    {
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-e2e-").FullName;
        var path = Path.Combine(folder, "big.png");
        try
        {
            // A separate process lets the test read the exit code and everything printed,
            // including any "X Error" lines.
            var result = AppProcess.Run(TimeSpan.FromMinutes(2), "--size", "100000x100000", "--frames", "3", "--screenshot", path, "--data-dir", folder);

            Assert.True(result.ExitCode == 0, result.Output + result.Errors);
            // \1 and \2 repeat the captured screen size, so the size the window is opened at must
            // equal it: a 1280x1024 screen must give "opening it at 1280x1024". Both streams are
            // searched, so it does not matter which one carries the warning.
            var warning = System.Text.RegularExpressions.Regex.Match(result.Output + result.Errors, @"warning: A 100000x100000 window does not fit on the (\d+)x(\d+) screen; opening it at \1x\2");
            Assert.True(warning.Success, result.Output + result.Errors);
            Assert.DoesNotContain("X Error", result.Errors, StringComparison.Ordinal);
            using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
            var image = Texture.LoadPng(path, runtime.Log);
            Assert.NotNull(image);
            // The screen's size is not known beforehand, so the picture is compared with the size
            // named in the warning, as text.
            Assert.Equal((warning.Groups[1].Value, warning.Groups[2].Value), (image.Width.ToString(CultureInfo.InvariantCulture), image.Height.ToString(CultureInfo.InvariantCulture)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
