/*
 * Opens the real game window, starts a clip from the menu and compares the picture on the screen
 * with the frame the player decoded. The window is brought to the menu first, then real frames run
 * until the clip is under way, and one screenshot serves the pixel checks. WorldRect gives the
 * screen rectangles both for finding the video's centre and for checking that the CLIPS button
 * covers no other.
 */
using System.Numerics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.EndToEnd.Tests;

/// <summary>The creatives card as a player meets it: CLIPS on the menu opens the playlist playing in the window.</summary>
public sealed class CreativesWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void Clips_on_the_menu_opens_the_card_playing_the_first_clip_with_its_title()
    {
        // Comes before the folder is made, so if it stops the test there is nothing to clean up.
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-creatives-").FullName;
        var path = Path.Combine(folder, "creatives.png");
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = folder });
            runtime.Scenes.LoadScene(SceneNames.Classic);
            // The host is disposed before the runtime, and both before the finally block deletes
            // the folder they work in.
            using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
            ClassicMenuWindow.Reach(host);
            var creatives = ClassicScene.LastCreatives!;
            Assert.True(creatives.Manager.Showing);
            Assert.True(creatives.MenuButton.GameObject.ActiveInHierarchy);
            AssertClearOfTheOtherMenuButtons(creatives.MenuButton);

            creatives.MenuButton.Press();
            // Half a second of real frames: the clip is well under way.
            host.RunWhile(() => creatives.Manager.videoPlayer!.PlaybackTime < 0.5, 10f);
            host.SaveScreenshot(path);

            var player = creatives.Manager.videoPlayer!;
            Assert.True(creatives.Panel.ActiveSelf);
            Assert.True(player.IsPlaying);
            Assert.InRange(player.Frame, 10, 40);
            Assert.Equal("Jumps", creatives.Manager.titleText!.Text);
            Assert.Empty(Array.FindAll(runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));

            // The screen shows the clip's picture: the frame on show, not a black or empty rectangle.
            var shot = Texture.LoadPng(path, runtime.Log)!;
            var image = player.GetComponent<Image>()!;
            // A screen canvas's world units are the window's pixels, y up.
            var (min, max) = WorldRect(image.Transform);
            var center = (min + max) / 2f;
            // World y counts up from the bottom and picture rows count down from the top, so y is
            // turned over. In a picture 960 high, y = 600 is row 359.
            var onScreen = shot.GetPixel((int)center.X, shot.Height - 1 - (int)center.Y);
            var decoded = player.Texture!.GetPixel(player.Texture.Width / 2, player.Texture.Height / 2);
            Assert.True(onScreen.R + onScreen.G + onScreen.B > 0.3f, $"the video's centre is dark: {onScreen}");
            // The differences of the three channels are added up, which leaves room for scaling
            // and colour conversion: 0.1 off in each gives 0.3 and passes, 0.12 in each gives 0.36
            // and fails.
            Assert.InRange(MathF.Abs(onScreen.R - decoded.R) + MathF.Abs(onScreen.G - decoded.G) + MathF.Abs(onScreen.B - decoded.B), 0f, 0.35f);

            creatives.Close.Press();
            host.RunFrames(2);
            Assert.False(creatives.Panel.ActiveSelf);
            Assert.True(ClassicScene.LastScreens!.Menu.ActiveSelf);
            // Reached only when the checks above have passed, so a failing picture never replaces
            // the one in the docs.
            DocsPictures.Update(path);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void AssertClearOfTheOtherMenuButtons(Button clips)
    {
        var menu = ClassicScene.LastScreens!.Menu;
        var mine = WorldRect(clips.Transform);
        foreach (var button in menu.GetComponentsInChildren<Button>())
        {
            if (button == clips || !button.GameObject.ActiveInHierarchy)
                continue;
            var other = WorldRect(button.Transform);
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so buttons that merely touch are accepted: x from 0 to 100 beside 100 to 200 is no
            // overlap.
            var overlaps = mine.Min.X < other.Max.X && other.Min.X < mine.Max.X && mine.Min.Y < other.Max.Y && other.Min.Y < mine.Max.Y;
            Assert.False(overlaps, $"CLIPS overlaps {button.Name}");
        }
    }

    private static (Vector2 Min, Vector2 Max) WorldRect(Transform transform)
    {
        var corners = new Vector3[4];
        ((RectTransform)transform).GetWorldCorners(corners);
        // Takes the smallest and largest coordinates of the four corners, so the result does not
        // depend on their order. The transform must be a RectTransform or the cast throws.
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }
}
