using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen one; a click opens a list of
/// all options below the control (above it when there is no room) on top of the canvas, and a click
/// on an option chooses it and closes the list. A click anywhere else closes it without a change.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    [NotCopied]
    private GameObject? _blocker;

    [NotCopied]
    private GameObject? _list;

    public List<string> Options { get; set; } = [];

    /// <summary>The index of the chosen option (clamped to the options).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public Label? CaptionText { get; set; }

    public GameEvent<int> OnValueChanged { get; set; } = new();

    /// <summary>Height of one option in the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 110f;

    public bool IsExpanded => _list != null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Writes the chosen option into the caption (after <see cref="Options"/> changed).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
            CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || FindRootCanvas() is not { } canvas)
            return;
        var theme = UITheme.Current;
        var root = canvas.RectTransform;
        var blocker = UIBuilder.CreateImage(root, "Dropdown Blocker", null, Color.Clear);
        blocker.RectTransform.StretchToParent();
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        _blocker = blocker.GameObject;

        var list = UIBuilder.CreatePanel(root, "Dropdown List", theme.Panel, 28f);
        _list = list.GameObject;
        PlaceList(list.RectTransform, root);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(12f);
        column.ChildControlWidth = column.ChildForceExpandWidth = true;
        for (var i = 0; i < Options.Count; i++)
            AddItem(list.Transform, i, theme);
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (_list != null)
            Destroy(_list);
        if (_blocker != null)
            Destroy(_blocker);
        _list = _blocker = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged.Invoke(clamped);
    }

    private Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                found = canvas;
        }
        return found;
    }

    /// <summary>Puts the list under the control, as wide as it, or above it when it would leave the screen.</summary>
    private void PlaceList(RectTransform list, RectTransform root)
    {
        var corners = new Vector3[4];
        RectTransform.GetWorldCorners(corners);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, corners[0].XY(), out var bottomLeft);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, corners[2].XY(), out var topRight);
        var height = Options.Count * ItemHeight + 24f;
        var below = bottomLeft.Y - height >= root.Rect.YMin;
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f);
        list.Pivot = new Vector2(0f, below ? 1f : 0f);
        list.SizeDelta = new Vector2(topRight.X - bottomLeft.X, height);
        list.AnchoredPosition = below ? bottomLeft - new Vector2(0f, 8f) : new Vector2(bottomLeft.X, topRight.Y + 8f);
    }

    private void AddItem(Transform list, int index, UITheme theme)
    {
        var background = UIBuilder.CreatePanel(list, Options[index], index == _value ? theme.Track : theme.Panel, 20f);
        background.RectTransform.SizeDelta = new Vector2(100f, ItemHeight);
        var label = UIBuilder.CreateLabel(background.Transform, "Text", Options[index], theme.BodySize, theme.PanelText, TextAnchor.MiddleLeft);
        label.RectTransform.StretchToParent(24f);
        label.WordWrap = false;
        label.AutoSize = true;
        var item = background.AddComponent<Button>();
        item.OnClick.AddListener(() =>
        {
            Value = index;
            Hide();
        });
    }
}
