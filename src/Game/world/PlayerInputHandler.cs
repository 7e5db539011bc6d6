using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// Steering: sits on a UI element that receives drag events (usually a transparent full-screen image)
/// and hands the ball controller each drag's movement since the previous drag event. The movement is
/// measured on the canvas's reference screen, not in window pixels, so the same hand movement
/// relative to the window steers the same at every window size and pixel density.
/// </summary>
public sealed class PlayerInputHandler : Component, IDragHandler
{
    /// <summary>The reference height used when the handler sits on no canvas.</summary>
    public const float DefaultReferenceHeight = 1920f;

    public TireController? _playerController { get; set; }

    /// <summary>Reference-screen units per window pixel.</summary>
    public float ReferenceScale
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            var reference = canvas != null && canvas.ReferenceResolution.Y > 0f ? canvas.ReferenceResolution.Y : DefaultReferenceHeight;
            return reference / Math.Max(Screen.Height, 1);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_playerController != null)
            _playerController.Move(eventData.Delta * ReferenceScale);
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
