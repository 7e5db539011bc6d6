/*
 * Keeps one line of text and a caret position, and turns the selected object's keyboard input into
 * edits of them. Gaining selection starts an edit; from then on OnUpdateSelected reads the input,
 * and it ends the edit by clearing the selection, so the end is always handled in OnDeselect.
 * Typed and removed characters go through Replace, while text from code, a content type change and
 * Escape go through SetText, which filters the whole string. Both store the text and caret first,
 * then refresh the label and placeholder through UpdateDisplay, and raise OnValueChanged last, so
 * handlers see a finished change.
 */
using System.Text;

namespace Rollway.Engine.UI;

/// <summary>
/// A one-line text box. A press on it gives it the keyboard: typed characters that the content type
/// accepts are inserted at the caret, Backspace and Delete remove (repeating while held), the arrows,
/// Home and End move the caret, Return ends the edit and Escape ends it restoring the text it started
/// with; pressing anywhere else also ends it. <see cref="OnValueChanged"/> follows every change and
/// <see cref="OnEndEdit"/> reports the text when editing ends. Text set from code is filtered by the
/// content type too. The text shows through <see cref="TextComponent"/>, masked for passwords and
/// PINs; <see cref="Placeholder"/> shows while the field is empty.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.05;
    /// <summary>
    /// Keys that repeat while held. If two go down in the same frame both are applied, and the one
    /// later in this list becomes the repeating key.
    /// </summary>
    private static readonly KeyCode[] EditingKeys = [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow];

    private string _text = "";
    private InputContentType _contentType;
    private Label? _textComponent;
    private Graphic? _placeholder;

    /// <summary>
    /// Scratch buffer for SetText, which clears it on entry and copies the result out before any
    /// event is raised.
    /// </summary>
    [NotCopied]
    private readonly StringBuilder _edit = new();

    [NotCopied]
    private string _textAtFocus = "";

    /// <summary>
    /// The string instance last written to the label, compared by reference in UpdateDisplay; null
    /// forces the label to be rewritten.
    /// </summary>
    [NotCopied]
    private string? _displayedText;

    [NotCopied]
    private KeyCode _repeatKey;

    [NotCopied]
    private double _repeatAt;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // SetText returns early when the new type filters nothing out, so the label is marked
            // stale here and refreshed below; otherwise a switch to Password would leave the plain
            // text showing.
            _displayedText = null;
            SetText(_text, notify: true);
            UpdateDisplay();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '*';

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            _displayedText = null;
            UpdateDisplay();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>Where the caret stands, 0..<see cref="Text"/> length.</summary>
    public int CaretPosition { get; set; }

    public bool IsFocused { get; private set; }

    public GameEvent<string> OnValueChanged { get; set; } = new();

    public GameEvent<string> OnEndEdit { get; set; } = new();

    /// <summary>Raised when Return ends the edit, before <see cref="OnEndEdit"/>.</summary>
    public GameEvent<string> OnSubmit { get; set; } = new();

    protected override bool IsSelectedState => IsFocused;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable() && !ReadOnly)
            EventSystem.For(Runtime).SetSelectedGameObject(GameObject);
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/> if the field was being edited).</summary>
    public void DeactivateInputField()
    {
        // Clears the selection only when this field holds it, so ending the edit of an unselected
        // field does not take the keyboard from another control.
        if (EventSystem.For(Runtime).CurrentSelectedGameObject == GameObject)
            EventSystem.For(Runtime).SetSelectedGameObject(null);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left)
            ActivateInputField();
    }

    public void OnSelect()
    {
        IsFocused = true;
        // Escape restores this text. The caret goes to the end, and a repeat left from an earlier
        // edit is dropped.
        _textAtFocus = _text;
        CaretPosition = _text.Length;
        _repeatKey = KeyCode.None;
        RefreshState();
        UpdateDisplay();
    }

    public void OnDeselect()
    {
        if (!IsFocused)
            return;
        // Cleared before the event, so a second call made by an OnEndEdit handler returns at the
        // guard and does not report twice.
        IsFocused = false;
        RefreshState();
        UpdateDisplay();
        OnEndEdit.Invoke(_text);
    }

    public void OnUpdateSelected()
    {
        if (!IsFocused || ReadOnly || !IsInteractable())
            return;
        var input = Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        // Checked before the typed characters are read, so a Return that also arrives as a newline
        // character submits only once.
        if (input.GetKeyDown(KeyCode.Return))
        {
            Submit();
            return;
        }
        foreach (var c in input.InputString)
        {
            if (c is '\n' or '\r')
            {
                Submit();
                return;
            }
            if (c == '\b')
                Backspace();
            else
                Insert(c);
        }
        HandleEditingKeys(input);
        // OnValueChanged handlers run during the edits above and may move the caret anywhere, so
        // its range is restored before it is shown.
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
        UpdateDisplay();
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        // Ends the edit before the base class handles disabling; the text typed so far is kept and
        // reported, not restored.
        DeactivateInputField();
        base.OnDisable();
    }

    private void Submit()
    {
        // Raised while the field is still selected and focused; deselecting afterwards leads to
        // OnEndEdit.
        OnSubmit.Invoke(_text);
        DeactivateInputField();
    }

    private void HandleEditingKeys(InputState input)
    {
        // Unscaled time keeps key repeat independent of the game's time scale. A key pressed at
        // 10.00 s acts at once, again in the first frame at or after 10.45 s, then at least 0.05 s
        // after that frame, so at most one repeat happens per frame.
        var now = Time.UnscaledTime;
        foreach (var key in EditingKeys)
        {
            if (input.GetKeyDown(key))
            {
                _repeatKey = key;
                _repeatAt = now + RepeatDelay;
                ApplyKey(key);
            }
        }
        if (_repeatKey != KeyCode.None && !input.GetKey(_repeatKey))
            _repeatKey = KeyCode.None;
        else if (_repeatKey != KeyCode.None && now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            ApplyKey(_repeatKey);
        }
        if (input.GetKeyDown(KeyCode.Home))
            CaretPosition = 0;
        if (input.GetKeyDown(KeyCode.End))
            CaretPosition = _text.Length;
    }

    private void ApplyKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace:
                Backspace();
                break;
            // The guard matters because Remove throws when the caret stands at the end of the
            // text.
            case KeyCode.Delete when CaretPosition < _text.Length:
                Replace(_text.Remove(CaretPosition, 1), CaretPosition);
                break;
            case KeyCode.LeftArrow:
                CaretPosition = Math.Max(0, CaretPosition - 1);
                break;
            case KeyCode.RightArrow:
                CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
                break;
        }
    }

    private void Backspace()
    {
        // With "abcd" and the caret at 3, index 2 is removed, leaving "abd" and the caret at 2.
        if (CaretPosition > 0)
            Replace(_text.Remove(CaretPosition - 1, 1), CaretPosition - 1);
    }

    private void Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
            return;
        // The CaretPosition setter takes any value, so it is clamped before serving as an index.
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        if (!Accepts(_text, caret, c))
            return;
        Replace(_text.Insert(caret, c.ToString()), caret + 1);
    }

    /// <summary>
    /// Stores text without filtering it, so callers must have checked an inserted character with
    /// Accepts. The caret's blink restarts at each edit.
    /// </summary>
    private void Replace(string text, int caret)
    {
        _text = text;
        CaretPosition = caret;
        if (_textComponent is not null)
            _textComponent.CaretBlinkStart = Time.UnscaledTime;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Whether <paramref name="c"/> may go into <paramref name="text"/> at <paramref name="position"/>.</summary>
    private bool Accepts(string text, int position, char c)
    {
        // Characters outside the basic plane arrive as two surrogates, and each half is refused.
        if (char.IsControl(c) || char.IsSurrogate(c))
            return false;
        // A minus may only come first, and nothing may go before an existing one: with "-5", a 3
        // at position 0 is refused because "3-5" is no number.
        var minusAllowed = position == 0 && !text.StartsWith('-');
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) ? !(position == 0 && text.StartsWith('-')) : c == '-' && minusAllowed,
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) ? !(position == 0 && text.StartsWith('-'))
                : c == '-' ? minusAllowed
                : c == '.' && !text.Contains('.') && !(position == 0 && text.StartsWith('-')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.Pin => char.IsAsciiDigit(c),
            _ => true,
        };
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        _edit.Clear();
        foreach (var c in value)
        {
            // Each character is tested against what was accepted so far, as if typed at the end:
            // for IntegerNumber, "1-2.5" becomes "125". Refused characters do not count towards
            // the limit.
            if ((CharacterLimit <= 0 || _edit.Length < CharacterLimit) && Accepts(_edit.ToString(), _edit.Length, c))
                _edit.Append(c);
        }
        var filtered = _edit.ToString();
        // Unchanged text raises no event and keeps the old string instance, so the label still
        // counts as current.
        if (filtered == _text)
            return;
        _text = filtered;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        UpdateDisplay();
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    private void UpdateDisplay()
    {
        if (_textComponent is not null)
        {
            // Each change stores a new string, so comparing references is enough to skip
            // rebuilding the masked text on frames where only the caret moved.
            if (!ReferenceEquals(_displayedText, _text))
            {
                var masked = ContentType is InputContentType.Password or InputContentType.Pin;
                _textComponent.Text = masked ? new string(AsteriskChar, _text.Length) : _text;
                _displayedText = _text;
            }
            _textComponent.CaretIndex = IsFocused ? CaretPosition : -1;
            _textComponent.CaretColor = CaretColor;
        }
        if (_placeholder is not null)
            _placeholder.Enabled = _text.Length == 0;
    }
}
