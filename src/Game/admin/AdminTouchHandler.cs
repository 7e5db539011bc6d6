using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.AdminSystem;

/// <summary>
/// One of the two hidden corner areas of the admin hold: held while pressed. On the desktop a mouse
/// can hold only one corner, so each corner also has a key that holds it (<see cref="Key"/>).
/// </summary>
public sealed class AdminTouchHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum Side
    {
        RIGHT = 0,
        LEFT = 1,
    }

    public Side SelectedSide { get; set; }

    public AdminHandler? AdminHandler { get; set; }

    /// <summary>A key that holds this corner as a finger would; none by default.</summary>
    public KeyCode Key { get; set; } = KeyCode.None;

    public void OnPointerDown(PointerEventData eventData) => Trigger(true);

    public void OnPointerUp(PointerEventData eventData) => Trigger(false);

    public void Trigger(bool pressed)
    {
        if (AdminHandler == null)
            return;
        switch (SelectedSide)
        {
            case Side.RIGHT:
                AdminHandler.IsRightPressed = pressed;
                break;
            case Side.LEFT:
                AdminHandler.IsLeftPressed = pressed;
                break;
        }
    }

    protected override void Update()
    {
        if (Key == KeyCode.None)
            return;
        if (Input.GetKeyDown(Key))
            Trigger(true);
        else if (Input.GetKeyUp(Key))
            Trigger(false);
    }
}
