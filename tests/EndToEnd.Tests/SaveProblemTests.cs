using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The classic scene on a data folder whose disk is full: the progress is there, and the player is told it is not being saved.</summary>
public sealed class SaveProblemTests
{
    [Fact]
    public void On_a_full_disk_the_game_shows_the_saved_progress_and_says_it_cannot_save()
    {
        using var disk = new SmallDisk();
        using (var store = PreferenceStore.Open(disk.Folder, new Logger()))
        {
            store.SetInt(PrefsManager.COINS, 68);
            store.SetInt(PrefsManager.LEVEL, 3);
        }
        disk.Fill();

        using (var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = disk.Folder }, new ManualClock()))
        {
            runtime.Scenes.LoadScene(SceneNames.Classic);
            Settle(runtime);
            var screens = ClassicScene.LastScreens!;
            Assert.Equal("Level: 3", screens.MenuLevel.Text);
            Assert.Equal("68", screens.MenuCoins.Text);
            Assert.True(screens.SaveNotice.ActiveInHierarchy);
            Assert.Equal("Progress can't be saved: the disk is full", screens.SaveNoticeText.Text);
        }

        // With space again nothing of the old progress is lost, and the notice is gone.
        disk.Free();
        using var again = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = disk.Folder }, new ManualClock());
        again.Scenes.LoadScene(SceneNames.Classic);
        Settle(again);
        Assert.Equal("Level: 3", ClassicScene.LastScreens!.MenuLevel.Text);
        Assert.False(ClassicScene.LastScreens.SaveNotice.ActiveInHierarchy);
    }

    /// <summary>Steps until the classic scene, built over however many frames its steps take, is up and started.</summary>
    private static void Settle(Runtime runtime)
    {
        var host = new HeadlessHost(runtime);
        for (var i = 0; i < 600 && runtime.Scenes.ActiveScene.Name != SceneNames.Classic; i++)
            host.Step();
        host.RunFrames(2);
    }
}
