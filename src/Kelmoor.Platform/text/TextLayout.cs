/*
 * Turns styled spans into lines of positioned glyphs and draws them. Build joins the spans into
 * one string with a style index per character, then sends each paragraph through Itemize (pieces
 * of one style and typeface), SplitWords (shaped words) and the placing methods, which fill lines.
 * Finish must run after the last paragraph, because it drops or shortens lines and sets their Top
 * and the block's size, which Draw relies on. Shaped runs come from a cache shared across the
 * process, so lines refer to slices of them and leave their arrays unchanged.
 */
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>What a text looks like apart from its characters.</summary>
internal readonly record struct TextSettings(
    string? Family,
    float FontSize,
    FontStyle Style,
    float LineSpacing,
    TextWrapMode Wrap,
    TextOverflow Overflow,
    int MaxLines);

/// <summary>Glyphs [Start, Start+Count) of a shaped run, placed at X on a line, with their span's colour.</summary>
internal readonly record struct PlacedRun(ShapedRun Run, int Start, int Count, float X, Color? Color, bool FakeMedium, bool IsSpace = false)
{
    /// <summary>
    /// Pen positions count from the start of the whole run, so a slice that begins mid-run has a
    /// Left above zero; it must be subtracted wherever the slice is placed at X.
    /// </summary>
    public float Left => Run.X[Start];
    public float Right => Run.GlyphEnd(Start + Count - 1);
    public float Width => Right - Left;
    public float EndX => X + Width;
}

/// <summary>
/// Filled in stages: NewLine and AddStyle set the vertical metrics, EndLine sets Width, and Finish
/// sets Top. Baseline means nothing before that last step.
/// </summary>
internal sealed class LayoutLine
{
    public List<PlacedRun> Runs { get; } = new();
    public float Width;
    public float Ascent;
    public float Descent;
    /// <summary>
    /// Ascent, descent and leading together: the step to the next line before line spacing is
    /// applied.
    /// </summary>
    public float Height;
    public float Top;
    public float Baseline => Top + Ascent;
}

/// <summary>Text broken into lines and positioned in design units from the top left of its block.</summary>
internal sealed class TextLayout
{
    public List<LayoutLine> Lines { get; } = new();

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Some text was left out (lines beyond the limit, or a line cut short).</summary>
    public bool Truncated { get; private set; }

    /// <summary>True when a word longer than the line was broken between its letters.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>
    /// Characters [Start, End) of the joined text that share one style and one typeface, so they
    /// can be shaped together.
    /// </summary>
    private readonly record struct Piece(int Start, int End, int Style, ResolvedFont Font);

    /// <summary>
    /// The unit of wrapping: unbroken content and the spaces after it. Parts holds several runs
    /// when style or typeface changes inside the word, and is empty for spaces that start a
    /// paragraph.
    /// </summary>
    private sealed class Word
    {
        public readonly List<(ShapedRun Run, int Style)> Parts = new();
        public ShapedRun? Space;
        public int SpaceStyle;
        /// <summary>
        /// Leaves out the spaces, so that a word is not pushed to the next line just because the
        /// space after it does not fit.
        /// </summary>
        public float ContentWidth;
        public float FullWidth => ContentWidth + (Space?.Width ?? 0);
    }

    /// <summary>
    /// Compared by value, which lets Build find an equal style with IndexOf and give spans that
    /// look alike the same index.
    /// </summary>
    private readonly record struct Style(ResolvedFont Font, float Size, Color? Color, bool Medium);

    /// <summary>
    /// Lays out the spans within the given box. An infinite or non-positive width turns wrapping
    /// off, and an infinite or non-positive height sets no height limit.
    /// </summary>
    public static TextLayout Build(List<TextSpan> spans, in TextSettings s, float maxWidth, float maxHeight)
    {
        var layout = new TextLayout();
        var styles = new List<Style>();
        var text = new System.Text.StringBuilder();
        // Runs parallel to the joined text, one entry per character kept. A skipped character must
        // add to neither, or later characters would take the wrong style.
        var styleOf = new List<int>();
        foreach (var span in spans)
        {
            // Markup adds to the text's own style: a bold span in Italic text becomes BoldItalic.
            // On a Medium base, a bold or italic span replaces the Medium weight.
            var fs = span.Bold && span.Italic ? FontStyle.BoldItalic
                : span.Bold ? (s.Style is FontStyle.Italic or FontStyle.BoldItalic ? FontStyle.BoldItalic : FontStyle.Bold)
                : span.Italic ? (s.Style is FontStyle.Bold or FontStyle.BoldItalic ? FontStyle.BoldItalic : FontStyle.Italic)
                : s.Style;
            var rf = Fonts.Resolve(s.Family, fs);
            // A span's own size replaces the base size, and the scale applies to either: base 40
            // with no span size and scale 1.5 gives 60.
            float size = (span.Size ?? s.FontSize) * span.SizeScale;
            int idx = styles.IndexOf(new Style(rf, size, span.Color, rf.FakeMedium));
            if (idx < 0)
            {
                idx = styles.Count;
                styles.Add(new Style(rf, size, span.Color, rf.FakeMedium));
            }
            foreach (char ch in span.Text)
            {
                // Tabs show as spaces and other control characters as nothing, never as missing-glyph boxes.
                if (ch < ' ' && ch != '\n' && ch != '\r')
                {
                    if (ch != '\t') continue;
                    text.Append(' ');
                }
                else
                {
                    text.Append(ch);
                }
                styleOf.Add(idx);
            }
        }
        // Gives empty lines their height, since they have no glyph to take it from.
        var baseStyle = new Style(Fonts.Resolve(s.Family, s.Style), s.FontSize, null, false);
        var str = text.ToString();
        bool wrap = s.Wrap == TextWrapMode.Wrap && maxWidth > 0 && !float.IsInfinity(maxWidth);
        int start = 0;
        // The test is <= so that empty text still gives one line and a trailing line break gives
        // an empty last one: for "a\n" start becomes 2, equal to the length, and one more
        // paragraph is laid.
        while (start <= str.Length)
        {
            int nl = str.IndexOf('\n', start);
            int end = nl < 0 ? str.Length : nl;
            // Leaves out the '\r' of a "\r\n" pair, so it is not shaped as a character.
            int contentEnd = end > start && str[end - 1] == '\r' ? end - 1 : end;
            layout.LayParagraph(str, styleOf, styles, baseStyle, start, contentEnd, wrap, maxWidth);
            if (nl < 0) break;
            start = nl + 1;
        }
        layout.Finish(s, maxWidth, maxHeight);
        return layout;
    }

    /// <summary>
    /// Lays one paragraph into at least one line; with no words, the line from NewLine is added
    /// empty.
    /// </summary>
    private void LayParagraph(string str, List<int> styleOf, List<Style> styles, Style baseStyle, int start, int end, bool wrap, float maxWidth)
    {
        var words = SplitWords(str, Itemize(str, styleOf, styles, start, end), styles);
        var line = NewLine(baseStyle);
        float x = 0;
        foreach (var w in words)
        {
            // Only the word's content has to fit, while its spaces may hang past the edge. With
            // width 100 and x at 70, a word of 30 with a space of 8 stays. The 0.01 absorbs float
            // rounding.
            if (wrap && line.Runs.Count > 0 && x + w.ContentWidth > maxWidth + 0.01f) NextLine(ref line, ref x, styles, baseStyle);
            // Tested after the possible line change above, so a word too long for any line starts
            // on a fresh one before it is broken.
            if (wrap && line.Runs.Count == 0 && w.ContentWidth > maxWidth + 0.01f) PlaceAcrossLines(w, ref line, ref x, styles, baseStyle, maxWidth);
            else PlaceWhole(w, line, ref x, styles);
            if (w.Space != null && w.Space.Glyphs.Length > 0)
            {
                // Spaces stay on the line as flagged runs: they move the pen for what follows, but
                // EndLine and Blobs pass over them.
                line.Runs.Add(new PlacedRun(w.Space, 0, w.Space.Glyphs.Length, x, styles[w.SpaceStyle].Color, false, true));
                AddStyle(line, styles[w.SpaceStyle]);
                x += w.Space.Width;
            }
        }
        EndLine(line, styles);
    }

    /// <summary>Splits each piece into words: characters up to and including the spaces after them, shaped.</summary>
    private static List<Word> SplitWords(string str, List<Piece> pieces, List<Style> styles)
    {
        var words = new List<Word>();
        // Carried over from piece to piece, so a word whose style or typeface changes midway stays
        // one word and does not wrap at the change.
        Word? cur = null;
        foreach (var p in pieces)
        {
            int i = p.Start;
            while (i < p.End)
            {
                int j = i;
                while (j < p.End && str[j] != ' ')
                {
                    // Moves on before testing, so the piece's first character cannot end a word by
                    // itself: "-5" stays whole, while "and/or" splits into "and/" and "or". A
                    // break sign that ends the piece is not tested either.
                    j++;
                    // A word may break after a hyphen, a slash or a dot between letters (an address), never between letters.
                    if (j < p.End && str[j] != ' ' && j - 1 > i && BreaksAfter(str, j - 1)) break;
                }
                if (j > i)
                {
                    cur ??= new Word();
                    // Spaces close a word, so content after them belongs to the next one.
                    if (cur.Space != null)
                    {
                        words.Add(cur);
                        cur = new Word();
                    }
                    var run = Shaper.Shape(str.Substring(i, j - i), p.Font, styles[p.Style].Size);
                    cur.Parts.Add((run, p.Style));
                    cur.ContentWidth += run.Width;
                    // A hyphen or slash inside a word allows a break after it.
                    if (j < p.End && str[j] != ' ' && BreaksAfter(str, j - 1))
                    {
                        words.Add(cur);
                        cur = null;
                    }
                }
                int k = j;
                while (k < p.End && str[k] == ' ') k++;
                if (k > j)
                {
                    cur ??= new Word();
                    var sp = Shaper.Shape(str.Substring(j, k - j), p.Font, styles[p.Style].Size);
                    // A word holds a single space run. Spaces that go on in another style or
                    // typeface become a word of their own with no content.
                    if (cur.Space == null)
                    {
                        cur.Space = sp;
                        cur.SpaceStyle = p.Style;
                    }
                    else
                    {
                        words.Add(cur);
                        cur = new Word { Space = sp, SpaceStyle = p.Style };
                    }
                }
                i = k;
            }
        }
        if (cur != null) words.Add(cur);
        return words;
    }

    /// <summary>
    /// A dot counts only when a letter follows: "file.name" may break after it, "3.14" may not.
    /// </summary>
    private static bool BreaksAfter(string str, int k) =>
        str[k] is '-' or '/' or '\u200B' || (str[k] == '.' && k + 1 < str.Length && char.IsLetter(str[k + 1]));

    /// <summary>
    /// Closes the current line and opens the next; both refs change together because x is the pen
    /// position on that line.
    /// </summary>
    private void NextLine(ref LayoutLine line, ref float x, List<Style> styles, Style baseStyle)
    {
        EndLine(line, styles);
        line = NewLine(baseStyle);
        x = 0;
    }

    private void PlaceWhole(Word w, LayoutLine line, ref float x, List<Style> styles)
    {
        foreach (var (run, style) in w.Parts)
        {
            // A placed run reads the pen position of its first glyph, so a run without glyphs must
            // not be placed.
            if (run.Glyphs.Length == 0) continue;
            line.Runs.Add(new PlacedRun(run, 0, run.Glyphs.Length, x, styles[style].Color, styles[style].Medium));
            AddStyle(line, styles[style]);
            x += run.Width;
        }
    }

    /// <summary>A word longer than the line breaks between its letters, keeping a cluster's glyphs together.</summary>
    private void PlaceAcrossLines(Word w, ref LayoutLine line, ref float x, List<Style> styles, Style baseStyle, float maxWidth)
    {
        foreach (var (run, style) in w.Parts)
        {
            int g = 0;
            while (g < run.Glyphs.Length)
            {
                // Counts the glyphs that fit, and at least one so that the loop advances. With
                // width 100 and five glyphs of 30, three go on this line (90) and the other two
                // start the next.
                int take = 0;
                float startX = run.X[g];
                while (g + take < run.Glyphs.Length && (take == 0 || x + run.GlyphEnd(g + take) - startX <= maxWidth + 0.01f)) take++;
                while (g + take < run.Glyphs.Length && take > 1 && run.Clusters[g + take] == run.Clusters[g + take - 1]) take--;
                if (take == 0) take = 1;
                // Even the smallest piece does not fit behind what is already on the line, so the
                // same glyph is tried again on a new line. There x is 0, which rules out a second
                // retry.
                if (x > 0 && x + run.GlyphEnd(g + take - 1) - startX > maxWidth + 0.01f)
                {
                    NextLine(ref line, ref x, styles, baseStyle);
                    continue;
                }
                var pr = new PlacedRun(run, g, take, x, styles[style].Color, styles[style].Medium);
                line.Runs.Add(pr);
                AddStyle(line, styles[style]);
                x += pr.Width;
                g += take;
                // Glyphs left over from this run mean the break falls between its letters.
                if (g < run.Glyphs.Length)
                {
                    BrokeWord = true;
                    NextLine(ref line, ref x, styles, baseStyle);
                }
            }
        }
    }

    /// <summary>
    /// Cuts [start, end) wherever the style changes or a character needs another typeface than the
    /// one before it.
    /// </summary>
    private static List<Piece> Itemize(string str, List<int> styleOf, List<Style> styles, int start, int end)
    {
        var list = new List<Piece>();
        int i = start;
        SKTypeface? prevFace = null;
        while (i < end)
        {
            int style = styleOf[i];
            var primary = styles[style].Font;
            int pieceStart = i;
            ResolvedFont? font = null;
            while (i < end && styleOf[i] == style)
            {
                int cp = char.ConvertToUtf32Safe(str, i, out int len);
                // Spaces and combining marks keep the typeface of the character before them, so an
                // accent is shaped together with its letter and a space does not split a fallback
                // run.
                var face = cp == ' ' || IsMark(cp) ? (prevFace ?? primary.Typeface) : Fonts.ForCodepoint(primary.Typeface, cp);
                if (font == null)
                {
                    font = Same(face, primary);
                }
                else if (face != font.Value.Typeface)
                {
                    // Leaves i on this character, which then opens the next piece. The first
                    // character of a piece is accepted whatever its typeface, so each piece
                    // advances.
                    break;
                }
                prevFace = face;
                i += len;
            }
            list.Add(new Piece(pieceStart, i, style, font ?? primary));
        }
        return list;

        // A fallback typeface is emboldened or slanted only if it is not so already: one of weight
        // 700 gets no fake bold on top.
        static ResolvedFont Same(SKTypeface face, ResolvedFont primary) =>
            face == primary.Typeface ? primary : new ResolvedFont(face, primary.FakeBold && face.FontWeight < 600, primary.FakeItalic && face.FontSlant == SKFontStyleSlant.Upright, primary.FakeMedium);
    }

    private static bool IsMark(int cp)
    {
        var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark;
    }

    /// <summary>
    /// Starts with the base style's metrics, which remain if nothing is placed on the line.
    /// </summary>
    private LayoutLine NewLine(Style baseStyle)
    {
        var l = new LayoutLine();
        var m = Metrics(baseStyle.Font, baseStyle.Size);
        l.Ascent = m.Ascent;
        l.Descent = m.Descent;
        l.Height = m.Ascent + m.Descent + m.Leading;
        _fresh = true;
        return l;
    }

    /// <summary>
    /// True until the open line gets its first run. One flag is enough because a line is ended
    /// before the next is created.
    /// </summary>
    private bool _fresh;

    private void AddStyle(LayoutLine line, Style st)
    {
        var m = Metrics(st.Font, st.Size);
        if (_fresh)
        {
            // The first glyph sets the line's height; the paragraph's base size only fills empty lines.
            line.Ascent = m.Ascent;
            line.Descent = m.Descent;
            line.Height = m.Ascent + m.Descent + m.Leading;
            _fresh = false;
            return;
        }
        line.Ascent = Math.Max(line.Ascent, m.Ascent);
        line.Descent = Math.Max(line.Descent, m.Descent);
        line.Height = Math.Max(line.Height, m.Ascent + m.Descent + m.Leading);
    }

    /// <summary>
    /// Keyed by typeface handle and size; fake styles are not part of the key, as they do not enter
    /// the metrics read here.
    /// </summary>
    private static readonly Dictionary<(IntPtr, float), (float Ascent, float Descent, float Leading)> MetricsCache = new();

    private static (float Ascent, float Descent, float Leading) Metrics(ResolvedFont rf, float size)
    {
        // Shared by every app in the process.
        lock (MetricsCache)
        {
            if (MetricsCache.TryGetValue((rf.Typeface.Handle, size), out var m)) return m;
            using var font = new SKFont(rf.Typeface, size) { LinearMetrics = true };
            var fm = font.Metrics;
            // Skia gives ascent as a negative, upward distance; it is turned positive here so that
            // heights can be added up. Negative leading counts as zero.
            m = (-fm.Ascent, fm.Descent, Math.Max(0, fm.Leading));
            // Bounds the cache. Clearing it loses nothing but time, as entries are measured again
            // on demand.
            if (MetricsCache.Count > 4096) MetricsCache.Clear();
            MetricsCache[(rf.Typeface.Handle, size)] = m;
            return m;
        }
    }

    private void EndLine(LayoutLine line, List<Style> styles)
    {
        // Trailing spaces do not count towards the width used for alignment.
        line.Width = 0;
        foreach (var r in line.Runs)
        {
            if (!r.IsSpace) line.Width = Math.Max(line.Width, r.EndX);
        }
        Lines.Add(line);
        _ = styles;
    }

    /// <summary>
    /// Applies the line limit first, then the height, then the width, and positions only the lines
    /// that remain.
    /// </summary>
    private void Finish(in TextSettings s, float maxWidth, float maxHeight)
    {
        float spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;
        int limit = Lines.Count;
        // Holds in every overflow mode; with Overflow the extra lines go without an ellipsis.
        if (s.MaxLines > 0 && limit > s.MaxLines) limit = s.MaxLines;
        if (s.Overflow != TextOverflow.Overflow && !float.IsInfinity(maxHeight) && maxHeight > 0)
        {
            // Whole lines only; the first line stays even in a box too low for it.
            float top = 0;
            int fit = 0;
            for (int i = 0; i < limit; i++)
            {
                // Leading is left out because the last line needs no gap below it. With lines of
                // height 50 (46 without leading) and a box of 100, the second ends at 96 and
                // stays, the third would end at 146 and goes.
                if (fit > 0 && top + Lines[i].Ascent + Lines[i].Descent > maxHeight + 0.5f) break;
                top += Lines[i].Height * spacing;
                fit++;
            }
            limit = fit;
        }
        if (limit < Lines.Count)
        {
            Truncated = true;
            Lines.RemoveRange(limit, Lines.Count - limit);
            // Without a usable width the mark is added with no glyphs dropped for it, only
            // trailing spaces.
            if (s.Overflow == TextOverflow.Ellipsis && Lines.Count > 0) Ellipsize(Lines[^1], float.IsInfinity(maxWidth) || maxWidth <= 0 ? float.MaxValue : maxWidth, s);
        }
        // Catches lines that run past the width, as with wrapping off. A line just ended above is
        // normally narrow enough now to be skipped.
        if (s.Overflow == TextOverflow.Ellipsis && !float.IsInfinity(maxWidth) && maxWidth > 0)
        {
            foreach (var l in Lines)
            {
                if (l.Width <= maxWidth + 0.01f) continue;
                Truncated = true;
                Ellipsize(l, maxWidth, s);
            }
        }
        // Line spacing widens the gaps between lines; the block ends at the last line's natural box.
        float y = 0;
        foreach (var l in Lines)
        {
            l.Top = y;
            y += l.Height * spacing;
            Width = Math.Max(Width, l.Width);
        }
        // Two lines of height 50 (46 without leading) at spacing 1.2 put the second Top at 60 and
        // give a block height of 106, not 120.
        if (Lines.Count > 0) Height = Lines[^1].Top + Lines[^1].Ascent + Lines[^1].Descent;
    }

    private static void Ellipsize(LayoutLine line, float maxWidth, in TextSettings s)
    {
        // Kept from before the trimming, which may remove all runs; the mark still takes its
        // typeface, size and colour from here.
        var lastRun = line.Runs.Count > 0 ? line.Runs[^1] : default;
        var font = line.Runs.Count > 0 ? new ResolvedFont(lastRun.Run.Font.Typeface, false, false, false) : Fonts.Resolve(s.Family, s.Style);
        float size = line.Runs.Count > 0 ? lastRun.Run.Font.Size : s.FontSize;
        var mark = Shaper.Shape("\u2026", font, size);
        // Drop glyphs from the end until the mark fits; spaces before the mark go too.
        while (line.Runs.Count > 0)
        {
            var r = line.Runs[^1];
            // With width 100, a mark of 12 and glyphs of 10, a run ending at 97 loses one glyph
            // and ends at 87, so the mark ends at 99.
            if (!r.IsSpace && r.EndX + mark.Width <= maxWidth + 0.01f) break;
            // Space runs go whole. Otherwise a copy with a smaller Count replaces the run, leaving
            // the shared glyphs as they are.
            if (r.Count <= 1 || r.IsSpace) line.Runs.RemoveAt(line.Runs.Count - 1);
            else line.Runs[^1] = r with { Count = r.Count - 1 };
        }
        // If no glyph fits beside the mark, it stands alone at the line's start, even when wider
        // than the box.
        float x = line.Runs.Count > 0 ? line.Runs[^1].EndX : 0;
        var color = line.Runs.Count > 0 ? line.Runs[^1].Color : lastRun.Color;
        line.Runs.Add(new PlacedRun(mark, 0, mark.Glyphs.Length, x, color, false));
        line.Width = x + mark.Width;
    }

    /// <summary>Horizontal offset of a line for an alignment within a box of this width.</summary>
    public static float AlignX(LayoutLine line, float boxWidth, TextAnchor a) => ((int)a % 3) switch
    {
        1 => (boxWidth - line.Width) / 2,
        2 => boxWidth - line.Width,
        _ => 0,
    };

    /// <summary>
    /// Relies on TextAnchor listing its values row by row in threes: MiddleRight is 5, so 5 / 3
    /// gives the middle row here and 5 % 3 the right column in AlignX. A block taller than its box
    /// gets a negative offset unless aligned to the top.
    /// </summary>
    public static float AlignY(float blockHeight, float boxHeight, TextAnchor a) => ((int)a / 3) switch
    {
        1 => (boxHeight - blockHeight) / 2,
        2 => boxHeight - blockHeight,
        _ => 0,
    };

    /// <summary>
    /// Built on the first draw and kept, so the lines must not change after that. Alignment, base
    /// colour and alpha are applied while drawing and need no rebuild.
    /// </summary>
    private List<(int Line, SKTextBlob Blob, Color? Color, bool Medium, float Size)>? _blobs;

    private List<(int Line, SKTextBlob Blob, Color? Color, bool Medium, float Size)> Blobs()
    {
        if (_blobs != null) return _blobs;
        var list = new List<(int, SKTextBlob, Color?, bool, float)>();
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            for (int i = 0; i < line.Runs.Count;)
            {
                // Runs of one colour and weight go out as one blob.
                var first = line.Runs[i];
                int j = i;
                using var builder = new SKTextBlobBuilder();
                // The first run matches itself, so j moves on at least once. Runs of different
                // typefaces or sizes may share a blob, as each is added with its own font.
                while (j < line.Runs.Count && line.Runs[j].Color == first.Color && line.Runs[j].FakeMedium == first.FakeMedium)
                {
                    var r = line.Runs[j];
                    if (!r.IsSpace)
                    {
                        var xs = new float[r.Count];
                        // Moves the slice from its place in the shaped run to its place on the
                        // line: one that starts at pen position 60 and is placed at 0 shifts by
                        // -60.
                        float shift = r.X - r.Left;
                        for (int g = 0; g < r.Count; g++) xs[g] = r.Run.X[r.Start + g] + shift;
                        builder.AddHorizontalRun(new ReadOnlySpan<ushort>(r.Run.Glyphs, r.Start, r.Count), r.Run.Font, xs, 0);
                    }
                    j++;
                }
                var blob = builder.Build();
                // The builder returns null when nothing was added, as for a group of spaces alone.
                if (blob != null) list.Add((li, blob, first.Color, first.FakeMedium, first.Run.Font.Size));
                i = j;
            }
        }
        return _blobs = list;
    }

    /// <summary>Draws the lines into a Y-down box.</summary>
    public void Draw(SKCanvas canvas, SKRect box, TextAnchor alignment, Color baseColor, float alpha)
    {
        float top = box.Top + AlignY(Height, box.Height, alignment);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var (li, blob, color, medium, size) in Blobs())
        {
            var line = Lines[li];
            float left = box.Left + AlignX(line, box.Width, alignment);
            // A span's colour replaces the base colour but is still faded by its alpha: 0.5 on a
            // base of 0.8 gives 0.4.
            var c = color is { } fc ? fc.WithA(fc.A * baseColor.A) : baseColor;
            paint.Color = c.ToSK(alpha);
            // Medium weight is imitated by outlining the filled glyphs, with a stroke of 1.2 at
            // size 40.
            paint.Style = medium ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill;
            paint.StrokeWidth = medium ? size * 0.03f : 0;
            canvas.DrawText(blob, left, top + line.Baseline, paint);
        }
    }
}

/// <summary>
/// Reads code points for Itemize without the exception that char.ConvertToUtf32 throws on an
/// unpaired surrogate, and reports how many chars to step over so that a pair is never split
/// between pieces.
/// </summary>
internal static class CharExtensions
{
    extension(char)
    {
        /// <summary>The code point at i (a lone surrogate counts as itself).</summary>
        public static int ConvertToUtf32Safe(string s, int i, out int length)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                length = 2;
                return char.ConvertToUtf32(s[i], s[i + 1]);
            }
            length = 1;
            return s[i];
        }
    }
}
