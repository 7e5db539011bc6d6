using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>Which pointer button an event is about (the left button stands for a touch).</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The state of the pointer handed to pointer handlers. One instance lives for the whole game and is
/// updated in place, so handlers should copy what they keep. Positions are screen pixels, y up.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>
    /// In drag events: the movement since the previous drag event (the first one counts from the press),
    /// so the deltas of one drag add up to the path from the press to the last position.
    /// Otherwise the movement since the previous frame.
    /// </summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The front-most UI object under the pointer, or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down, up or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when the button went down, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of the current press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object that would receive a click if the button were released over it.</summary>
    public GameObject? PointerClick { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>A drag is under way (the pointer moved past the drag threshold while pressed).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Whether the drag waits for the drag threshold; a handler may clear it at the press (a slider follows at once).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>A release now would count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks in quick succession (double click: 2).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last click, in seconds.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>The camera of the canvas that was pressed; screen canvases have none, so this is null there.</summary>
    public Component? PressEventCamera => null;

    /// <summary>The camera of the canvas under the pointer; null for screen canvases.</summary>
    public Component? EnterEventCamera => null;

    /// <summary>The objects the pointer is over, from the front-most up through its parents.</summary>
    public IReadOnlyList<GameObject> Hovered => HoveredList;

    internal List<GameObject> HoveredList { get; } = [];

    public override string ToString() => $"pointer {Button} at {Position} (press {PressPosition}, delta {Delta}, dragging {Dragging})";
}
