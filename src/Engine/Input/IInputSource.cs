namespace Rollway.Engine;

/// <summary>Fills in a frame's input: the window's mouse and keyboard, or a script (tests, the autopilot).</summary>
public interface IInputSource
{
    /// <summary>Called at the start of every frame with the edges already cleared.</summary>
    void Poll(InputFrame frame);
}
