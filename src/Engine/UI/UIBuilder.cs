using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Builds ready-styled widgets for scenes composed in code: rounded panels, chunky buttons with a
/// darker lip, big bold labels, sliders, input fields, on/off switches and counters, in the colours
/// and sizes of <see cref="UITheme.Current"/>. Each method returns the main component; place the
/// result with <see cref="RectTransform.SetAnchor"/> or <see cref="RectTransform.StretchToParent"/>.
/// </summary>
public static class UIBuilder
{
    private static UITheme Theme => UITheme.Current;

    /// <summary>A screen canvas at the portrait reference resolution.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        UIObjects.RectOf(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return UIObjects.RectOf(go);
    }

    /// <summary>An image under <paramref name="parent"/>; a plain coloured rectangle when <paramref name="sprite"/> is null.</summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color)
    {
        var image = CreateRect(parent, name).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A rounded, nine-sliced rectangle with corners of <paramref name="cornerRadius"/> canvas units (theme radius by default).</summary>
    public static Image CreatePanel(Transform parent, string name, Color color, float? cornerRadius = null)
    {
        var image = CreateImage(parent, name, Sprites.Panel, color);
        SetCornerRadius(image, cornerRadius ?? Theme.CornerRadius);
        return image;
    }

    /// <summary>Makes a sliced image's corners <paramref name="radius"/> canvas units round.</summary>
    public static void SetCornerRadius(Image image, float radius)
    {
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = Sprites.PanelRadius / MathF.Max(radius, 0.5f);
    }

    public static Label CreateLabel(Transform parent, string name, string text, float? fontSize = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = CreateRect(parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize ?? Theme.BodySize;
        label.Color = color ?? Theme.Text;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A single-line text under <paramref name="parent"/>, for a short value.</summary>
    public static PlainText CreatePlainText(Transform parent, string name, string text, float? fontSize = null, Color? color = null)
    {
        var label = CreateRect(parent, name).GameObject.AddComponent<PlainText>();
        label.Text = text;
        label.FontSize = fontSize ?? Theme.BodySize;
        label.Color = color ?? Theme.Text;
        return label;
    }

    /// <summary>
    /// A chunky rounded button: a darker lip under a coloured face that carries a bold white caption
    /// (the face darkens while pressed). The caption is the face's child "Text".
    /// </summary>
    public static Button CreateButton(Transform parent, string name, string text, Color? color = null, Action? onClick = null)
    {
        var face = color ?? Theme.Primary;
        var radius = Theme.ButtonHeight * 0.5f;
        var lip = CreatePanel(parent, name, UITheme.Darker(face, Theme.ButtonShade), radius);
        lip.RectTransform.SizeDelta = new Vector2(560f, Theme.ButtonHeight);
        var top = CreatePanel(lip.Transform, "Face", face, radius);
        top.RaycastTarget = false;
        var faceRect = top.RectTransform;
        faceRect.AnchorMin = Vector2.Zero;
        faceRect.AnchorMax = Vector2.One;
        faceRect.SizeDelta = new Vector2(0f, -Theme.ButtonLip);
        faceRect.AnchoredPosition = new Vector2(0f, Theme.ButtonLip * 0.5f);
        var caption = CreateLabel(top.Transform, "Text", text, Theme.ButtonTextSize, Theme.Text);
        caption.RectTransform.StretchToParent(12f);
        caption.AutoSize = true;
        caption.WordWrap = false;
        caption.ShadowOffset = new Vector2(0f, -5f);
        caption.ShadowColor = UITheme.Darker(face, 0.55f) with { A = 0.6f };
        var button = lip.GameObject.AddComponent<Button>();
        button.TargetGraphic = top;
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded bar with a fill and a round handle; the fill is its child "Fill Area/Fill", the handle "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, Color? fill = null)
    {
        var height = 56f;
        var background = CreatePanel(parent, name, Theme.Track, height * 0.5f);
        background.RectTransform.SizeDelta = new Vector2(640f, height);
        var fillArea = CreateRect(background.Transform, "Fill Area");
        fillArea.StretchToParent();
        var fillImage = CreatePanel(fillArea, "Fill", fill ?? Theme.Success, height * 0.5f);
        fillImage.RaycastTarget = false;
        fillImage.RectTransform.AnchorMin = Vector2.Zero;
        fillImage.RectTransform.AnchorMax = new Vector2(0f, 1f);
        fillImage.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = CreateRect(background.Transform, "Handle Slide Area");
        handleArea.StretchToParent();
        var handle = CreateImage(handleArea, "Handle", Sprites.Circle(), Color.White);
        handle.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(height * 1.6f, height * 1.6f));
        var ring = CreateImage(handle.Transform, "Ring", Sprites.RoundedOutline(64, 10), fill ?? Theme.Success);
        ring.RaycastTarget = false;
        ring.RectTransform.StretchToParent();
        var slider = background.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fillImage.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A white rounded box with left-aligned text (child "Text") and a grey hint (child "Placeholder").</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder = "", InputContentType contentType = InputContentType.Standard)
    {
        var box = CreatePanel(parent, name, Theme.Panel, 28f);
        box.RectTransform.SizeDelta = new Vector2(640f, 130f);
        var outline = CreateImage(box.Transform, "Outline", Sprites.RoundedOutline(Sprites.PanelRadius, 8), Theme.Track);
        outline.RaycastTarget = false;
        outline.RectTransform.StretchToParent();
        SetCornerRadius(outline, 28f);
        var hint = CreateLabel(box.Transform, "Placeholder", placeholder, Theme.BodySize, Theme.MutedText, TextAnchor.MiddleLeft);
        hint.RectTransform.StretchToParent(32f);
        hint.WordWrap = false;
        var text = CreateLabel(box.Transform, "Text", "", Theme.BodySize, Theme.PanelText, TextAnchor.MiddleLeft);
        text.RectTransform.StretchToParent(32f);
        text.WordWrap = false;
        var field = box.GameObject.AddComponent<InputField>();
        field.ContentType = contentType;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretColor = Theme.PanelText;
        return field;
    }

    /// <summary>A pill switch: child "On" (coloured, knob right) shows while on, child "Off" (grey, knob left) while off.</summary>
    public static Toggle CreateToggle(Transform parent, string name, bool isOn = true, Color? onColor = null)
    {
        var size = new Vector2(200f, 110f);
        var root = CreateImage(parent, name, null, Color.Clear);
        root.RectTransform.SizeDelta = size;
        var on = SwitchState(root.Transform, "On", onColor ?? Theme.Success, knobRight: true);
        var off = SwitchState(root.Transform, "Off", Theme.Track, knobRight: false);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = null;
        toggle.OnObject = on;
        toggle.OffObject = off;
        toggle.SetIsOnWithoutNotify(isOn);
        on.SetActive(isOn);
        off.SetActive(!isOn);
        return toggle;
    }

    /// <summary>A white rounded box showing the chosen option (child "Label") and a "▼" mark; a click opens the option list.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int value = 0)
    {
        var box = CreatePanel(parent, name, Theme.Panel, 28f);
        box.RectTransform.SizeDelta = new Vector2(640f, 130f);
        var caption = CreateLabel(box.Transform, "Label", "", Theme.BodySize, Theme.PanelText, TextAnchor.MiddleLeft);
        caption.RectTransform.StretchToParent(32f);
        caption.RectTransform.SizeDelta -= new Vector2(80f, 0f);
        caption.RectTransform.AnchoredPosition = new Vector2(-40f, 0f);
        caption.WordWrap = false;
        caption.AutoSize = true;
        var arrow = CreateLabel(box.Transform, "Arrow", "\u25BC", Theme.SmallSize, Theme.MutedText);
        arrow.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(80f, 80f), new Vector2(-24f, 0f));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.Options = [.. options];
        dropdown.CaptionText = caption;
        dropdown.SetValueWithoutNotify(value);
        dropdown.RefreshShownValue();
        return dropdown;
    }

    /// <summary>
    /// A counter pill (coins, gems): a dark translucent rounded bar with an icon on the left and the
    /// count (child "Count") right of it. Returns the count label.
    /// </summary>
    public static Label CreateCounter(Transform parent, string name, Sprite? icon, string text)
    {
        var height = 110f;
        var pill = CreatePanel(parent, name, new Color(0f, 0f, 0f, 0.28f), height * 0.5f);
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = new Vector2(360f, height);
        var image = CreateImage(pill.Transform, "Icon", icon ?? Sprites.Coin(), Color.White);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(height * 1.15f, height * 1.15f), new Vector2(-height * 0.15f, 0f));
        var count = CreateLabel(pill.Transform, "Count", text, Theme.HeadingSize * 0.85f, Theme.Text, TextAnchor.MiddleCenter);
        count.RectTransform.StretchToParent();
        count.RectTransform.SizeDelta = new Vector2(-height * 1.2f, 0f);
        count.RectTransform.AnchoredPosition = new Vector2(height * 0.5f, 0f);
        count.AutoSize = true;
        count.WordWrap = false;
        count.OutlineWidth = 3f;
        count.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
        return count;
    }

    private static GameObject SwitchState(Transform parent, string name, Color color, bool knobRight)
    {
        var track = CreatePanel(parent, name, color, 55f);
        track.RaycastTarget = false;
        track.RectTransform.StretchToParent();
        var knob = CreateImage(track.Transform, "Knob", Sprites.Circle(), Color.White);
        knob.RaycastTarget = false;
        knob.RectTransform.SetAnchor(new Vector2(knobRight ? 1f : 0f, 0.5f), new Vector2(86f, 86f), new Vector2(knobRight ? -12f : 12f, 0f));
        return track.GameObject;
    }
}
