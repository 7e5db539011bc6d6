namespace Rollway.Engine.UI;

/// <summary>
/// The base of controls: an interactable switch, a target graphic (by default the graphic on the same
/// object) and the tint it gets when the pointer is over it, presses it, or the control is disabled.
/// A control below a canvas group that is not interactable does not react either.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    [NotCopied]
    private bool _pointerInside;

    [NotCopied]
    private bool _pointerDown;

    [NotCopied]
    private bool _navigationFocus;

    [NotCopied]
    private SelectionState _shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshState();
        }
    }

    /// <summary>The graphic tinted by the control's state.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => UIObjects.RectOf(GameObject);

    /// <summary>Whether the control reacts now: interactable, active, enabled, and allowed by its canvas groups.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UIObjects.GroupsAllowInteraction(GameObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (_pointerDown && _pointerInside)
                return SelectionState.Pressed;
            if (IsSelectedState || _navigationFocus)
                return SelectionState.Selected;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True while the control holds the selection (an input field being edited).</summary>
    protected virtual bool IsSelectedState => false;

    protected bool IsPointerDown => _pointerDown;

    /// <summary>Whether the keyboard or gamepad focus is on this control (the event system draws a frame around it).</summary>
    public bool HasNavigationFocus => _navigationFocus;

    internal void SetNavigationFocus(bool focused)
    {
        _navigationFocus = focused;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        _pointerDown = false;
        RefreshState();
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => RefreshState(instant: true);

    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        _navigationFocus = false;
        _shownState = (SelectionState)(-1);
        TargetGraphic?.CrossFadeColor(Color.White, 0f);
    }

    /// <summary>Tints the target graphic for the current state if it changed.</summary>
    protected void RefreshState(bool instant = false)
    {
        if (GameObject is null)
            return;
        var state = CurrentState;
        if (state == _shownState)
            return;
        _shownState = state;
        var colors = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        TargetGraphic?.CrossFadeColor(tint, instant ? 0f : colors.FadeDuration);
    }
}
