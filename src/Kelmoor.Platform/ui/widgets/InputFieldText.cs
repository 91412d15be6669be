using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// What a text field draws on one line: its text (or the placeholder when empty), the selection behind it and the caret,
/// scrolled sideways so the caret stays in view. Shaped with HarfBuzz and the same per-letter font fallback as texts.
/// </summary>
public sealed class InputFieldText : Graphic, IVisibleText
{
    private string _text = "";
    private string _placeholder = "";
    private float _fontSize = 44;
    private FontStyle _fontStyle;
    private string? _font;
    private int _caret;
    private int _selStart;
    private int _selEnd;
    private bool _caretVisible;
    private float _scroll;

    private Line? _line;
    private Line? _placeholderLine;

    public InputFieldText() => Color = Text.DefaultColor;

    public string Content { get => _text; set => Set(ref _text, value ?? "", ref _line); }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the text is empty.</summary>
    public string Placeholder { get => _placeholder; set => Set(ref _placeholder, value ?? "", ref _placeholderLine); }

    public Color PlaceholderColor { get; set; } = Color.FromHex("5C6663");

    public Color SelectionColor { get; set; } = Color.FromHex("1E5A4C").WithA(0.25f);

    public Color CaretColor { get; set; } = Color.FromHex("1E5A4C");

    /// <summary>Caret width in design units.</summary>
    public float CaretWidth { get; set; } = 4f;

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = Math.Max(1, value);
            Reshape();
        }
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set
        {
            if (_fontStyle == value) return;
            _fontStyle = value;
            Reshape();
        }
    }

    /// <summary>Font family; null uses <see cref="Fonts.DefaultFamily"/>.</summary>
    public string? Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            _font = value;
            Reshape();
        }
    }

    /// <summary>The text when there is one, else the placeholder: what a visitor reads in the field.</summary>
    public string VisibleText => _text.Length > 0 ? _text : _placeholder;

    /// <summary>How far the line is scrolled to the left, in design units.</summary>
    public float Scroll => _scroll;

    /// <summary>Sets the caret, the selection and whether the caret shows; the line scrolls to keep the caret in view.</summary>
    public void SetCaret(int caret, int selectionStart, int selectionEnd, bool caretVisible)
    {
        if (_caret == caret && _selStart == selectionStart && _selEnd == selectionEnd && _caretVisible == caretVisible) return;
        _caret = caret;
        _selStart = selectionStart;
        _selEnd = selectionEnd;
        _caretVisible = caretVisible;
        KeepCaretInView();
        SetVerticesDirty();
    }

    /// <summary>The x of a UTF-16 offset on the unscrolled line, in design units from the line's start.</summary>
    public float OffsetToX(int offset) => TextLine.XOf(offset);

    /// <summary>The offset between letters nearest to an x in the field's own space (Y up, node space).</summary>
    public int OffsetAt(float localX) => TextLine.OffsetNear(localX - Node.Rect.X + _scroll);

    private Line TextLine => _line ??= Line.Shape(_text, _font, _fontStyle, _fontSize);

    private Line PlaceholderLine => _placeholderLine ??= Line.Shape(_placeholder, _font, _fontStyle, _fontSize);

    private (float Width, Line Line)? _shortPlaceholder;

    /// <summary>True when the placeholder shows and is too wide for the field: it then ends in "…" after a whole letter.</summary>
    public bool IsPlaceholderShortened => _text.Length == 0 && _placeholder.Length > 0 && IsAttached && PlaceholderLine.Width > Node.Rect.Width + 0.5f;

    // The longest start of the placeholder that fits with "…" after it; a cut through a letter would read as a fault.
    private Line PlaceholderFor(float width)
    {
        var full = PlaceholderLine;
        if (full.Width <= width + 0.5f || width <= 0) return full;
        if (_shortPlaceholder is { } kept && kept.Width == width) return kept.Line;
        int lo = 0, hi = _placeholder.Length;
        var best = Line.Shape("\u2026", _font, _fontStyle, _fontSize);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            int cut = mid < _placeholder.Length && char.IsLowSurrogate(_placeholder[mid]) ? mid - 1 : mid;
            var line = Line.Shape(_placeholder[..cut].TrimEnd() + "\u2026", _font, _fontStyle, _fontSize);
            if (line.Width <= width)
            {
                lo = mid;
                best = line;
            }
            else hi = mid - 1;
        }
        _shortPlaceholder = (width, best);
        return best;
    }

    private void Set(ref string field, string value, ref Line? cache)
    {
        if (field == value) return;
        field = value;
        cache = null;
        _shortPlaceholder = null;
        KeepCaretInView();
        SetVerticesDirty();
    }

    private void Reshape()
    {
        _line = null;
        _placeholderLine = null;
        _shortPlaceholder = null;
        KeepCaretInView();
        SetVerticesDirty();
    }

    protected internal override void OnRectTransformChanged(bool sizeChanged)
    {
        if (!sizeChanged) return;
        KeepCaretInView();
        SetVerticesDirty();
    }

    private void KeepCaretInView()
    {
        if (!IsAttached) return;
        float width = Node.Rect.Width - CaretWidth;
        if (width <= 0)
        {
            _scroll = 0;
            return;
        }
        var line = TextLine;
        float x = line.XOf(_caret);
        if (x - _scroll > width) _scroll = x - width;
        if (x - _scroll < 0) _scroll = x;
        // Deleting at the end pulls the text back rather than leaving empty room on the right.
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, line.Width - width));
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        var line = TextLine;
        bool empty = _text.Length == 0;
        canvas.Save();
        // The caret at the very start or end may sit half outside the text's box.
        canvas.ClipRect(new SKRect(rect.Left - CaretWidth, rect.Top, rect.Right + CaretWidth, rect.Bottom));
        float baseline = rect.MidY + (line.Ascent - line.Descent) / 2;
        float left = rect.Left - _scroll;
        using var paint = new SKPaint { IsAntialias = true };
        if (!empty && _selEnd > _selStart)
        {
            float x0 = left + line.XOf(_selStart), x1 = left + line.XOf(_selEnd);
            paint.Color = SelectionColor.ToSK(alpha);
            canvas.DrawRect(new SKRect(x0, baseline - line.Ascent, x1, baseline + line.Descent), paint);
        }
        if (empty)
        {
            if (_placeholder.Length > 0)
            {
                paint.Color = PlaceholderColor.ToSK(alpha);
                PlaceholderFor(rect.Width).Draw(canvas, rect.Left, baseline, paint, rect.Width);
            }
        }
        else
        {
            paint.Color = Color.ToSK(alpha);
            line.Draw(canvas, left, baseline, paint, float.PositiveInfinity);
        }
        if (_caretVisible)
        {
            float x = left + line.XOf(_caret);
            paint.Color = CaretColor.ToSK(alpha);
            canvas.DrawRect(new SKRect(x - CaretWidth / 2, baseline - line.Ascent, x + CaretWidth / 2, baseline + line.Descent), paint);
        }
        canvas.Restore();
    }

    public override string ToString() => $"InputFieldText \"{VisibleText}\"";

    /// <summary>One shaped line: its pieces in fallback fonts, and the x of every UTF-16 offset.</summary>
    private sealed class Line
    {
        private readonly List<(ShapedRun Run, float X)> _runs = new();
        private float[] _x = [0];

        public float Width { get; private set; }

        public float Ascent { get; private set; }

        public float Descent { get; private set; }

        private SKTextBlob? _blob;

        public static Line Shape(string text, string? family, FontStyle style, float size)
        {
            var line = new Line();
            var primary = Fonts.Resolve(family, style);
            using (var f = new SKFont(primary.Typeface, size) { LinearMetrics = true })
            {
                line.Ascent = -f.Metrics.Ascent;
                line.Descent = f.Metrics.Descent;
            }
            var xs = new float[text.Length + 1];
            float pen = 0;
            int i = 0;
            SKTypeface? prev = null;
            while (i < text.Length)
            {
                // A piece runs while one typeface draws every letter; spaces and accents stay with the letter before them.
                int start = i;
                SKTypeface? face = null;
                while (i < text.Length)
                {
                    int cp = char.ConvertToUtf32Safe(text, i, out int len);
                    var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
                    bool follows = cp == ' ' || cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark;
                    var f = follows ? (prev ?? primary.Typeface) : Fonts.ForCodepoint(primary.Typeface, cp);
                    if (face == null) face = f;
                    else if (f != face) break;
                    prev = f;
                    i += len;
                }
                var rf = face == primary.Typeface ? primary : new ResolvedFont(face!, primary.FakeBold && face!.FontWeight < 600, primary.FakeItalic && face!.FontSlant == SKFontStyleSlant.Upright, primary.FakeMedium);
                var run = Shaper.Shape(text.Substring(start, i - start), rf, size);
                line._runs.Add((run, pen));
                // Each offset takes the x of the first glyph of its cluster; offsets inside a cluster share it.
                for (int k = start; k < i; k++) xs[k] = float.NaN;
                for (int g = 0; g < run.Glyphs.Length; g++)
                {
                    int at = start + run.Clusters[g];
                    if (at < i && float.IsNaN(xs[at])) xs[at] = pen + run.X[g];
                }
                float last = pen;
                for (int k = start; k < i; k++)
                {
                    if (float.IsNaN(xs[k])) xs[k] = last;
                    last = xs[k];
                }
                pen += run.Width;
            }
            xs[text.Length] = pen;
            line._x = xs;
            line.Width = pen;
            return line;
        }

        public float XOf(int offset) => _x[Math.Clamp(offset, 0, _x.Length - 1)];

        /// <summary>The boundary between letters nearest to x.</summary>
        public int OffsetNear(float x)
        {
            int best = 0;
            float bestDistance = float.MaxValue;
            for (int k = 0; k < _x.Length; k++)
            {
                // Offsets inside a cluster carry the cluster's x; the first one is the boundary.
                if (k > 0 && k < _x.Length - 1 && _x[k] == _x[k - 1]) continue;
                float d = Math.Abs(_x[k] - x);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = k;
                }
            }
            return best;
        }

        public void Draw(SKCanvas canvas, float left, float baseline, SKPaint paint, float maxWidth)
        {
            if (_runs.Count == 0) return;
            if (_blob == null)
            {
                using var builder = new SKTextBlobBuilder();
                foreach (var (run, x) in _runs)
                {
                    if (run.Glyphs.Length == 0) continue;
                    var pos = new float[run.Glyphs.Length];
                    for (int g = 0; g < pos.Length; g++) pos[g] = x + run.X[g];
                    builder.AddHorizontalRun(run.Glyphs, run.Font, pos, 0);
                }
                _blob = builder.Build();
            }
            if (_blob == null) return;
            if (!float.IsInfinity(maxWidth))
            {
                canvas.Save();
                canvas.ClipRect(new SKRect(left, baseline - Ascent * 2, left + maxWidth, baseline + Descent * 2));
                canvas.DrawText(_blob, left, baseline, paint);
                canvas.Restore();
                return;
            }
            canvas.DrawText(_blob, left, baseline, paint);
        }
    }
}
