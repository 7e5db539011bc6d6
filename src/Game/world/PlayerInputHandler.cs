using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// Steering: sits on a UI element that receives drag events (usually a transparent full-screen image)
/// and hands the ball controller each drag's movement since the previous drag event, unfiltered.
/// </summary>
public sealed class PlayerInputHandler : Component, IDragHandler
{
    public TireController? _playerController { get; set; }

    public void OnDrag(PointerEventData eventData)
    {
        if (_playerController != null)
            _playerController.Move(eventData.Delta);
    }

    /// <summary>A transparent image covering <paramref name="canvas"/> that takes the drags for <paramref name="controller"/>.</summary>
    public static PlayerInputHandler CreateTouchArea(Transform canvas, TireController? controller, string name = "Touch Area")
    {
        var image = UIBuilder.CreateImage(canvas, name, null, Color.Clear);
        image.RaycastTarget = true;
        image.RectTransform.StretchToParent();
        var handler = image.AddComponent<PlayerInputHandler>();
        handler._playerController = controller;
        return handler;
    }
}
