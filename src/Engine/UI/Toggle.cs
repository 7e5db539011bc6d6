namespace Rollway.Engine.UI;

/// <summary>
/// An on/off switch (sound, music, vibration): a click flips <see cref="IsOn"/>, shows
/// <see cref="OnObject"/> while on and <see cref="OffObject"/> while off, and raises <see cref="OnValueChanged"/>.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on (a lit icon, a check mark).</summary>
    public GameObject? OnObject { get; set; }

    /// <summary>Shown while off (a crossed-out icon).</summary>
    public GameObject? OffObject { get; set; }

    public GameEvent<bool> OnValueChanged { get; set; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
            IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowState();
            return;
        }
        _isOn = value;
        ShowState();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (OnObject != null)
            OnObject!.SetActive(_isOn);
        if (OffObject != null)
            OffObject!.SetActive(!_isOn);
    }
}
