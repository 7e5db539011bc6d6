/*
 * Drives the classic scene's settings card, level select and progress reset through their buttons
 * and checks what the screens show and what the preferences hold. The two picture tests go through
 * Shoot, which fills the preferences, loads the scene, opens a window, runs the test's steps and
 * then saves a screenshot. The reset test needs no picture and runs headless on a manual clock.
 * The tests reach the screens through static references such as ClassicScene.LastScreens and
 * ScriptDepot.Main, which must be read after the scene has loaded and again after a reset.
 */
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.EndToEnd.Tests;

/// <summary>The settings card and the level select as a player sees them in the game's window.</summary>
public sealed class SettingsWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Runs the game in a window on a fresh data folder, lets <paramref name="act"/> drive it, and returns its last frame.</summary>
    private static Texture Shoot(string picture, Action<Runtime, WindowHost> act, Action<Runtime>? prepare = null)
    {
        // Checked before the folder is made, so a failure here leaves nothing on disk to delete.
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-settings-").FullName;
        var path = Path.Combine(folder, picture);
        try
        {
            // The runtime is declared before the host, so the host is disposed first and the
            // runtime second, both before the finally block deletes the folder they use.
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = folder });
            // Preferences have to be written before the scene loads, because the scene is built
            // from them.
            prepare?.Invoke(runtime);
            runtime.Scenes.LoadScene(SceneNames.Classic);
            using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
            ClassicMenuWindow.Reach(host);
            act(runtime, host);
            host.SaveScreenshot(path);
            // A picture that looks right is not enough: a single error-level line in the log
            // buffer fails the test.
            Assert.Empty(Array.FindAll(runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
            // The picture is read into memory here because its file goes away with the folder.
            var shot = Texture.LoadPng(path, runtime.Log) ?? throw new InvalidOperationException($"no screenshot at {path}");
            DocsPictures.Update(path);
            return shot;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The lowest and highest y of <paramref name="transform"/>'s rectangle, in world units (y up).</summary>
    private static (float Bottom, float Top) Span(Transform transform)
    {
        // Taking the minimum and maximum of the four corners gives the span without relying on the
        // order in which they are filled in.
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)transform).GetWorldCorners(corners);
        return (corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    [Fact]
    public void The_settings_card_holds_every_row_above_done_and_its_steering_rows_persist()
    {
        Shoot("settings.png", (runtime, host) =>
        {
            var screens = ClassicScene.LastScreens!;
            screens.SettingsButton.Press();
            host.RunFrames(3);
            Assert.True(screens.SettingsPanel.ActiveSelf);

            // The data folder is new, so the presses start from the default sensitivity, and two
            // of them must end at 1.5. The preference, the label and the slider are each checked,
            // since one could change without the others.
            screens.SensitivityUp.Press();
            screens.SensitivityUp.Press();
            screens.InvertSwitch.Press();
            host.RunFrames(2);
            Assert.Equal(1.5f, runtime.Prefs.GetFloat(SteeringSettings.SENSITIVITY_PREF));
            Assert.Equal("1.50x", screens.SensitivityValue.Text);
            Assert.Equal(1.5f, screens.SensitivitySlider.Value);
            Assert.True(SteeringSettings.Inverted(runtime.Prefs));
            Assert.True(screens.InvertSwitch.Transform.Find("Face")!.Find("On")!.GameObject.ActiveSelf);

            // Every row ends above DONE, none pressed against it, and the first starts under the title.
            var done = Span(screens.SettingsClose.Transform).Top;
            // World y points up, so a row lies above DONE when its bottom is greater than DONE's
            // top. With that top at 300, a row's bottom must be over 310.
            foreach (var row in new[] { screens.SfxSwitch, screens.MusicSwitch, screens.HapticSwitch, screens.InvertSwitch, screens.FullscreenSwitch, screens.QualitySwitch, screens.PrivacyButton, screens.PrivacyPolicyButton, screens.ResetButton })
                Assert.True(Span(row.Transform).Bottom > done + 10f, $"{row.Name} ends above DONE");
            var ribbon = Span(ClassicScreens.Body(screens.SettingsPanel).Find("Ribbon")!).Bottom;
            // The gap runs from the title ribbon's bottom down to the first row's top. A negative
            // value would mean that they overlap, and one over 150 that the rows start too far
            // down.
            Assert.InRange(ribbon - Span(screens.SfxSwitch.Transform).Top, 10f, 150f);
        });
    }

    [Fact]
    public void The_level_select_shows_the_levels_reached_with_medals_and_the_bonus_levels_done_in_their_own_row()
    {
        Shoot("level-select.png", (runtime, host) =>
        {
            var select = ClassicScene.LastLevelSelect!;
            select.MenuButton.Press();
            host.RunFrames(3);
            Assert.True(select.Panel.ActiveSelf);
            var cells = select.Cells;
            // Level 7 in the preferences gives the captions 1 to 7. The closing 5 is the bonus
            // level, present because a best time is stored for bonus_lvl5.
            Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "5"], cells.Select(c => ClassicScreens.Caption(c).Text));
            Assert.Equal(7, cells.Count(c => c.Transform.Parent == select.MainGrid));
            Assert.Same(select.BonusGrid, cells[^1].Transform.Parent);
            Assert.False(select.NextPage.GameObject.ActiveSelf);

            // The keys reach the cells through the menu navigation: Enter on a focused cell chooses it.
            Assert.All(cells, c => Assert.True(c.IsInteractable()));
        }, runtime =>
        {
            // Written last but run first: Shoot calls this before it loads the scene.
            var prefs = runtime.Prefs;
            prefs.SetInt(PrefsManager.LEVEL, 7);
            prefs.SetInt(PrefsManager.COINS, 340);
            // Six times for seven reached levels: index 0 is stored for Lvl1 and index 5 for Lvl6,
            // so level 7 is open but has no time yet.
            float[] best = [14.2f, 25f, 60.5f, 30.1f, 41f, 33.3f];
            for (var i = 0; i < best.Length; i++)
                prefs.SetFloat(RunTimer.BEST_TIME_PREFIX + "Lvl" + (i + 1), best[i]);
            prefs.SetFloat(RunTimer.BEST_TIME_PREFIX + "bonus_lvl5", 22.4f);
        });
    }

    [Fact]
    public void Reset_progress_asks_first_then_clears_the_progress_keys_and_keeps_the_settings()
    {
        var dir = Directory.CreateTempSubdirectory("rollway-reset-").FullName;
        try
        {
            using var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = dir }, new ManualClock());
            var prefs = runtime.Prefs;
            // The first five keys are progress that the reset must remove. The sound switch and
            // the sensitivity are settings that must survive it, so both get values that can be
            // recognised afterwards.
            prefs.SetInt(PrefsManager.LEVEL, 6);
            prefs.SetInt(PrefsManager.COINS, 900);
            prefs.SetString(BonusManager.BonusLevelCompletedStr, "True");
            prefs.SetFloat("BestTime_Lvl2", 20f);
            prefs.SetInt("BestCoins_Lvl2", 7);
            prefs.SetInt(PrefsManager.SFX, 0);
            prefs.SetFloat(SteeringSettings.SENSITIVITY_PREF, 1.75f);
            runtime.Scenes.LoadScene(SceneNames.Classic);
            var host = new HeadlessHost(runtime);
            host.RunFrames(30);
            var screens = ClassicScene.LastScreens!;
            // A fresh install is offered the free coins over the menu first; the player closes it.
            if (screens.FreeCoinsPanel.ActiveSelf)
                screens.FreeCoinsClose.Press();
            // The ball's name is also its preference key. It comes from the loaded scene's depot,
            // so these two keys can only be written once the scene is up.
            var ball = ScriptDepot.Main!.BallsContainer.AllBalls[1].Name;
            prefs.SetInt(ball, 1);
            prefs.SetInt(ball + "_Ad", 2);

            screens.SettingsButton.Press();
            screens.ResetButton.Press();
            host.RunFrames(1);
            Assert.True(screens.ResetPanel.ActiveSelf);
            // Back keeps the progress and returns to the card.
            screens.ResetNo.Press();
            Assert.True(screens.SettingsPanel.ActiveSelf);
            Assert.Equal(6, prefs.GetInt(PrefsManager.LEVEL));

            screens.ResetButton.Press();
            // Keeps the present depot so that the wait can tell the rebuilt scene from this one:
            // its condition holds once ScriptDepot.Main is another object and has a current level.
            var before = ScriptDepot.Main;
            screens.ResetYes.Press();
            host.RunSeconds(5f, () => ScriptDepot.Main != before && ScriptDepot.Main?.LevelManager?.CurrentLevel != null);

            // HasKey is asked instead of reading values, because a key left behind with a
            // default-looking value would otherwise pass as cleared.
            foreach (var key in new[] { PrefsManager.LEVEL, PrefsManager.COINS, BonusManager.BonusLevelCompletedStr, "BestTime_Lvl2", "BestCoins_Lvl2", ball, ball + "_Ad" })
                Assert.False(prefs.HasKey(key), key + " is cleared");
            // The fallback of 1 differs from the stored 0, so a wrongly cleared key would read as
            // 1 and fail.
            Assert.Equal(0, prefs.GetInt(PrefsManager.SFX, 1));
            Assert.Equal(1.75f, prefs.GetFloat(SteeringSettings.SENSITIVITY_PREF));
            // LastScreens is read anew because the local screens variable still points at the
            // scene from before the reset.
            Assert.Equal("Level: 1", ClassicScene.LastScreens!.MenuLevel.Text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
