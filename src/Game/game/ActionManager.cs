using Rollway.Engine;

/// <summary>The nine game states of the gameplay scene; screens, sounds and logic attach to them in the scene.</summary>
public sealed class ActionManager : Component
{
    public State OnMenu { get; set; } = new();

    public State OnGameplay { get; set; } = new();

    public State OnOutOfLife { get; set; } = new();

    public State OnLose { get; set; } = new();

    public State OnFinish { get; set; } = new();

    public State OnWin { get; set; } = new();

    public State OnPause { get; set; } = new();

    public State OnResume { get; set; } = new();

    public State OnGetChance { get; set; } = new();

    public void Menu() => OnMenu.Raise();

    public void Gameplay() => OnGameplay.Raise();

    public void Pause() => OnPause.Raise();

    public void Resume() => OnResume.Raise();

    public void Lose() => OnLose.Raise();
}
