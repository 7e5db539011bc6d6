using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// The rewarded offers' screens as a player sees them, in a real window: the menu's free-coins gift,
/// the out-of-balls screen, the lose screen and the win screen with its needle. With
/// ROLLWAY_UPDATE_DOCS=1 the pictures also replace the README's in docs/.
/// </summary>
public sealed class OfferScreensTests
{
    [Fact]
    public void The_gift_the_out_of_balls_the_lose_and_the_win_screens_render_with_their_offers()
    {
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-offers-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = folder }, new ManualClock());
            using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960 });
            runtime.Scenes.LoadScene(SceneNames.Classic);
            host.RunFrames(20);
            var screens = ClassicScene.LastScreens!;
            Assert.True(screens.FreeCoinsPanel.ActiveSelf);
            Assert.Equal("WATCH AD!", screens.FreeCoinsClaimText.Text);
            var shots = new List<string> { Shot(host, folder, "offer-free-coins.png") };

            screens.FreeCoinsClose.Press();
            var depot = ScriptDepot.Main!;
            depot.ActionManager.Gameplay();
            for (var i = 0; i < 3; i++)
                depot.GameManager.RespawnPlayer();
            host.RunFrames(10);
            Assert.True(screens.OutOfLivesPanel.ActiveSelf && screens.OutOfLivesChance.GameObject.ActiveSelf);
            Assert.Equal("another chance", ClassicScreens.Caption(screens.OutOfLivesChance).Text);
            shots.Add(Shot(host, folder, "offer-out-of-balls.png"));

            screens.OutOfLivesNoThanks.Press();
            host.RunFrames(10);
            Assert.True(screens.LosePanel.ActiveSelf);
            shots.Add(Shot(host, folder, "offer-lose.png"));

            // A won level: the coins of the run on the win screen and the needle sweeping over the scale.
            for (var i = 0; i < 37; i++)
                depot.PlayerReference.PlayerTrigger.EarnedCoins = 1;
            depot.ActionManager.OnWin.Raise();
            host.RunFrames(75);
            Assert.True(screens.WinPanel.ActiveSelf && depot._2xSliderChecker.IsSweeping);
            shots.Add(Shot(host, folder, "offer-win-needle.png"));

            foreach (var path in shots)
            {
                var image = Texture.LoadPng(path, runtime.Log);
                Assert.NotNull(image);
                Assert.Equal((540, 960), (image.Width, image.Height));
            }
            DocsPictures.Update(shots);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string Shot(WindowHost host, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        Slides.Settle(host);
        host.SaveScreenshot(path);
        host.RunFrames(1);
        return path;
    }
}
