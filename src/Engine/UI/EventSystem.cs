using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The UI of one running game: it keeps the canvases, lays them out and sends pointer events at the
/// start of every frame (so components see this frame's clicks in their updates), moves the keyboard
/// and gamepad focus and sends back and confirm (<see cref="KeyNavigation"/>), holds the selected
/// object (the input field that has the keyboard), answers what is under a screen point, and draws
/// the canvases after the 3D view. It installs itself the first time a canvas wakes up.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private static readonly Action<ISelectHandler, int> Select = static (h, _) => h.OnSelect();
    private static readonly Action<IDeselectHandler, int> Deselect = static (h, _) => h.OnDeselect();
    private static readonly Action<IUpdateSelectedHandler, int> UpdateSelected = static (h, _) => h.OnUpdateSelected();

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<RaycastResult> _queryHits = [];
    private readonly PointerInput _pointer;
    private readonly KeyNavigation _navigation;
    private bool _selecting;

    private EventSystem(Runtime runtime)
    {
        Assets = new UIAssets(runtime);
        _pointer = new PointerInput(this);
        _navigation = new KeyNavigation(this);
        Painter = new UIPainter(this);
    }

    /// <summary>The event system of the current game, installed on first use.</summary>
    public static EventSystem Current => For(Runtime.Current);

    /// <summary>The event system of <paramref name="runtime"/>, installed on first use.</summary>
    public static EventSystem For(Runtime runtime)
    {
        var system = runtime.GetSystem<EventSystem>();
        if (system is not null)
            return system;
        system = runtime.AddSystem(new EventSystem(runtime));
        runtime.AddOverlayPainter(system.Painter);
        return system;
    }

    /// <summary>Pixels the pointer must move while pressed before a drag begins (so a tap stays a tap).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no pointer events are sent (the UI still draws and answers queries).</summary>
    public bool SendPointerEvents { get; set; } = true;

    /// <summary>The object that has the keyboard (an input field being edited), or null.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>When false, the keyboard and gamepad neither move the focus nor press, confirm or go back.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>The control the arrow keys or the gamepad moved the focus to (Enter or A presses it), or null.</summary>
    public Selectable? FocusedSelectable => _navigation.Focused;

    /// <summary>The primary pointer as the last frame's events saw it.</summary>
    public PointerEventData Pointer => _pointer.Data;

    /// <summary>Draws the canvases; the window's renderer calls it after the 3D pass.</summary>
    public IOverlayPainter Painter { get; }

    internal UIAssets Assets { get; }

    internal DrawList DrawList { get; } = new();

    /// <summary>Root canvases, back to front.</summary>
    internal List<Canvas> SortedCanvases
    {
        get
        {
            _sorted.Clear();
            foreach (var canvas in _canvases)
            {
                if (canvas.IsRootCanvas)
                    InsertSorted(canvas);
            }
            return _sorted;
        }
    }

    /// <summary>Whether the pointer is over a UI graphic that takes pointer hits (so a tap there is not a tap on the world).</summary>
    public bool IsPointerOverGameObject()
    {
        RaycastAll(Runtime.Input.MousePosition, _queryHits);
        return _queryHits.Count > 0;
    }

    /// <summary>Every UI object under <paramref name="screenPoint"/> (pixels, y up), front to back.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> with every UI object under the point, front to back.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        UIRaycaster.RaycastAll(SortedCanvases, screenPoint, results);
    }

    /// <summary>Whether <paramref name="selectable"/> can be seen and used: interactable, and the front-most thing under its centre.</summary>
    public bool IsUncovered(Selectable selectable) => _navigation.IsVisible(selectable);

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (_selecting || selected == CurrentSelectedGameObject)
            return;
        _selecting = true;
        try
        {
            var previous = CurrentSelectedGameObject;
            CurrentSelectedGameObject = selected;
            ExecuteEvents.Execute(previous, 0, Deselect);
            ExecuteEvents.Execute(selected, 0, Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Lays out every canvas now.</summary>
    public void UpdateLayout()
    {
        var canvases = SortedCanvases;
        for (var i = 0; i < canvases.Count; i++)
            UILayout.Run(canvases[i]);
    }

    /// <summary>Builds this frame's triangles (what the painter draws) without touching the window.</summary>
    internal DrawList BuildDrawList()
    {
        UpdateLayout();
        UIDrawer.Build(DrawList, SortedCanvases, Runtime.Screen.Height, Runtime.Time.UnscaledTime, _navigation.Focused);
        return DrawList;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void BeginFrame()
    {
        UpdateLayout();
        if (CurrentSelectedGameObject is not null && (CurrentSelectedGameObject == null || !CurrentSelectedGameObject.ActiveInHierarchy))
            SetSelectedGameObject(null);
        if (SendPointerEvents)
            _pointer.Process(Runtime.Input);
        if (SendNavigationEvents)
            _navigation.Process(Runtime.Input);
        ExecuteEvents.Execute(CurrentSelectedGameObject, 0, UpdateSelected);
    }

    /// <summary>Stable insertion by sort order: equal orders keep the order the canvases were enabled in.</summary>
    private void InsertSorted(Canvas canvas)
    {
        var i = _sorted.Count;
        while (i > 0 && _sorted[i - 1].SortOrder > canvas.SortOrder)
            i--;
        _sorted.Insert(i, canvas);
    }

    public override void Dispose()
    {
        Assets.Dispose();
        base.Dispose();
    }
}
