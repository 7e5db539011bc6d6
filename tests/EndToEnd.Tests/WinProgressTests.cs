/*
 * Checks that reaching the finish stores the earned coins and the step to level 2 together, by two
 * routes. One test lets the autopilot win level 1 headless in this process, reads the preferences,
 * then reloads the scene and checks that nothing is paid twice. The other lets a child process
 * play, kills it a given number of frames after the finish and opens the store it left on disk.
 * Each run gets its own temporary data directory, deleted afterwards.
 */
using System.Diagnostics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The finish of a level pays its coins and moves on to the next level in one stored step.</summary>
public sealed class WinProgressTests
{
    [Fact]
    public void After_the_finish_there_is_no_pause_and_a_restart_plays_the_next_level_without_paying_again()
    {
        var dir = Directory.CreateTempSubdirectory("rollway-win-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = dir }, new ManualClock());
            GameLauncher.StartAutoplay(runtime, (1, 2));
            runtime.Scenes.LoadScene(SceneNames.Classic);
            var host = new HeadlessHost(runtime);
            // The 120 seconds are only a limit. Until the scene has built its player the chain
            // gives null, which counts as not won; the assert on WinTriggered below tells a win
            // from running out of time.
            host.RunSeconds(120f, () => ScriptDepot.Main?.PlayerReference?.PlayerTrigger?.WinTriggered == true);
            var earned = ScriptDepot.Main!.PlayerReference.PlayerTrigger.EarnedCoins;
            Assert.True(ScriptDepot.Main.PlayerReference.PlayerTrigger.WinTriggered);

            Assert.False(ClassicScene.LastScreens!.PauseButton.GameObject.ActiveInHierarchy);
            Assert.Equal(earned, runtime.Prefs.GetInt(PrefsManager.COINS));
            Assert.Equal(2, runtime.Prefs.GetInt(PrefsManager.LEVEL));

            // Leaving in the middle of the win show (here a reload, as a restart does) plays level 2 next.
            var first = ScriptDepot.Main;
            ScriptDepot.Main.SceneLoader.LoadAndActvateScene();
            // Main can still be the old scene's object just after the reload is requested, so the
            // wait is for a different one that already has a level.
            host.RunSeconds(5f, () => ScriptDepot.Main != first && ScriptDepot.Main?.LevelManager?.CurrentLevel != null);
            Assert.Equal("Level: 2", ClassicScene.LastScreens!.MenuLevel.Text);
            Assert.Equal(earned, runtime.Prefs.GetInt(PrefsManager.COINS));
            Assert.True(ClassicScene.LastScreens.PauseButton.GameObject.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Killing_the_game_during_the_win_show_keeps_the_coins_and_the_next_level_together()
    {
        // Frame 0 is the finish itself; the win state comes WinAnimDuration later (about 120 frames).
        var moments = new[] { 0, 1 }.Concat(Enumerable.Range(0, 4).Select(_ => Random.Shared.Next(2, 160))).ToArray();
        // Six runs: frames 0 and 1, then four random ones from 2 to 159, which can fall on either
        // side of the win state.
        foreach (var moment in moments)
        {
            var dir = Directory.CreateTempSubdirectory("rollway-wincrash-").FullName;
            try
            {
                var earned = KillDuringWinShow(dir, moment);
                // The child has exited by now, so this reads only what had reached the disk. LEVEL
                // falls back to 1, so a lost advance shows as 1 instead of 2.
                using var store = PreferenceStore.Open(dir, new Logger());
                Assert.True(
                    store.GetInt(PrefsManager.COINS) == earned && store.GetInt(PrefsManager.LEVEL, 1) == 2,
                    $"killed {moment} frames after the finish: coins {store.GetInt(PrefsManager.COINS)} of {earned}, level {store.GetInt(PrefsManager.LEVEL, 1)}");
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>Runs the writer to the finish and <paramref name="frames"/> frames on, kills it there; returns the coins it earned.</summary>
    private static int KillDuringWinShow(string dataDir, int frames)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Rollway.FinishWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        try
        {
            var line = child.StandardOutput.ReadLine();
            while (line is not null && !line.StartsWith("finish ", StringComparison.Ordinal))
                line = child.StandardOutput.ReadLine();
            Assert.NotNull(line);
            // The autopilot's own report may come in between.
            var next = child.StandardOutput.ReadLine();
            // "stopped" is the signal to kill; a null means the child's output ended early, and
            // the assert then fails.
            while (next is not null && next != "stopped")
                next = child.StandardOutput.ReadLine();
            Assert.Equal("stopped", next);
            return int.Parse(line["finish ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // A hard kill gives the child no chance to save on the way out. Waiting for its exit
            // keeps it from still using the directory when the caller opens or deletes it.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
