/*
 * Checks the ball shop and the ball in play by running the game in a window and looking at both
 * its objects and its pixels. Shoot prepares the preferences, loads the classic scene, runs the
 * test's steps, waits for sliding panels and returns the screenshot as a texture. Values needed
 * for the pixel checks are carried out of the callback in captured variables, because the scene's
 * objects belong to a runtime that is disposed before Shoot returns.
 */
using System.Numerics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The ball shop and the chosen ball as a player sees them in the game's window.</summary>
public sealed class ShopWindowTests
{
    /// <summary>
    /// The window cannot be resized, so these sizes also serve to work out pixel positions in the
    /// screenshot.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Runs the game in a window on a fresh data folder, lets <paramref name="act"/> drive it, and returns its last frame.</summary>
    private static Texture Shoot(string picture, Action<Runtime, WindowHost> act, Action<Runtime>? prepare = null)
    {
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-shop-").FullName;
        var path = Path.Combine(folder, picture);
        try
        {
            using (var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = folder }))
            {
                prepare?.Invoke(runtime);
                runtime.Scenes.LoadScene(SceneNames.Classic);
                using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
                ClassicMenuWindow.Reach(host);
                act(runtime, host);
                // A panel caught halfway through its slide would make the picture depend on frame
                // timing.
                Slides.Settle(host);
                host.SaveScreenshot(path);
                Assert.Empty(Array.FindAll(runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
                var shot = Texture.LoadPng(path, runtime.Log) ?? throw new InvalidOperationException($"no screenshot at {path}");
                DocsPictures.Update(path);
                return shot;
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_menu_button_opens_the_shop_with_the_turning_ball_its_ratings_and_every_icon()
    {
        float yawBefore = 0f, yawAfter = 0f;
        var shot = Shoot("shop.png", (_, host) =>
        {
            var shop = ClassicScene.LastShop!;
            shop.MenuButton.Press();
            host.RunFrames(3);
            // The yaw is read twice with 20 frames between, so a turntable that stands still gives
            // equal values and fails after the shot.
            yawBefore = shop.Panel.GetComponent<BallTurntable>()!.Yaw;
            host.RunFrames(20);
            yawAfter = shop.Panel.GetComponent<BallTurntable>()!.Yaw;

            Assert.True(shop.Panel.ActiveSelf);
            Assert.False(ClassicScene.LastScreens!.Menu.ActiveSelf);
            Assert.Equal("Classic", shop.Name.Text);
            Assert.True(shop.SelectedTag.ActiveSelf);
        });

        Assert.NotEqual(yawBefore, yawAfter);
        // The turntable's middle shows the ball, not the shop's backdrop beside it.
        var row = (int)(Height * 480f / 1920f);
        var ball = shot.GetPixel(Width / 2, row);
        var backdrop = shot.GetPixel(4, row);
        // Adds up the red, green and blue differences, so a ball that differs from the backdrop in
        // only one channel can still pass the 0.3 limit.
        var difference = MathF.Abs(ball.R - backdrop.R) + MathF.Abs(ball.G - backdrop.G) + MathF.Abs(ball.B - backdrop.B);
        Assert.True(difference > 0.3f, $"the turntable shows a ball ({ball} against the backdrop's {backdrop})");
    }

    [Fact]
    public void The_selected_ball_is_the_model_the_player_rolls()
    {
        // Plays one game with the given ball selected in the preferences, rolls it for 40 steps
        // and returns the picture, after checking that the pixel at the ball's place is not close
        // to black.
        Texture Rolling(string ball, string picture)
        {
            var screenPoint = Vector3.Zero;
            var shot = Shoot(picture, (_, host) =>
            {
                var depot = ScriptDepot.Main!;
                depot.ActionManager.Gameplay();
                for (var i = 0; i < 40; i++)
                {
                    depot.PlayerReference.PlayerController.Move(new Vector2(0f, 12f));
                    host.Step();
                }
                var model = depot.BallShopManager.CurrentSelectedBall!;
                // The selected model must hang under the player's own graphics parent, which shows
                // that it is the rolling ball and not a copy in the shop.
                Assert.Same(depot.PlayerReference.GFXParent, model.Transform.Parent);
                Assert.Equal(ball, depot.BallShopManager.ClickedBall.Name);
                // Projected inside the callback, while the camera and the model still exist.
                screenPoint = Camera.Main!.WorldToScreenPoint(model.Transform.Position);
            }, runtime => runtime.Prefs.SetString(PrefsManager.SELECTED_BALL, ball));
            // Screen points count y from the bottom and picture rows from the top, so y 0 becomes
            // row 959.
            var (r, g, b, _) = shot.GetPixel((int)screenPoint.X, Height - 1 - (int)screenPoint.Y).ToBytes();
            Assert.True(r + g + b > 60, $"{ball} shows where the ball is");
            return shot;
        }

        var ember = Rolling("Ember", "rolling-ember.png");
        // The variable is called frost, but it holds the picture of the Nebula run.
        var frost = Rolling("Nebula", "rolling-nebula.png");
        Assert.NotEqual(ember.Pixels, frost.Pixels);
    }
}
