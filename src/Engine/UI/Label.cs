using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// A line or block of text on a canvas, in the game's bold font unless another is set: size in
/// canvas units, alignment in its rectangle, wrapping at blanks, an optional outline and drop
/// shadow for text over busy backgrounds, and auto-sizing that shrinks text until it fits. Labels
/// are not pointer targets by default, so text over the play area does not swallow drags.
/// </summary>
public class Label : Graphic
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private string _text = "";

    [NotCopied]
    private TextLayout? _layout;

    [NotCopied]
    private TextLayout? _measureLayout;

    // The last auto-size result and what it was computed for.
    [NotCopied]
    private (string? Text, Vector2 Box, float Size, float Min, bool Wrap, float Spacing, Font? Font) _fitKey;

    [NotCopied]
    private float _fitted;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The face to draw with; null for <see cref="UI.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Height of a line box in canvas units.</summary>
    public float FontSize { get; set; } = 56f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at blanks to fit the rectangle's width; otherwise lines run past its edges.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 16f;

    /// <summary>Distance between line tops, in line heights.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>Offset of the drop shadow in canvas units (y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    public override bool RaycastTarget { get; set; }

    /// <summary>The width the text needs on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var font = ResolveFont();
            if (font is null)
                return 0f;
            _measureLayout ??= new TextLayout();
            _measureLayout.Update(font, _text, FontSize, float.MaxValue, false);
            return _measureLayout.Width;
        }
    }

    /// <summary>The height the text needs when wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var font = ResolveFont();
            if (font is null)
                return 0f;
            var layout = LayoutFor(font, FontSize, RectTransform.Rect.Width, WordWrap);
            return TextLayout.BlockHeight(layout.Lines.Count, FontSize, LineSpacing);
        }
    }

    /// <summary>The size the text is drawn at (smaller than <see cref="FontSize"/> when auto-sized to fit).</summary>
    public float DrawnFontSize
    {
        get
        {
            var font = ResolveFont();
            return font is null ? FontSize : FittedSize(font, RectTransform.Rect);
        }
    }

    /// <summary>Where an editing caret is drawn (index into <see cref="Text"/>), or -1; set by input fields.</summary>
    internal int CaretIndex { get; set; } = -1;

    internal Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    internal double CaretBlinkStart { get; set; }

    /// <summary>The local x of the caret position <paramref name="index"/> on its line.</summary>
    internal Vector2 CaretPosition(int index)
    {
        var font = ResolveFont();
        if (font is null)
            return Vector2.Zero;
        var rect = RectTransform.Rect;
        var size = FittedSize(font, rect);
        var layout = LayoutFor(font, size, rect.Width, WordWrap);
        return CaretLocal(font, layout, rect, size, index);
    }

    internal override void Populate(DrawList list, in DrawContext context)
    {
        var font = ResolveFont();
        if (font is null)
            return;
        var rect = RectTransform.Rect;
        var size = FittedSize(font, rect);
        var layout = LayoutFor(font, size, rect.Width, WordWrap);
        var atlas = font.AtlasFor(size * context.PixelsPerUnit);
        if (atlas is null)
            return;
        var tint = TintAt(context.Time);
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
            AddGlyphs(list, font, atlas, layout, rect, size, ShadowOffset, context.Apply(ShadowColor, tint));
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
            AddOutline(list, font, atlas, layout, rect, size, context.Apply(OutlineColor, tint));
        AddGlyphs(list, font, atlas, layout, rect, size, Vector2.Zero, context.Apply(Color, tint));
        if (CaretIndex >= 0 && CaretVisible(context.Time))
            AddCaret(list, font, layout, rect, size, context);
    }

    private Font? ResolveFont() => Font ?? (GameObject is null ? null : UIAssets.For(GameObject.Runtime).DefaultFont);

    private TextLayout LayoutFor(Font font, float size, float width, bool wrap)
    {
        _layout ??= new TextLayout();
        _layout.Update(font, _text, size, width, wrap);
        return _layout;
    }

    /// <summary>The font size to draw at: <see cref="FontSize"/>, or the largest whole size that fits when auto-sizing.</summary>
    private float FittedSize(Font font, Rect rect)
    {
        if (!AutoSize)
            return FontSize;
        var key = (_text, rect.Size, FontSize, MinFontSize, WordWrap, LineSpacing, font);
        if (key == _fitKey)
            return _fitted;
        _fitKey = key;
        return _fitted = SearchFittingSize(font, rect);
    }

    private float SearchFittingSize(Font font, Rect rect)
    {
        if (Fits(font, FontSize, rect))
            return FontSize;
        float low = MathF.Min(MinFontSize, FontSize), high = FontSize;
        while (high - low > 1f)
        {
            var mid = MathF.Floor((low + high) * 0.5f);
            if (Fits(font, mid, rect))
                low = mid;
            else
                high = mid;
        }
        return low;
    }

    private bool Fits(Font font, float size, Rect rect)
    {
        var layout = LayoutFor(font, size, rect.Width, WordWrap);
        return layout.Width <= rect.Width + 0.01f && TextLayout.BlockHeight(layout.Lines.Count, size, LineSpacing) <= rect.Height + 0.01f;
    }

    /// <summary>Top of the first line box of a block of <paramref name="lines"/> lines.</summary>
    private float BlockTop(Rect rect, int lines, float size)
    {
        var height = TextLayout.BlockHeight(Math.Max(lines, 1), size, LineSpacing);
        return rect.YMin + height + (rect.Height - height) * Alignment.Vertical();
    }

    private float LineStart(Rect rect, float lineWidth) => rect.XMin + (rect.Width - lineWidth) * Alignment.Horizontal();

    /// <summary>
    /// The outline: one quad per glyph, grown by the outline width, that samples the glyph around
    /// each point when the atlas's padding holds that reach; otherwise eight offset copies.
    /// </summary>
    private void AddOutline(DrawList list, Font font, FontAtlas atlas, TextLayout layout, Rect rect, float size, Color color)
    {
        var reach = OutlineWidth * atlas.Size / size;
        if (atlas.HoldsOutline(reach))
        {
            AddGlyphs(list, font, atlas, layout, rect, size, Vector2.Zero, color, OutlineWidth);
            return;
        }
        foreach (var direction in OutlineDirections)
            AddGlyphs(list, font, atlas, layout, rect, size, direction * OutlineWidth, color);
    }

    /// <summary>Each glyph's quad; with a <paramref name="grow"/> (local units) its one-pass outline instead.</summary>
    private void AddGlyphs(DrawList list, Font font, FontAtlas atlas, TextLayout layout, Rect rect, float size, Vector2 offset, Color color, float grow = 0f)
    {
        var scale = size / atlas.Size;
        var lineTop = BlockTop(rect, layout.Lines.Count, size) + offset.Y;
        var texture = atlas.Texture;
        var texels = grow / scale;
        var step = grow > 0f ? new Vector2(texels / texture.Width, texels / texture.Height) : Vector2.Zero;
        foreach (var line in layout.Lines)
        {
            var x = LineStart(rect, line.Width) + offset.X;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = _text[i];
                ref readonly var glyph = ref atlas.Glyph(c);
                if (glyph.Visible)
                {
                    var quad = new Rect(x + glyph.OffsetX * scale - grow, lineTop - (glyph.OffsetY + glyph.Source.Height) * scale - grow,
                        glyph.Source.Width * scale + 2f * grow, glyph.Source.Height * scale + 2f * grow);
                    var source = new Rect(glyph.Source.X - texels, glyph.Source.Y - texels,
                        glyph.Source.Width + 2f * texels, glyph.Source.Height + 2f * texels);
                    list.AddQuad(texture, quad, AtlasUV(texture, source), color, step);
                }
                x += font.Advance(c, size);
            }
            lineTop -= size * LineSpacing;
        }
    }

    private static Rect AtlasUV(Texture texture, Rect source) => new(
        source.X / texture.Width,
        1f - (source.Y + source.Height) / texture.Height,
        source.Width / texture.Width,
        source.Height / texture.Height);

    private bool CaretVisible(double now) => (now - CaretBlinkStart) % 1.0 < 0.6;

    private void AddCaret(DrawList list, Font font, TextLayout layout, Rect rect, float size, in DrawContext context)
    {
        var position = CaretLocal(font, layout, rect, size, CaretIndex);
        var width = MathF.Max(2f / MathF.Max(context.PixelsPerUnit, 0.01f), size * 0.06f);
        var caret = new Rect(position.X - width * 0.5f, position.Y - size * 0.95f, width, size * 0.9f);
        list.AddQuad(null, caret, default, context.Apply(CaretColor, Color.White));
    }

    /// <summary>The caret's x and the top of its line box, in local units.</summary>
    private Vector2 CaretLocal(Font font, TextLayout layout, Rect rect, float size, int index)
    {
        var top = BlockTop(rect, layout.Lines.Count, size);
        if (layout.Lines.Count == 0)
            return new Vector2(LineStart(rect, 0f), top);
        index = Math.Clamp(index, 0, _text.Length);
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            var last = l == layout.Lines.Count - 1;
            if (index <= line.Start + line.Length || last)
            {
                var chars = Math.Clamp(index - line.Start, 0, line.Length);
                var x = LineStart(rect, line.Width) + font.MeasureWidth(_text.AsSpan(line.Start, chars), size);
                return new Vector2(x, top - l * size * LineSpacing);
            }
        }
        return new Vector2(rect.XMin, top);
    }
}
