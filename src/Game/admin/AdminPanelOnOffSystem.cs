using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.AdminSystem;

/// <summary>
/// Lets a panel be dragged around the screen by a press on it, kept inside the canvas. A drag moves
/// the panel smoothly toward the pointer over a quarter second of real time.
/// </summary>
public sealed class AdminPanelOnOffSystem : Component, IPointerDownHandler, IDragHandler
{
    private RectTransform panelTransform = null!;
    private Canvas? canvas;
    private Vector2 offset;
    private bool isDragging;
    private Vector2 _moveFrom;
    private Vector2 _moveTo;
    private float _moveFactor = 1f;

    /// <summary>A move animation is under way.</summary>
    public bool IsMoving => _moveFactor < 1f;

    protected override void Start()
    {
        panelTransform = GameObject.Transform as RectTransform ?? throw new InvalidOperationException("A draggable panel needs a rectangle");
        canvas = GameObject.GetComponentInParent<Canvas>(includeInactive: true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ParentRect, eventData.Position, eventData.PressEventCamera, out var point))
            return;
        offset = panelTransform.AnchoredPosition - point;
        isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || !RectTransformUtility.ScreenPointToLocalPointInRectangle(ParentRect, eventData.Position, eventData.PressEventCamera, out var point))
            return;
        MovePanel(point + offset, false);
    }

    public void MovePanel(Vector2 targetPos, bool immediate)
    {
        var target = ClampToScreenBounds(targetPos);
        if (immediate)
        {
            _moveFactor = 1f;
            panelTransform.AnchoredPosition = target;
            return;
        }
        _moveFrom = panelTransform.AnchoredPosition;
        _moveTo = target;
        _moveFactor = 0f;
    }

    /// <summary>
    /// <paramref name="targetPos"/> kept within 0 … the canvas's size less the panel's, in each axis
    /// (sizes measured from the world corners of both rectangles).
    /// </summary>
    public Vector2 ClampToScreenBounds(Vector2 targetPos)
    {
        if (canvas == null)
            return targetPos;
        var canvasSize = WorldSize(canvas.RectTransform);
        var panelSize = WorldSize(panelTransform);
        var scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var freeWidth = MathF.Max(0f, (canvasSize.X - panelSize.X) / scale);
        var freeHeight = MathF.Max(0f, (canvasSize.Y - panelSize.Y) / scale);
        return new Vector2(Math.Clamp(targetPos.X, 0f, freeWidth), Math.Clamp(targetPos.Y, 0f, freeHeight));
    }

    protected override void Update()
    {
        if (_moveFactor >= 1f)
            return;
        _moveFactor = MathF.Min(1f, _moveFactor + 4f * Time.UnscaledDeltaTime);
        panelTransform.AnchoredPosition = Vector2.Lerp(_moveFrom, _moveTo, _moveFactor);
    }

    private RectTransform ParentRect => panelTransform.Parent as RectTransform ?? panelTransform;

    private static Vector2 WorldSize(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
