using Rollway.App;
using Rollway.App.Autoplay;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.EndToEnd.Tests;

/// <summary>The level select replays an earlier level without moving the player's progress or paying its coins again.</summary>
public sealed class LevelSelectTests
{
    [Fact]
    public void Replaying_a_won_level_keeps_the_stored_level_and_pays_only_coins_beyond_the_best()
    {
        var dir = Directory.CreateTempSubdirectory("rollway-replay-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = dir }, new ManualClock());
            var autopilot = GameLauncher.StartAutoplay(runtime, (1, 1));
            runtime.Scenes.LoadScene(SceneNames.Classic);
            var host = new HeadlessHost(runtime);
            host.RunSeconds(120f, () => ScriptDepot.Main?.PlayerReference?.PlayerTrigger?.WinTriggered == true);
            var coins = runtime.Prefs.GetInt(PrefsManager.COINS);
            Assert.True(coins > 0);
            Assert.Equal(2, runtime.Prefs.GetInt(PrefsManager.LEVEL));

            // The player takes over from the autopilot. Back on the menu, the level select lists levels 1 and 2 (level 1 with its best time); the player picks level 1.
            EngineObject.Destroy(autopilot.GameObject);
            host.RunFrames(1);
            var first = ScriptDepot.Main!;
            first.SceneLoader.LoadAndActvateScene();
            host.RunSeconds(5f, () => ScriptDepot.Main != first && ScriptDepot.Main?.LevelManager?.CurrentLevel != null);
            var select = ClassicScene.LastLevelSelect!;
            select.MenuButton.Press();
            host.RunFrames(2);
            Assert.True(select.Panel.ActiveSelf);
            var cells = select.Cells;
            Assert.Equal(["1", "2"], cells.Select(c => ClassicScreens.Caption(c).Text));
            Assert.EndsWith(" s", cells[0].Transform.Find("Face")!.Find("Best")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
            Assert.Equal("GOLD", cells[0].Transform.Find("Face")!.Find("Medal")!.Find("Text")!.GetComponent<Label>()!.Text);
            Assert.Equal("NEW", cells[1].Transform.Find("Face")!.Find("Best")!.GetComponent<Label>()!.Text);

            var second = ScriptDepot.Main!;
            cells[0].Press();
            host.RunSeconds(5f, () => ScriptDepot.Main != second && ScriptDepot.Main?.LevelManager?.CurrentLevel != null);
            Assert.Equal("Replay: Level 1", ClassicScene.LastScreens!.MenuLevel.Text);
            Assert.Equal("Lvl1", RunTimer.KeyName(ScriptDepot.Main!.LevelManager.CurrentLevel!.GetComponent<LevelInfo>()!.Source));

            // An autopilot wins the replay with the same coins: nothing more is paid and the level stays 2.
            Drive(runtime);
            host.RunSeconds(120f, () => ScriptDepot.Main?.PlayerReference?.PlayerTrigger?.WinTriggered == true);
            Assert.True(ScriptDepot.Main!.PlayerReference.PlayerTrigger.WinTriggered);
            Assert.Equal(0, ScriptDepot.Main.PlayerReference.PlayerTrigger.PaidCoins);
            Assert.Equal(coins, runtime.Prefs.GetInt(PrefsManager.COINS));
            Assert.Equal(2, runtime.Prefs.GetInt(PrefsManager.LEVEL));

            // After the replay the next scene plays the player's own level again.
            var third = ScriptDepot.Main;
            third.SceneLoader.LoadAndActvateScene();
            host.RunSeconds(5f, () => ScriptDepot.Main != third && ScriptDepot.Main?.LevelManager?.CurrentLevel != null);
            Assert.Equal("Level: 2", ClassicScene.LastScreens!.MenuLevel.Text);
            Assert.Null(ScriptDepot.Main!.LevelManager.Replay);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>An autopilot for the scene on show, leaving the stored level as it is.</summary>
    private static void Drive(Runtime runtime)
    {
        var pointer = new ScriptedInput();
        runtime.Input.Source = pointer;
        var go = new GameObject("Autoplay");
        EngineObject.DontDestroyOnLoad(go);
        var director = go.AddComponent<AutoplayDirector>();
        director.Pointer = pointer;
        director.FirstLevel = 1;
        director.LastLevel = 1;
    }
}
