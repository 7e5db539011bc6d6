using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the UI, for every screen alike: back (Escape, B) goes to the
/// front-most panel's <see cref="PanelKeys.OnBack"/>; the arrow keys, the d-pad and a flick of the
/// left stick move the focus to the nearest visible control that way (visible: active, interactable
/// and the front-most thing under its own centre, so a control under a modal panel is skipped);
/// confirm (Enter, A) presses the focused button, or with nothing focused raises the panel's
/// <see cref="PanelKeys.OnSubmit"/> (and without one focuses the first control). Start confirms on a
/// navigable panel and goes back on one that is not (it pauses play). While an input field has the
/// keyboard the keys are its own.
/// </summary>
internal sealed class KeyNavigation
{
    private const float StickFlick = 0.5f;

    private readonly EventSystem _system;
    private readonly List<Selectable> _candidates = [];
    private readonly List<RaycastResult> _hits = [];
    private bool _stickAtRest = true;

    public KeyNavigation(EventSystem system)
    {
        _system = system;
    }

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    public void Process(InputState input)
    {
        if (Focused is not null && !IsVisible(Focused))
            SetFocus(null);
        if (input.GetMouseButtonDown(0))
            SetFocus(null);
        var selected = _system.CurrentSelectedGameObject;
        if (selected != null && selected.GetComponent<InputField>() is not null)
            return;

        var start = input.GetPadButtonDown(GamepadButton.Start);
        var back = input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(GamepadButton.B);
        var submit = input.GetKeyDown(KeyCode.Return) || input.GetPadButtonDown(GamepadButton.A);
        var direction = Direction(input);
        // Most frames carry none of these keys: then only a focus needs checking.
        if (!start && !back && !submit && direction == Vector2.Zero && Focused is null)
            return;

        var panel = FrontPanel();
        var navigable = panel is null || panel.Navigation;
        if (back || (start && !navigable))
        {
            SetFocus(null);
            panel?.OnBack.Invoke();
            return;
        }
        if (!navigable)
        {
            SetFocus(null);
            return;
        }
        if (submit || start)
            Submit(panel);
        else if (direction != Vector2.Zero)
            Move(direction);
    }

    private void Submit(PanelKeys? panel)
    {
        if (Focused is Button button)
            button.Press();
        else if (Focused is null && panel is not null && panel.OnSubmit.ListenerCount > 0)
            panel.OnSubmit.Invoke();
        else if (Focused is null)
            SetFocus(First());
    }

    private Vector2 Direction(InputState input)
    {
        var stick = input.LeftStick;
        var flicked = false;
        if (stick.Length() < StickFlick * 0.5f)
        {
            _stickAtRest = true;
        }
        else if (_stickAtRest && stick.Length() >= StickFlick)
        {
            _stickAtRest = false;
            flicked = true;
        }
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.W) || input.GetPadButtonDown(GamepadButton.DPadUp) || (flicked && stick.Y >= MathF.Abs(stick.X)))
            return Vector2.UnitY;
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.S) || input.GetPadButtonDown(GamepadButton.DPadDown) || (flicked && -stick.Y >= MathF.Abs(stick.X)))
            return -Vector2.UnitY;
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.A) || input.GetPadButtonDown(GamepadButton.DPadLeft) || (flicked && stick.X < 0f))
            return -Vector2.UnitX;
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.D) || input.GetPadButtonDown(GamepadButton.DPadRight) || flicked)
            return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Focuses the nearest visible control in <paramref name="direction"/> (the first one when nothing has the focus).</summary>
    private void Move(Vector2 direction)
    {
        if (Focused is null)
        {
            SetFocus(First());
            return;
        }
        var from = Center(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in Candidates())
        {
            if (candidate == Focused)
                continue;
            var offset = Center(candidate) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            // Straight ahead beats nearer but far to the side.
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null)
            SetFocus(best);
    }

    /// <summary>The top-most visible control, the left-most of a row.</summary>
    private Selectable? First()
    {
        Selectable? first = null;
        var firstAt = Vector2.Zero;
        foreach (var candidate in Candidates())
        {
            var at = Center(candidate);
            if (first is null || at.Y > firstAt.Y + 1f || (MathF.Abs(at.Y - firstAt.Y) <= 1f && at.X < firstAt.X))
            {
                first = candidate;
                firstAt = at;
            }
        }
        return first;
    }

    private void SetFocus(Selectable? selectable)
    {
        if (ReferenceEquals(selectable, Focused))
            return;
        var previous = Focused;
        Focused = selectable;
        previous?.SetNavigationFocus(false);
        selectable?.SetNavigationFocus(true);
    }

    private List<Selectable> Candidates()
    {
        _candidates.Clear();
        var canvases = _system.SortedCanvases;
        for (var i = 0; i < canvases.Count; i++)
            Collect(canvases[i].GameObject);
        return _candidates;
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy)
            return;
        if (go.GetComponent<Selectable>() is { } selectable && IsVisible(selectable))
            _candidates.Add(selectable);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].GameObject);
    }

    /// <summary>Interactable and the front-most thing under its own centre (not hidden under another panel).</summary>
    public bool IsVisible(Selectable selectable)
    {
        if (selectable == null || !selectable.IsInteractable())
            return false;
        _system.RaycastAll(Center(selectable), _hits);
        if (_hits.Count == 0)
            return false;
        for (var t = _hits[0].GameObject?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, selectable.Transform))
                return true;
        }
        return false;
    }

    /// <summary>The last drawn active panel with keys.</summary>
    private PanelKeys? FrontPanel()
    {
        PanelKeys? front = null;
        var canvases = _system.SortedCanvases;
        for (var i = 0; i < canvases.Count; i++)
            FindPanel(canvases[i].GameObject, ref front);
        return front;
    }

    private static void FindPanel(GameObject go, ref PanelKeys? front)
    {
        if (!go.ActiveInHierarchy)
            return;
        if (go.GetComponent<PanelKeys>() is { Enabled: true } keys)
            front = keys;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            FindPanel(children[i].GameObject, ref front);
    }

    private static Vector2 Center(Selectable selectable) => selectable.RectTransform.WorldRect.Center;
}
