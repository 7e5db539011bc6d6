using Rollway.Engine;
using Rollway.Engine.UI;

namespace VelmoraAssets.DebugController;

/// <summary>
/// A hidden area that opens the console when held for the manager's hold duration in one continuous
/// press (real time, so it works while the game is frozen); once open, the same hold shows it again
/// if it was folded away.
/// </summary>
public sealed class DebugHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    private DebugManager? _debugManager;
    private bool _isPressed;
    private float _pressDuration;

    public DebugManager? Manager
    {
        get => _debugManager;
        set => _debugManager = value;
    }

    protected override void Start()
    {
        _debugManager ??= GameObject.GetComponentInParent<DebugManager>(includeInactive: true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isPressed = true;
        _pressDuration = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isPressed = false;
        _pressDuration = 0f;
    }

    protected override void Update()
    {
        if (!_isPressed || _debugManager == null)
            return;
        _pressDuration += Time.UnscaledDeltaTime;
        if (_pressDuration < _debugManager.HoldDuration)
            return;
        if (!_debugManager.IsDebugging)
            _debugManager.BeginDebugging();
        else if (_debugManager.Console is { ActiveSelf: false })
            _debugManager.ShowConsole();
    }
}
