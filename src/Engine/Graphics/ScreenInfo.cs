namespace Rollway.Engine;

/// <summary>The size of the game's screen in pixels; the window host keeps it current. Headless runs use a phone-like portrait size.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>
    /// Whether the game fills the screen. The window host reports its state here (F11 included) and
    /// applies a change the game makes at its next frame; a headless run only keeps the value.
    /// </summary>
    public bool Fullscreen { get; set; }
}
