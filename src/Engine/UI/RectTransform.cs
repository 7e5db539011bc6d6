using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed inside its parent's rectangle by anchors (two
/// normalised points of the parent: together one point, or the edges of a stretched area), a pivot
/// (normalised point of the rectangle itself), an anchored position (the pivot's offset from the
/// anchor point) and a size delta (the size beyond the anchors' span). The local position is derived
/// from these; moving the object by its local or world position instead is taken over as a new
/// anchored position, so tweens of either kind work. Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position last derived and the anchor point it was derived from; a local position that
    // differs from it was set by someone else. NaN until derived once.
    private Vector2 _appliedLocal = new(float.NaN);
    private Vector2 _appliedReference;

    [NotCopied]
    private Transform? _appliedParent;

    [NotCopied]
    private Canvas? _canvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set => Change(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The rectangle in this object's own space (its pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Stretches to the parent's edges, <paramref name="inset"/> units inside them (the pivot is kept).</summary>
    public void StretchToParent(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2f * inset);
        _anchoredPosition = (Vector2.One - 2f * _pivot) * inset;
        Sync(force: true);
    }

    /// <summary>Anchors and pivot at one normalised point of the parent, with a fixed size.</summary>
    public void SetAnchor(Vector2 anchorAndPivot, Vector2 size, Vector2 anchoredPosition = default)
    {
        _anchorMin = _anchorMax = _pivot = anchorAndPivot;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Sync(force: true);
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var i = (int)axis;
        var span = parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        var delta = _sizeDelta;
        delta[i] = size - span;
        SizeDelta = delta;
    }

    /// <summary>
    /// The four corners in world space (screen pixels for a screen canvas, y up): bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("needs room for four corners", nameof(corners));
        SyncFromRoot();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The screen-space bounds of the rectangle (pixels, y up).</summary>
    public Rect WorldRect
    {
        get
        {
            SyncFromRoot();
            var r = Rect;
            var m = LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
            var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
            var min = Vector2.Min(Vector2.Min(a.XY(), b.XY()), Vector2.Min(c.XY(), d.XY()));
            var max = Vector2.Max(Vector2.Max(a.XY(), b.XY()), Vector2.Max(c.XY(), d.XY()));
            return Rect.FromMinMax(min, max);
        }
    }

    internal Canvas? Canvas
    {
        get => _canvas;
        set => _canvas = value;
    }

    /// <summary>Derives this object's local pose, and its ancestors' first, so world values are current.</summary>
    internal void SyncFromRoot()
    {
        if (Parent is RectTransform parent)
            parent.SyncFromRoot();
        Sync();
    }

    /// <summary>Takes over an outside move as a new anchored position, then derives the local position from the anchors.</summary>
    internal void Sync(bool force = false)
    {
        if (RootCanvas is { } canvas)
        {
            ApplyRootCanvasPose(canvas);
            return;
        }
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        var reference = AnchorReference(ParentRect());
        if (!float.IsNaN(_appliedLocal.X) && xy != _appliedLocal && !force)
            _anchoredPosition = xy - (ReferenceEquals(Parent, _appliedParent) ? _appliedReference : reference);
        var target = reference + _anchoredPosition;
        if (target != xy)
            LocalPosition = new Vector3(target.X, target.Y, local.Z);
        _appliedLocal = target;
        _appliedReference = reference;
        _appliedParent = Parent;
    }

    private void ApplyRootCanvasPose(Canvas canvas)
    {
        var screen = canvas.ScreenSize;
        var scale = canvas.ScaleFactor;
        var position = new Vector3(screen.X * _pivot.X, screen.Y * _pivot.Y, 0f);
        if (LocalPosition != position)
            LocalPosition = position;
        var localScale = new Vector3(scale, scale, 1f);
        if (LocalScale != localScale)
            LocalScale = localScale;
    }

    private Vector2 ComputeSize()
    {
        if (RootCanvas is { } canvas)
            return canvas.ScreenSize / canvas.ScaleFactor;
        var parentSize = ParentRect().Size;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>The canvas on this object when it is a root canvas (found even before the canvas has woken up).</summary>
    private Canvas? RootCanvas
    {
        get
        {
            if (Parent is RectTransform)
                return null;
            if (_canvas is null || _canvas.IsDestroyed)
                _canvas = GameObject?.GetComponent<Canvas>();
            return _canvas;
        }
    }

    private Rect ParentRect() => Parent is RectTransform parent ? parent.Rect : default;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.PointAt(_anchorMin);
        var max = parentRect.PointAt(_anchorMax);
        return Vector2.Lerp(min, max, _pivot);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Sync(force: true);
    }
}
