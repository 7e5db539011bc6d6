using System.Numerics;
using Quenlo.Essentials.Optimization;
using Quenlo.Essentials.UI;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>A sliding panel and the settings card's quality row in a window (pictures for the README).</summary>
public sealed class PanelWindowTests
{
    [Fact]
    public void The_settings_card_slides_in_is_pressable_on_the_way_and_steps_the_render_quality()
    {
        VirtualScreen.Require();
        var folder = Directory.CreateTempSubdirectory("rollway-panels-").FullName;
        try
        {
            var shots = new List<string>();
            using (var runtime = GameLauncher.CreateRuntime(new LaunchOptions { DataDirectory = folder }, new ManualClock()))
            {
                // A fixed frame time, so the picture shows the slide at the same point on any machine.
                using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameDelta = 1f / 60f });
                runtime.Scenes.LoadScene(SceneNames.Classic);
                // The scene is built in steps, some waiting on work in the background: wait for this game's
                // menu (not a previous test's screens) to offer the gift, however many frames that takes.
                bool Offered() => ScriptDepot.Main is not null && ClassicScene.LastScreens is { FreeCoinsPanel.ActiveSelf: true };
                for (var i = 0; i < 3000 && !Offered(); i++)
                    host.Step();
                Assert.True(Offered(), "the menu never offered the free coins");
                var screens = ClassicScene.LastScreens!;
                screens.FreeCoinsClose.Press();
                host.RunFrames(4);

                // The settings card over the menu (play would pause by itself whenever the window loses the focus).
                screens.SettingsButton.Press();
                host.RunFrames(6);
                var sheet = screens.SettingsPanel.Transform.Find("Sheet")!.GetComponent<UI_AutoAnim>()!;
                Assert.True(sheet.IsSliding);
                Assert.InRange(sheet.rectObject!.AnchoredPosition.Y, 100f, 1900f);
                shots.Add(Shot(host, folder, "panel-sliding.png"));
                // Pressable while it slides: done closes the card at once, and it comes in afresh next time.
                screens.SettingsClose.Press();
                host.Step();
                Assert.False(screens.SettingsPanel.ActiveSelf);
                screens.SettingsButton.Press();
                host.Step();
                Assert.True(sheet.rectObject.AnchoredPosition.Y > 1000f);
                Slides.Settle(host);
                Assert.Equal(Vector2.Zero, sheet.rectObject.AnchoredPosition);
                var caption = ClassicScreens.Caption(screens.QualitySwitch);
                var level = runtime.Device.QualityLevel;
                Assert.Equal(ClassicScene.QualityCaption(RenderPipelineSettings.LevelNames[level]), caption.Text);
                shots.Add(Shot(host, folder, "settings-quality.png"));

                screens.QualitySwitch.Press();
                host.RunFrames(2);
                var next = (level + 1) % 4;
                Assert.Equal(next, runtime.Device.QualityLevel);
                Assert.Equal(ClassicScene.QualityCaption(RenderPipelineSettings.LevelNames[next]), caption.Text);
                Assert.Equal(next, runtime.Prefs.GetInt(RenderPipelineSettings.QUALITY_PREF, -1));
                Assert.Equal("VERY HIGH", ClassicScene.QualityCaption("VeryHigh"));
                // Every level draws, the scaled-down ones included.
                for (var i = 0; i < 4; i++)
                {
                    screens.QualitySwitch.Press();
                    host.RunFrames(2);
                }
                Assert.Empty(Array.FindAll(runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
            }
            foreach (var path in shots)
                Assert.NotNull(Texture.LoadPng(path, new Logger()));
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
        host.SaveScreenshot(path);
        return path;
    }
}
