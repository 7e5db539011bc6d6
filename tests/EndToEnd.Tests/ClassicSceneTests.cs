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
        _runtime.Scenes.LoadScene(SceneNames.Classic);
        _host = new HeadlessHost(_runtime);
        _host.RunFrames(12);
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
}
