using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// Pauses play when the application is paused (its window lost the focus or was minimised), by
/// pressing the pause button when a player could press it: showing, and not under another panel.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public Button? PauseButton { get; set; }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && PauseButton != null && EventSystem.For(Runtime).IsUncovered(PauseButton))
            PauseButton.Press();
    }
}
