using Rollway.Engine;

namespace Quenlo.AdminSystem;

/// <summary>
/// Times the two-corner hold in real time (so it works while the game is frozen) and opens the login
/// panel once both corners have been held together for the panel's hold duration. Separate holds add
/// up; after the panel opens, both corners must be pressed again.
/// </summary>
public sealed class AdminHandler : Component
{
    private AdminPanel? _adminManager;
    private float _pressDuration;

    public bool IsRightPressed { get; set; }

    public bool IsLeftPressed { get; set; }

    /// <summary>Seconds both corners have been held so far.</summary>
    public float PressDuration => _pressDuration;

    /// <summary>The login panel; found among the parents when the scene starts unless set.</summary>
    public AdminPanel? Panel
    {
        get => _adminManager;
        set => _adminManager = value;
    }

    protected override void Start()
    {
        _adminManager ??= GameObject.GetComponentInParent<AdminPanel>(includeInactive: true);
    }

    protected override void Update()
    {
        if (!IsRightPressed || !IsLeftPressed || _adminManager == null)
            return;
        _pressDuration += Time.UnscaledDeltaTime;
        if (_pressDuration < _adminManager.HoldDuration)
            return;
        _adminManager.ExecuteAdminPanel();
        _pressDuration = 0f;
        IsRightPressed = false;
        IsLeftPressed = false;
    }
}
