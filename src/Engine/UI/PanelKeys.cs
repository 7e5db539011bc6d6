namespace Rollway.Engine.UI;

/// <summary>
/// The keys of one screen or panel while it is the front-most one showing (the last drawn active
/// panel with keys): what back does (Escape, a gamepad's B), what confirm does when no button has the
/// focus (Enter, A), and whether the arrow keys, the d-pad and the stick move the focus among the
/// buttons that can be seen. A screen where those keys steer (play) turns navigation off.
/// </summary>
public sealed class PanelKeys : Component
{
    public GameEvent OnBack { get; set; } = new();

    public GameEvent OnSubmit { get; set; } = new();

    /// <summary>Whether the arrow keys and the pad move the focus while this panel is in front.</summary>
    public bool Navigation { get; set; } = true;

    /// <summary>The panel's keys on <paramref name="panel"/> (added if it has none yet).</summary>
    public static PanelKeys On(GameObject panel) => panel.GetComponent<PanelKeys>() ?? panel.AddComponent<PanelKeys>();
}
