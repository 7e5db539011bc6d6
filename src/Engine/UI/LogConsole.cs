using System.Numerics;
using System.Text;

namespace Rollway.Engine.UI;

/// <summary>
/// The in-game console: a panel over the top of the screen with the latest console lines of
/// <see cref="Runtime.LogBuffer"/> in their level's colour, newest at the bottom. The mouse wheel,
/// a drag on the lines and Page Up / Page Down scroll back; a filter button cycles through all lines,
/// warnings and errors, and errors only; "Copy" puts the shown lines on the clipboard.
/// The rows are refilled only when a line arrives or the view changes.
/// </summary>
public sealed class LogConsole : Component, IDragHandler
{
    /// <summary>Which lines the console shows.</summary>
    public enum Filter
    {
        All,
        WarningsAndErrors,
        Errors,
    }

    private const int RowCount = 18;
    private const float RowHeight = 40f;
    private const float Width = 1040f;

    private readonly Label[] _rows = new Label[RowCount];
    private readonly List<LogLine> _shown = [];
    private Label _status = null!;
    private Label _filterCaption = null!;
    private long _seenWritten = -1;
    private bool _dirty = true;
    private float _dragRemainder;

    /// <summary>The lines being shown, after the filter.</summary>
    public Filter Showing { get; private set; }

    /// <summary>How many lines back from the newest the view is (0 follows new lines).</summary>
    public int ScrollBack { get; private set; }

    /// <summary>The texts of the rows as drawn, top to bottom (for tests).</summary>
    public IEnumerable<string> VisibleRows => _rows.Where(r => r.Text.Length > 0).Select(r => r.Text);

    /// <summary>Builds a console on a canvas of its own, drawn over everything else.</summary>
    public static LogConsole Create(string name = "Log Console")
    {
        var canvas = UIBuilder.CreateCanvas(name, sortOrder: 1000);
        return canvas.GameObject.AddComponent<LogConsole>();
    }

    /// <summary>Shows lines of <paramref name="filter"/> only.</summary>
    public void SetFilter(Filter filter)
    {
        Showing = filter;
        ScrollBack = 0;
        _filterCaption.Text = FilterName(filter);
        _dirty = true;
    }

    /// <summary>Moves the view <paramref name="lines"/> further back (negative: toward the newest).</summary>
    public void Scroll(int lines)
    {
        var limit = Math.Max(0, _shown.Count - RowCount);
        var next = Math.Clamp(ScrollBack + lines, 0, limit);
        if (next == ScrollBack)
            return;
        ScrollBack = next;
        _dirty = true;
    }

    /// <summary>Copies the filtered lines (all of them, not only the visible rows) to the clipboard.</summary>
    public void CopyToClipboard()
    {
        Refresh();
        var text = new StringBuilder();
        foreach (var line in _shown)
            text.Append(line.ToString()).Append('\n');
        Device.ClipboardText = text.ToString();
        _status.Text = $"Copied {_shown.Count} lines";
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Dragging the lines down reveals older ones, as on a phone.
        _dragRemainder += eventData.Delta.Y / (RowHeight * CanvasScale());
        var whole = (int)_dragRemainder;
        if (whole == 0)
            return;
        _dragRemainder -= whole;
        Scroll(whole);
    }

    protected override void Awake()
    {
        var panel = UIBuilder.CreatePanel(Transform, "Panel", new Color(0.05f, 0.04f, 0.1f, 0.86f), 24f);
        panel.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(Width, 160f + RowCount * RowHeight), new Vector2(0f, -20f));
        // The drag handler sits on this object; the panel passes drags up to it.
        var root = panel.Transform;

        var title = UIBuilder.CreateLabel(root, "Title", "Console", 40f, Color.White, TextAnchor.MiddleLeft);
        title.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(260f, 90f), new Vector2(30f, -10f));
        var filter = SmallButton(root, "Filter", "", new Vector2(-540f, -10f), CycleFilter);
        _filterCaption = filter.Transform.Find("Face")!.Find("Text")!.GameObject.GetComponent<Label>()!;
        SmallButton(root, "Copy", "Copy", new Vector2(-290f, -10f), CopyToClipboard);
        SmallButton(root, "Close", "Close", new Vector2(-40f, -10f), () => GameObject.SetActive(false));

        for (var i = 0; i < RowCount; i++)
        {
            var row = UIBuilder.CreateLabel(root, $"Row {i}", "", 28f, Color.White, TextAnchor.MiddleLeft);
            row.WordWrap = false;
            row.AutoSize = true;
            row.MinFontSize = 18f;
            row.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(Width - 60f, RowHeight), new Vector2(30f, -110f - i * RowHeight));
            _rows[i] = row;
        }
        _status = UIBuilder.CreateLabel(root, "Status", "", 26f, new Color(0.7f, 0.7f, 0.8f), TextAnchor.MiddleRight);
        _status.RectTransform.SetAnchor(new Vector2(1f, 0f), new Vector2(600f, 44f), new Vector2(-30f, 6f));
        SetFilter(Filter.All);
    }

    protected override void Update()
    {
        if (Input.ScrollDelta.Y != 0f)
            Scroll(Input.ScrollDelta.Y > 0f ? 3 : -3);
        if (Input.GetKeyDown(KeyCode.PageUp))
            Scroll(RowCount - 1);
        if (Input.GetKeyDown(KeyCode.PageDown))
            Scroll(-(RowCount - 1));
        Refresh();
    }

    private void Refresh()
    {
        var buffer = Runtime.LogBuffer;
        var written = buffer.TotalWritten;
        if (!_dirty && written == _seenWritten)
            return;
        _seenWritten = written;
        _dirty = false;
        _shown.Clear();
        foreach (var line in buffer.Snapshot())
        {
            if (Passes(line.Level))
                _shown.Add(line);
        }
        ScrollBack = Math.Clamp(ScrollBack, 0, Math.Max(0, _shown.Count - RowCount));
        var last = _shown.Count - ScrollBack;
        var first = Math.Max(0, last - RowCount);
        for (var i = 0; i < RowCount; i++)
        {
            var index = first + i;
            var row = _rows[i];
            if (index < last)
            {
                row.Text = _shown[index].ToString();
                row.Color = ColorOf(_shown[index].Level);
            }
            else
            {
                row.Text = "";
            }
        }
        _status.Text = ScrollBack > 0 ? $"{ScrollBack} newer lines below" : $"{_shown.Count} lines";
    }

    private bool Passes(LogLevel level) => Showing switch
    {
        Filter.Errors => level == LogLevel.Error,
        Filter.WarningsAndErrors => level >= LogLevel.Warning,
        _ => true,
    };

    private void CycleFilter() => SetFilter(Showing switch
    {
        Filter.All => Filter.WarningsAndErrors,
        Filter.WarningsAndErrors => Filter.Errors,
        _ => Filter.All,
    });

    private static string FilterName(Filter filter) => filter switch
    {
        Filter.WarningsAndErrors => "Warnings",
        Filter.Errors => "Errors",
        _ => "All lines",
    };

    private static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Error => Color.FromHex("#FF6B6B"),
        LogLevel.Warning => Color.FromHex("#FFD166"),
        _ => Color.FromHex("#E8E6F0"),
    };

    private float CanvasScale() => GameObject.GetComponent<Canvas>()?.ScaleFactor is > 0f and var s ? s : 1f;

    private static Button SmallButton(Transform parent, string name, string caption, Vector2 position, Action onClick)
    {
        var button = UIBuilder.CreateButton(parent, name, caption, UITheme.Current.Secondary, onClick);
        button.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(230f, 80f), position);
        return button;
    }
}
