using System.Text;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.UI;

/// <summary>
/// A long text read through a window of lines: the text is wrapped into lines once, the label shows
/// <see cref="VisibleLines"/> of them, and the mouse wheel, a drag on the window or the bound arrow
/// buttons move the window. A thumb beside it shows where the window is.
/// </summary>
public sealed class TextScroller : Component, IBeginDragHandler, IDragHandler
{
    private readonly List<string> _lines = [];
    private readonly StringBuilder _shown = new();
    private string _text = "";
    private int _first;
    private float _dragRemainder;

    /// <summary>The label the window of lines is written into.</summary>
    public Label? Target { get; set; }

    /// <summary>The scroll thumb, moved along <see cref="ThumbTrack"/> (both optional).</summary>
    public RectTransform? Thumb { get; set; }

    public RectTransform? ThumbTrack { get; set; }

    /// <summary>How many lines the window shows.</summary>
    public int VisibleLines { get; set; } = 16;

    /// <summary>Characters per line the text is wrapped to.</summary>
    public int WrapColumns { get; set; } = 40;

    /// <summary>Lines moved by one notch of the mouse wheel or one arrow press.</summary>
    public int StepLines { get; set; } = 3;

    /// <summary>Height of a line in canvas units (how far a drag moves the text).</summary>
    public float LineHeight { get; set; } = 60f;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Wrap();
            _first = 0;
            Refresh();
        }
    }

    public int LineCount => _lines.Count;

    /// <summary>Index of the first line shown.</summary>
    public int FirstLine => _first;

    public int LastFirstLine => Math.Max(0, _lines.Count - VisibleLines);

    public void ScrollBy(int lines)
    {
        var first = Math.Clamp(_first + lines, 0, LastFirstLine);
        if (first == _first)
            return;
        _first = first;
        Refresh();
    }

    public void ScrollUp() => ScrollBy(-StepLines);

    public void ScrollDown() => ScrollBy(StepLines);

    public void ScrollToTop() => ScrollBy(-_first);

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        var wheel = Input.ScrollDelta.Y;
        if (wheel != 0f)
            ScrollBy(wheel > 0f ? -StepLines : StepLines);
    }

    public void OnBeginDrag(PointerEventData eventData) => _dragRemainder = 0f;

    // Dragging the text up shows what follows, as on a touch screen.
    public void OnDrag(PointerEventData eventData)
    {
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        _dragRemainder += eventData.Delta.Y / (LineHeight * scale);
        var lines = (int)_dragRemainder;
        if (lines == 0)
            return;
        _dragRemainder -= lines;
        ScrollBy(lines);
    }

    private void Wrap()
    {
        _lines.Clear();
        var columns = Math.Max(8, WrapColumns);
        foreach (var paragraph in _text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > columns)
                {
                    _lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                    line.Append(' ');
                line.Append(word);
            }
            _lines.Add(line.ToString());
        }
    }

    private void Refresh()
    {
        if (Target is not null)
        {
            _shown.Clear();
            var end = Math.Min(_lines.Count, _first + VisibleLines);
            for (var i = _first; i < end; i++)
                _shown.Append(_lines[i]).Append('\n');
            Target.Text = _shown.ToString();
        }
        if (Thumb is not null && ThumbTrack is not null)
        {
            var track = ThumbTrack.SizeDelta.Y;
            var share = _lines.Count == 0 ? 1f : Math.Min(1f, VisibleLines / (float)_lines.Count);
            var height = Math.Max(40f, track * share);
            var t = LastFirstLine == 0 ? 0f : _first / (float)LastFirstLine;
            Thumb.SizeDelta = new System.Numerics.Vector2(Thumb.SizeDelta.X, height);
            Thumb.AnchoredPosition = new System.Numerics.Vector2(0f, -(track - height) * t);
        }
    }
}
