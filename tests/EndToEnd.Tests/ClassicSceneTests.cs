using System.Numerics;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The classic scene as the game composes it, played headless through the pointer.</summary>
public sealed class ClassicSceneTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("rollway-classic-").FullName;
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly ScriptedInput _input = new();

    public ClassicSceneTests()
    {
        _runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, DataDirectory = _dataDir }, new ManualClock());
        _runtime.Input.Source = _input;
        _runtime.Scenes.LoadScene(SceneNames.Start);
        _host = new HeadlessHost(_runtime);
        _host.RunFrames(5);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_dataDir, true);
    }

    private Vector2 Center => new(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * 0.4f);

    /// <summary>Presses, moves the pointer by <paramref name="movement"/> over <paramref name="frames"/> frames, and releases.</summary>
    private void Drag(Vector2 movement, int frames)
    {
        var start = Center;
        _input.MovePointer(start);
        _input.PressPointer();
        _host.Step();
        for (var i = 1; i <= frames; i++)
        {
            _input.MovePointer(start + movement * (i / (float)frames));
            _host.Step();
        }
        _input.ReleasePointer();
        _host.Step();
    }

    [Fact]
    public void The_scene_opens_on_the_menu_and_a_swipe_starts_play_that_drags_steer()
    {
        var depot = ScriptDepot.Main!;
        var ball = depot.PlayerReference;
        Assert.Empty(Array.FindAll(_runtime.LogBuffer.Snapshot(), l => l.Level == LogLevel.Error));
        Assert.NotNull(depot.LevelManager.CurrentLevel);
        Assert.Equal(3, depot.UIManager.LifeCards.Count);
        Assert.True(ball.PlayerController.IsStall);

        Drag(new Vector2(0f, 200f), 6);
        Assert.False(ball.PlayerController.IsStall);

        var before = ball.Rigidbody.Position;
        for (var i = 0; i < 4; i++)
            Drag(new Vector2(0f, 150f), 8);
        _host.RunSeconds(0.5f);
        Assert.True(ball.Rigidbody.Position.Z > before.Z + 2f, $"the ball rolled forward (z {before.Z} → {ball.Rigidbody.Position.Z})");
    }

    private Rollway.App.Scenes.Classic.ClassicScreens Screens => Rollway.App.Scenes.Classic.ClassicScene.LastScreens!;

    [Fact]
    public void Pause_freezes_the_game_resume_thaws_it_and_running_out_of_balls_offers_a_fresh_attempt()
    {
        Drag(new Vector2(0f, 200f), 6);
        var depot = ScriptDepot.Main!;

        Screens.PauseButton.Press();
        _host.Step();
        Assert.True(Screens.PausePanel.ActiveSelf);
        Assert.Equal(0f, _runtime.Time.TimeScale);
        Screens.Resume.Press();
        _host.Step();
        Assert.False(Screens.PausePanel.ActiveSelf);
        Assert.Equal(1f, _runtime.Time.TimeScale);

        for (var i = 0; i < 3; i++)
            depot.GameManager.RespawnPlayer();
        _host.Step();
        Assert.True(Screens.OutOfLivesPanel.ActiveSelf);
        Assert.True(depot.PlayerReference.PlayerController.IsStall);

        Screens.OutOfLivesRestart.Press();
        _host.RunSeconds(1f);
        Assert.NotSame(depot, ScriptDepot.Main);
        Assert.True(Screens.Menu.ActiveSelf);
        Assert.Equal(3, ScriptDepot.Main!.GameManager.LifeLeft);
    }

    private void Key(KeyCode key)
    {
        _input.TapKey(key);
        _host.Step();
    }

    [Fact]
    public void Keys_alone_play_the_game_and_back_pauses_resumes_closes_panels_and_asks_before_quitting()
    {
        var ball = ScriptDepot.Main!.PlayerReference;

        // The menu: back asks, back again (or "keep playing") returns; confirm with no focus starts play.
        Key(KeyCode.Escape);
        Assert.True(Screens.QuitPanel.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(Screens.Menu.ActiveSelf);
        Assert.False(_runtime.QuitRequested);
        Key(KeyCode.UpArrow);
        Assert.Same(Screens.SettingsButton, Rollway.Engine.UI.EventSystem.For(_runtime).FocusedSelectable);
        Key(KeyCode.Return);
        Assert.True(Screens.SettingsPanel.ActiveSelf);
        _input.TapPadButton(GamepadButton.B);
        _host.Step();
        Assert.True(Screens.Menu.ActiveSelf);
        Key(KeyCode.Return);
        Assert.False(ball.PlayerController.IsStall);

        // In play the arrows steer, not the focus; back (or the pad's start) pauses, and back again resumes.
        var before = ball.Rigidbody.Position;
        _input.HoldKey(KeyCode.UpArrow);
        _host.RunSeconds(1f);
        _input.ReleaseKey(KeyCode.UpArrow);
        Assert.Null(Rollway.Engine.UI.EventSystem.For(_runtime).FocusedSelectable);
        Assert.True(ball.Rigidbody.Position.Z > before.Z + 1f, $"the ball rolled forward (z {before.Z} → {ball.Rigidbody.Position.Z})");
        _input.TapPadButton(GamepadButton.Start);
        _host.Step();
        Assert.True(Screens.PausePanel.ActiveSelf);
        Assert.Equal(0f, _runtime.Time.TimeScale);
        Key(KeyCode.Escape);
        Assert.False(Screens.PausePanel.ActiveSelf);
        Assert.Equal(1f, _runtime.Time.TimeScale);

        // Losing the window's focus pauses play and holds the sound.
        _runtime.Device.SetPaused(true);
        _host.Step();
        Assert.True(Screens.PausePanel.ActiveSelf);
        Assert.True(_runtime.Audio.Paused);
        _runtime.Device.SetPaused(false);
        Assert.False(_runtime.Audio.Paused);
    }

    [Fact]
    public void Yes_on_the_quit_question_asks_the_runtime_to_quit()
    {
        Key(KeyCode.Escape);
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Assert.Same(Screens.QuitYes, Rollway.Engine.UI.EventSystem.For(_runtime).FocusedSelectable);
        Key(KeyCode.Return);
        Assert.True(_runtime.QuitRequested);
    }
}
