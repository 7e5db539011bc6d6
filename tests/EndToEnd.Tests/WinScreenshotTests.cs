using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>A last screenshot taken during a level's win waits for the win card to settle.</summary>
public sealed class WinScreenshotTests
{
    [Fact]
    public void After_the_autopilots_last_win_the_window_runs_on_until_the_counters_show_the_coins()
    {
        VirtualScreen.Require();
        var dir = Directory.CreateTempSubdirectory("rollway-winshot-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Autoplay = true, DataDirectory = dir });
            var director = GameLauncher.StartAutoplay(runtime, (1, 1));
            runtime.Scenes.LoadScene(SceneNames.Classic);
            using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false });
            // The autopilot drives the pointer instead of the mouse.
            runtime.Input.Source = director.Pointer;
            // Until the autopilot quits after its one level: the win card has only just come up.
            host.RunSeconds(60f);
            Assert.True(runtime.QuitRequested);
            var screens = ClassicScene.LastScreens!;
            var earned = ScriptDepot.Main!.PlayerReference.PlayerTrigger.EarnedCoins;
            Assert.True(earned > 0);
            Assert.True(ClassicScene.WinScreenSettling(), "the autopilot quits before the counters have counted");

            host.RunWhile(ClassicScene.WinScreenSettling, GameLauncher.WinSettleSeconds);

            Assert.False(ClassicScene.WinScreenSettling());
            Assert.True(screens.WinPanel.ActiveSelf);
            Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), screens.WinCoins.Text);
            Assert.Equal(runtime.Prefs.GetInt(PrefsManager.COINS).ToString(System.Globalization.CultureInfo.InvariantCulture), screens.HudCoins.Text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
