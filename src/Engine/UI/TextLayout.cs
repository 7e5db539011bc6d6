namespace Rollway.Engine.UI;

/// <summary>One laid-out line: a range of the text and its width without trailing blanks.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines at explicit line breaks and, when wrapping, at the last blank that
/// fits (a word longer than the line is broken between characters). The result is kept until one
/// of its inputs changes, so a label that does not change costs nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private Font? _font;
    private string? _text;
    private float _size = -1f;
    private float _maxWidth = -1f;
    private bool _wrap;

    public List<TextLine> Lines => _lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public void Update(Font font, string text, float size, float maxWidth, bool wrap)
    {
        if (ReferenceEquals(font, _font) && string.Equals(text, _text, StringComparison.Ordinal) && size == _size && maxWidth == _maxWidth && wrap == _wrap)
            return;
        _font = font;
        _text = text;
        _size = size;
        _maxWidth = maxWidth;
        _wrap = wrap;
        Build(font, text, size, maxWidth, wrap);
    }

    /// <summary>Height of <paramref name="lineCount"/> lines: the first line box plus the spacing of the rest.</summary>
    public static float BlockHeight(int lineCount, float size, float lineSpacing) =>
        lineCount == 0 ? 0f : size + (lineCount - 1) * size * lineSpacing;

    private void Build(Font font, string text, float size, float maxWidth, bool wrap)
    {
        _lines.Clear();
        Width = 0f;
        if (text.Length == 0)
            return;
        var lineStart = 0;
        var width = 0f;
        var lastBlank = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                Emit(font, text, lineStart, i, size);
                lineStart = i + 1;
                width = 0f;
                lastBlank = -1;
                continue;
            }
            var advance = font.Advance(c, size);
            if (wrap && c != ' ' && i > lineStart && width + advance > maxWidth)
            {
                if (lastBlank >= lineStart)
                {
                    Emit(font, text, lineStart, lastBlank, size);
                    lineStart = lastBlank + 1;
                    width = font.MeasureWidth(text.AsSpan(lineStart, i - lineStart), size);
                }
                else
                {
                    Emit(font, text, lineStart, i, size);
                    lineStart = i;
                    width = 0f;
                }
                lastBlank = -1;
            }
            if (c == ' ')
                lastBlank = i;
            width += advance;
        }
        Emit(font, text, lineStart, text.Length, size);
    }

    private void Emit(Font font, string text, int start, int end, float size)
    {
        var trimmed = end;
        while (trimmed > start && (text[trimmed - 1] == ' ' || text[trimmed - 1] == '\r'))
            trimmed--;
        var width = font.MeasureWidth(text.AsSpan(start, trimmed - start), size);
        _lines.Add(new TextLine(start, end - start, width));
        Width = MathF.Max(Width, width);
    }
}
