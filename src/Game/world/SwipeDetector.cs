using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// Recognises one swipe (a press and release at least <see cref="SwipeLength"/> pixels apart) and is
/// then spent. A press over a UI graphic or over an object named in <see cref="objectsToIgnore"/> does not count.
/// </summary>
public sealed class SwipeDetector : Component
{
    private readonly List<RaycastResult> _underPointer = [];
    private bool _allowSwipeDetection;
    private bool hasSwiped;
    private Vector2 swipeStartPosition;

    /// <summary>Minimum distance in pixels between press and release.</summary>
    public float SwipeLength { get; set; } = 40f;

    /// <summary>Names of objects over which a press does not start a swipe.</summary>
    public List<string> objectsToIgnore { get; set; } = [];

    public GameEvent OnSwiped { get; set; } = new();

    public bool SwipeDetected { get; set; }

    public bool AllowSwipeDetection
    {
        get => _allowSwipeDetection;
        set => _allowSwipeDetection = value;
    }

    /// <summary>Acts as if a swipe happened.</summary>
    public void AutoSwipe()
    {
        _allowSwipeDetection = false;
        SwipeDetected = true;
        OnSwiped.Invoke();
    }

    protected override void Update()
    {
        if (!_allowSwipeDetection || SwipeDetected)
            return;
        var pointer = Input.MousePosition;
        if (!hasSwiped)
        {
            if (!Input.GetMouseButtonDown(0) || PressIsBlocked(pointer))
                return;
            swipeStartPosition = pointer;
            hasSwiped = true;
        }
        if (!Input.GetMouseButtonUp(0))
            return;
        if (Vector2.Distance(swipeStartPosition, pointer) >= SwipeLength)
        {
            SwipeDetected = true;
            OnSwiped.Invoke();
        }
        hasSwiped = false;
    }

    /// <summary>Over a UI graphic not listed, or over a listed object: either way no swipe starts.</summary>
    private bool PressIsBlocked(Vector2 pointer)
    {
        EventSystem.For(Runtime).RaycastAll(pointer, _underPointer);
        foreach (var hit in _underPointer)
        {
            if (hit.GameObject is { } go && (hit.Graphic != null || objectsToIgnore.Contains(go.Name)))
                return true;
        }
        return false;
    }
}
