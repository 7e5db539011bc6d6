using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Turns the primary pointer (left button, or the first touch) into UI events each frame: enter and
/// exit as the front-most object under the pointer changes, down at the press, begin-drag once the
/// pointer has moved past the drag threshold while pressed, drag for every movement after that, and
/// at the release: a final drag for the last movement, up, click (only when released over the object
/// that took the press, and not after a drag), drop and end-drag. Only the front-most object under the pointer takes
/// events, so a pointer-target graphic blocks what is behind it.
/// </summary>
internal sealed class PointerInput
{
    private const double DoubleClickSeconds = 0.3;

    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);

    private readonly EventSystem _system;
    private readonly List<RaycastResult> _hits = [];
    private readonly List<GameObject> _newHover = [];
    private Vector2 _lastDragPosition;
    private Vector2 _lastPosition;
    private bool _pressed;

    public PointerInput(EventSystem system)
    {
        _system = system;
    }

    public PointerEventData Data { get; } = new();

    public void Process(InputState input)
    {
        var position = input.MousePosition;
        var front = RaycastFront(position);
        Data.Position = position;
        Data.Delta = position - _lastPosition;
        _lastPosition = position;
        Data.PointerCurrentRaycast = front;
        Data.Button = PointerButton.Left;

        UpdateHover(front.GameObject);
        if (input.GetMouseButtonDown(0))
            Press(front, position);
        if (_pressed)
            UpdateDrag(position);
        if (_pressed && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0)))
            Release(front);
    }

    private RaycastResult RaycastFront(Vector2 position)
    {
        _system.RaycastAll(position, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>Exit for objects the pointer left (deepest first), enter for those it came over.</summary>
    private void UpdateHover(GameObject? target)
    {
        var old = Data.HoveredList;
        _newHover.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
            _newHover.Add(t.GameObject);
        for (var i = 0; i < old.Count; i++)
        {
            if (!_newHover.Contains(old[i]) && old[i] != null)
                ExecuteEvents.Execute(old[i], Data, Exit);
        }
        Data.PointerEnter = target;
        for (var i = 0; i < _newHover.Count; i++)
        {
            if (!old.Contains(_newHover[i]))
                ExecuteEvents.Execute(_newHover[i], Data, Enter);
        }
        old.Clear();
        old.AddRange(_newHover);
    }

    private void Press(RaycastResult front, Vector2 position)
    {
        _pressed = true;
        var target = front.GameObject;
        Data.PressPosition = position;
        Data.PointerPressRaycast = front;
        Data.EligibleForClick = true;
        Data.Dragging = false;
        Data.UseDragThreshold = true;
        Data.Delta = Vector2.Zero;
        _lastDragPosition = position;

        // Pressing anywhere but the selected object takes the selection away (an input field ends its edit).
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(target) != _system.CurrentSelectedGameObject)
            _system.SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(target, Data, Down);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        Data.PointerPress = pressed ?? clickTarget;
        Data.PointerClick = clickTarget;
        Data.RawPointerPress = target;
        Data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (Data.PointerDrag != null)
            ExecuteEvents.Execute(Data.PointerDrag, Data, InitDrag);
    }

    private void UpdateDrag(Vector2 position)
    {
        var dragTarget = Data.PointerDrag;
        if (dragTarget == null)
            return;
        if (!Data.Dragging)
        {
            if (Data.UseDragThreshold && Vector2.Distance(position, Data.PressPosition) < _system.DragThreshold)
                return;
            Data.Dragging = true;
            Data.Delta = position - Data.PressPosition;
            ExecuteEvents.Execute(dragTarget, Data, BeginDrag);
            // A drag is never a click, even when released over the pressed object (unlike a plain
            // press). A drag handled by a parent also takes the press from the object pressed.
            Data.EligibleForClick = false;
            if (Data.PointerPress != dragTarget)
            {
                ExecuteEvents.Execute(Data.PointerPress, Data, Up);
                Data.PointerPress = null;
                Data.RawPointerPress = null;
            }
        }
        if (position == _lastDragPosition)
            return;
        Data.Delta = position - _lastDragPosition;
        _lastDragPosition = position;
        ExecuteEvents.Execute(dragTarget, Data, Drag);
    }

    private void Release(RaycastResult front)
    {
        _pressed = false;
        ExecuteEvents.Execute(Data.PointerPress, Data, Up);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(front.GameObject);
        if (Data.EligibleForClick && Data.PointerClick != null && Data.PointerClick == clickTarget)
        {
            var now = _system.Runtime.Time.UnscaledTime;
            Data.ClickCount = Data.ClickCount > 0 && now - Data.ClickTime < DoubleClickSeconds ? Data.ClickCount + 1 : 1;
            Data.ClickTime = now;
            ExecuteEvents.Execute(clickTarget, Data, Click);
        }
        else if (Data.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy(front.GameObject, Data, Drop);
        }
        if (Data.Dragging && Data.PointerDrag != null)
            ExecuteEvents.Execute(Data.PointerDrag, Data, EndDrag);
        Data.Dragging = false;
        Data.EligibleForClick = false;
        Data.PointerPress = null;
        Data.RawPointerPress = null;
        Data.PointerDrag = null;
        Data.PointerClick = null;
    }
}
