using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// A text with optional markup (b, i, color, size), shaped with HarfBuzz and system font fallback so every
/// language's letters show. Reports its preferred size to layouts and size fitters.
/// </summary>
public class Text : Graphic, IVisibleText, ILayoutElement
{
    /// <summary>The theme's text colour.</summary>
    public static readonly Color DefaultColor = Color.FromHex("1D2321");

    private string _content = "";
    private float _fontSize = 40;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private float _lineSpacing = 1f;
    private TextWrapMode _wrapMode;
    private TextOverflow _overflow;
    private int _maxLines;
    private bool _richText = true;
    private string? _font;

    private List<TextSpan>? _spans;
    private string? _visible;
    private TextLayout? _layout;
    private (float W, float H) _layoutKey;
    private TextLayout? _unbounded;
    private TextLayout? _measure;
    private float _measureWidth;

    public Text() => Color = DefaultColor;

    /// <summary>The text, with markup when <see cref="RichText"/> is on.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _content = value;
            _spans = null;
            _visible = null;
            Changed();
        }
    }

    /// <summary>Font size in design units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(0, value); Changed(); } } }

    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; Changed(); } } }

    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } } }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }

    public TextWrapMode WrapMode { get => _wrapMode; set { if (_wrapMode != value) { _wrapMode = value; Changed(); } } }

    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; Changed(); } } }

    /// <summary>At most this many lines (0: no limit); with <see cref="TextOverflow.Ellipsis"/> the last one ends with "…".</summary>
    public int MaxLines { get => _maxLines; set { if (_maxLines != value) { _maxLines = Math.Max(0, value); Changed(); } } }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _spans = null;
            _visible = null;
            Changed();
        }
    }

    /// <summary>Font family name; null uses <see cref="Fonts.DefaultFamily"/>.</summary>
    public string? Font { get => _font; set { if (_font != value) { _font = value; Changed(); } } }

    /// <summary>The text without markup.</summary>
    public string VisibleText => _visible ??= Platform.RichText.Strip(_content, _richText);

    /// <summary>True when the text, laid out in its rectangle, leaves some out (line limit, height or ellipsis).</summary>
    public bool IsTruncated => !string.IsNullOrEmpty(_content) && GetLayout(Node.Rect.Width, Node.Rect.Height).Truncated;

    /// <summary>How the text sits in its rectangle: whole, ended with a designed ellipsis, or cut (and by how much).</summary>
    public TextFit Fit()
    {
        var r = Node.Rect;
        if (string.IsNullOrWhiteSpace(VisibleText) || r.Width <= 0) return TextFit.Whole;
        var shown = GetLayout(r.Width, r.Height);
        if (_wrapMode == TextWrapMode.Wrap && shown.BrokeWord) return new TextFit(TextFitKind.BrokenWord, 0);
        if (_wrapMode == TextWrapMode.Overflow && _overflow == TextOverflow.Overflow && PreferredWidth > r.Width + 1)
            return new TextFit(TextFitKind.TooWide, PreferredWidth - r.Width);
        // An ellipsis ends the lines that fit (whole lines, at most MaxLines): designed, unless not even those fit.
        float needs = _overflow == TextOverflow.Ellipsis ? MathF.Ceiling(shown.Height) : GetPreferredHeight(r.Width);
        if (needs > r.Height + 1) return new TextFit(TextFitKind.TooLow, needs - r.Height);
        if (shown.Truncated) return _overflow == TextOverflow.Ellipsis ? new TextFit(TextFitKind.Ellipsis, 0) : new TextFit(TextFitKind.Clipped, 0);
        return TextFit.Whole;
    }

    /// <summary>Number of lines in the current rectangle.</summary>
    public int LineCount => GetLayout(Node.Rect.Width, Node.Rect.Height).Lines.Count;

    private void Changed()
    {
        _layout = null;
        _unbounded = null;
        _measure = null;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private TextSettings Settings => new(_font, _fontSize, _fontStyle, _lineSpacing, _wrapMode, _overflow, _maxLines);

    private List<TextSpan> Spans => _spans ??= Platform.RichText.Parse(_content, _richText);

    internal TextLayout GetLayout(float width, float height)
    {
        if (_layout != null && _layoutKey == (width, height)) return _layout;
        _layout = TextLayout.Build(Spans, Settings, width, height);
        _layoutKey = (width, height);
        return _layout;
    }

    private TextLayout Unbounded => _unbounded ??= TextLayout.Build(Spans, Settings with { Overflow = TextOverflow.Overflow }, float.PositiveInfinity, float.PositiveInfinity);

    private TextLayout Measure(float width)
    {
        if (_measure != null && _measureWidth == width) return _measure;
        _measure = TextLayout.Build(Spans, Settings with { Overflow = _overflow == TextOverflow.Overflow ? TextOverflow.Overflow : TextOverflow.Truncate }, width, float.PositiveInfinity);
        _measureWidth = width;
        return _measure;
    }

    /// <summary>Width of the text on one line per paragraph.</summary>
    public float PreferredWidth => MathF.Ceiling(Unbounded.Width);

    /// <summary>Height of the text wrapped at the current width (honouring <see cref="MaxLines"/>).</summary>
    public float PreferredHeight => MathF.Ceiling(Measure(_wrapMode == TextWrapMode.Wrap ? Node.Rect.Width : float.PositiveInfinity).Height);

    /// <summary>Height the text would take wrapped at this width.</summary>
    public float GetPreferredHeight(float width) => MathF.Ceiling(Measure(width).Height);

    /// <summary>Lines the text takes wrapped at this width, without a line limit.</summary>
    public int LinesAt(float width) => TextLayout.Build(Spans, Settings with { Overflow = TextOverflow.Overflow, MaxLines = 0 }, width, float.PositiveInfinity).Lines.Count;

    /// <summary>True when wrapped at this width a word too long for a line would break between its letters.</summary>
    public bool BreaksAWordAt(float width) => _wrapMode == TextWrapMode.Wrap && width > 0 && Measure(width).BrokeWord;

    /// <summary>Whether at this font size every word fits a line of this width (and, with <paramref name="oneLine"/>, the whole
    /// text one line), measured without changing the text.</summary>
    public bool FitsAt(float width, float fontSize, bool oneLine)
    {
        var s = Settings with { FontSize = fontSize, Overflow = TextOverflow.Overflow, MaxLines = 0 };
        if (oneLine && TextLayout.Build(Spans, s, float.PositiveInfinity, float.PositiveInfinity).Width > width) return false;
        return _wrapMode != TextWrapMode.Wrap || !TextLayout.Build(Spans, s, width, float.PositiveInfinity).BrokeWord;
    }

    /// <summary>Height of this many lines in the text's font, size and spacing, whatever it says (room kept for a fixed number of lines).</summary>
    public float LinesHeight(int lines)
    {
        if (lines <= 0) return 0;
        var spans = Platform.RichText.Parse(string.Join("\n", Enumerable.Repeat("Ág", lines)), false);
        return MathF.Ceiling(TextLayout.Build(spans, Settings with { Overflow = TextOverflow.Overflow, MaxLines = 0 }, float.PositiveInfinity, float.PositiveInfinity).Height);
    }

    public float MinWidth => 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnRectTransformChanged(bool sizeChanged)
    {
        if (sizeChanged) SetVerticesDirty();
    }

    public override Rect GetDrawBounds()
    {
        var r = Node.Rect;
        if (string.IsNullOrEmpty(_content)) return new Rect(r.X, r.Y, 0, 0);
        var l = GetLayout(r.Width, r.Height);
        if (l.Lines.Count == 0) return new Rect(r.X, r.Y, 0, 0);
        // The lines' boxes as drawn, with room for slanted and accented letters.
        float top = TextLayout.AlignY(l.Height, r.Height, _alignment);
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var line in l.Lines)
        {
            float x = TextLayout.AlignX(line, r.Width, _alignment);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x + line.Width);
        }
        float padX = _fontSize * 0.2f + 1, padY = _fontSize * 0.15f + 1;
        var last = l.Lines[^1];
        float blockBottom = Math.Max(l.Height, last.Top + last.Height);
        // Y down from the box's top, turned into the node's Y-up space.
        float yTop = r.YMax - (top - padY);
        float yBottom = r.YMax - (top + blockBottom + padY);
        return new Rect(r.X + minX - padX, yBottom, maxX - minX + 2 * padX, yTop - yBottom);
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        if (string.IsNullOrEmpty(_content) || alpha * Color.A <= 0) return;
        var layout = GetLayout(rect.Width, rect.Height);
        layout.Draw(canvas, rect, _alignment, Color, alpha);
    }

    public override string ToString() => $"Text \"{VisibleText}\"";
}
