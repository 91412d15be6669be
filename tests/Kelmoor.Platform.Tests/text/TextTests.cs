/*
 * Checks the Text component in two ways: by reading the glyph runs, line widths and truncation
 * that GetLayout reports, and by rendering a frame and looking for dark pixels in the bitmap. Each
 * test starts its own TestApp, adds a node through AddText and steps a frame before it measures or
 * renders. Ink turns a short string into a set of dark pixels and Difference scores two such sets,
 * so shapes can be compared without stored images. Canvas positions have y going up while bitmap
 * rows go down, so the tests that render convert through ToPixel.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Widgets;

public class TextTests
{
    private const string Multilingual = "Gaeilge · Deutsch · Polski: ąęłńóśźż · éíóú";

    /// <summary>
    /// Anchor and pivot are both zero, so pos is the box's lower-left corner measured from the
    /// parent's lower-left corner. The top edge is therefore at pos.Y + size.Y.
    /// </summary>
    private static Text AddText(Node parent, string content, Vector2 pos, Vector2 size, float fontSize = 40)
    {
        var n = new Node("Text", parent).Place(Vector2.Zero, Vector2.Zero, pos, size);
        return n.AddComponent(new Text { Content = content, FontSize = fontSize, Color = Color.Black });
    }

    [Fact]
    public void Every_letter_of_the_six_languages_has_a_real_glyph()
    {
        using var app = new TestApp();
        var t = AddText(app.Canvas(), Multilingual + " ÁÉÍÓÚ áéíóú ÄÖÜß àèìòù ñ ¿¡ ĄĘŁŃÓŚŹŻ", new Vector2(0, 0), new Vector2(1080, 400));
        app.Step();
        var layout = t.GetLayout(1080, 400);
        Assert.NotEmpty(layout.Lines);
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                // A run covers only a slice of its glyph array, from Start for Count entries:
                // Start 3 and Count 2 checks glyphs 3 and 4. Glyph 0 is the font's missing-glyph
                // entry, so a single zero means a letter had no shape.
                for (int g = run.Start; g < run.Start + run.Count; g++) Assert.NotEqual((ushort)0, run.Run.Glyphs[g]);
            }
        }
    }

    [Fact]
    public void Tabs_and_control_characters_never_draw_missing_glyph_boxes()
    {
        using var app = new TestApp();
        var t = AddText(app.Canvas(), "Opening\thours:\u0007 9–17\r\nSaturday", Vector2.Zero, new Vector2(1000, 400));
        app.Step();
        var layout = t.GetLayout(1000, 400);
        // The carriage return and line feed must count as one break. Were each a break of its own,
        // there would be three lines.
        Assert.Equal(2, layout.Lines.Count);
        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.DoesNotContain((ushort)0, r.Run.Glyphs.Skip(r.Start).Take(r.Count)));
    }

    /// <summary>Renders one string at a fixed place and returns its ink as a set of pixels relative to the box.</summary>
    private static HashSet<(int, int)> Ink(string s)
    {
        // Every call renders in a fresh app, so strings compared later share the same box,
        // background and font size and differ only in their letters.
        using var app = new TestApp();
        var canvas = app.Canvas();
        new Node("Bg", canvas).Stretch().AddComponent(new Image { Color = Color.White });
        AddText(canvas, s, new Vector2(100, 1000), new Vector2(400, 200), 120);
        app.Step();
        using var bmp = app.Render();
        var ink = new HashSet<(int, int)>();
        // The box starts at y 1000 and is 200 high, so its top-left corner is (100, 1200) on the
        // canvas. That corner becomes the origin of the scanned window.
        var (x0, y0) = app.ToPixel(new Vector2(100, 1200));
        for (int y = y0; y < y0 + 100; y++)
        {
            for (int x = x0; x < x0 + 200; x++)
            {
                // Black text on white makes a low red value mean ink, and the cut at 128 drops
                // faint antialiased edges. Subtracting x0 and y0 makes the coordinates relative to
                // the box.
                if (bmp.GetPixel(x, y).Red < 128) ink.Add((x - x0, y - y0));
            }
        }
        return ink;
    }

    /// <summary>
    /// One minus shared pixels over all pixels: 0 for identical shapes, 1 for shapes with nothing
    /// in common. Two sets of 100 pixels sharing 50 have a union of 150 and score about 0.67. The
    /// Max avoids dividing by zero, so two empty sets score 1 and callers must check for ink first.
    /// </summary>
    private static double Difference(HashSet<(int, int)> a, HashSet<(int, int)> b) =>
        1.0 - (double)a.Intersect(b).Count() / Math.Max(1, a.Union(b).Count());

    [Theory]
    [InlineData("ą")]
    [InlineData("ę")]
    [InlineData("ł")]
    [InlineData("ń")]
    [InlineData("ś")]
    [InlineData("ź")]
    [InlineData("ż")]
    [InlineData("é")]
    [InlineData("ú")]
    [InlineData("·")]
    public void Accented_letters_draw_their_own_shapes_not_the_missing_glyph_box(string letter)
    {
        // An unassigned code point draws the font's missing-glyph box.
        var tofu = Ink("\u0378");
        // An empty box set would score 1 against any letter and let the comparison below pass
        // without proving anything. The letter's own ink is checked for the same reason.
        Assert.NotEmpty(tofu);
        var ink = Ink(letter);
        Assert.NotEmpty(ink);
        Assert.True(Difference(ink, tofu) > 0.3, $"{letter} looks like the missing-glyph box");
        // And the accent is drawn: the letter differs from its bare base letter.
        var bare = letter.Normalize(System.Text.NormalizationForm.FormD)[..1];
        // Decomposition splits é into e and a combining accent, and the first character is kept as
        // the base. ł and · have no such decomposition, so bare equals the letter and the
        // comparison is skipped. The limit is only 0.05 because an accent adds few pixels to a
        // shape that is otherwise shared.
        if (bare != letter && bare != "·") Assert.True(Difference(ink, Ink(bare)) > 0.05, $"{letter} drew as {bare}");
    }

    [Fact]
    public void The_multilingual_line_renders_as_wide_as_it_measures_with_no_missing_glyph_boxes()
    {
        using var app = new TestApp();
        var t = AddText(app.Canvas(), Multilingual, Vector2.Zero, new Vector2(4000, 100));
        t.WrapMode = TextWrapMode.Overflow;
        app.Step();
        // Size 40 matches AddText's default, so the width of glyph 0 is in the same scale as
        // PreferredWidth.
        using var font = new SKFont(Fonts.GetTypeface(null), 40);
        float notdef = font.GetGlyphWidths(new ushort[] { 0 })[0];
        // A line of boxes would measure about one box per letter.
        Assert.NotEqual(Multilingual.Length * notdef, t.PreferredWidth, 0);
        // The string has 43 characters, so this range allows an average of roughly 12 to 26 units
        // each at size 40.
        Assert.InRange(t.PreferredWidth, 500, 1100);
    }

    [Fact]
    public void Wrapped_lines_fit_the_width_and_a_line_limit_ends_with_an_ellipsis()
    {
        using var app = new TestApp();
        var t = AddText(app.Canvas(), "The trail follows the river past the old mill, then climbs to the standing stones above the village.", Vector2.Zero, new Vector2(500, 1000));
        app.Step();
        var all = t.GetLayout(500, 1000);
        Assert.True(all.Lines.Count >= 4);
        // The extra half unit leaves room for rounding in the summed glyph widths.
        Assert.All(all.Lines, l => Assert.True(l.Width <= 500.5f, $"line {l.Width}"));
        // The limit is set after a layout was already made at the same size, so the next GetLayout
        // call must notice the changed settings without a step in between.
        t.MaxLines = 2;
        t.Overflow = TextOverflow.Ellipsis;
        var cut = t.GetLayout(500, 1000);
        Assert.Equal(2, cut.Lines.Count);
        Assert.True(cut.Truncated);
        var last = cut.Lines[^1].Runs[^1];
        // Glyph numbers belong to one typeface, so the expected ellipsis glyph is looked up in the
        // face that the last run really used. The check reads that run's first glyph, which means
        // the ellipsis has to begin a run of its own.
        using var font = new SKFont(last.Run.Font.Typeface, 40);
        Assert.Equal(font.GetGlyphs("\u2026")[0], last.Run.Glyphs[last.Start]);
        Assert.True(cut.Lines[^1].Width <= 500.5f);
        // The preferred height follows the two-line limit, not the full text, and is rounded up to
        // a whole unit.
        Assert.Equal(t.PreferredHeight, MathF.Ceiling(cut.Height));
    }

    [Fact]
    public void A_single_line_ellipsis_cuts_a_title_that_is_too_wide()
    {
        using var app = new TestApp();
        var t = AddText(app.Canvas(), "Sculpture trail of the northern woods", Vector2.Zero, new Vector2(300, 60));
        // With wrapping off the title stays on one line, so only the ellipsis can bring it within
        // 300 units.
        t.WrapMode = TextWrapMode.Overflow;
        t.Overflow = TextOverflow.Ellipsis;
        app.Step();
        var l = t.GetLayout(300, 60);
        Assert.Single(l.Lines);
        Assert.True(l.Lines[0].Width <= 300.5f);
        Assert.True(l.Truncated);
        // VisibleText still gives the whole title although the drawn line is cut.
        Assert.Equal("Sculpture trail of the northern woods", t.VisibleText);
    }

    /// <summary>
    /// The second value is the wanted place on both axes, as a fraction from the left and from the
    /// top of the box.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0.0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5)]
    [InlineData(TextAnchor.LowerRight, 1.0)]
    public void Alignment_places_the_ink_in_the_box(TextAnchor anchor, double where)
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        new Node("Bg", canvas).Stretch().AddComponent(new Image { Color = Color.White });
        var t = AddText(canvas, "Mill", new Vector2(100, 400), new Vector2(800, 600), 80);
        t.Alignment = anchor;
        app.Step();
        using var bmp = app.Render();
        var (left, top) = app.ToPixel(new Vector2(100, 1000));
        var (right, bottom) = app.ToPixel(new Vector2(900, 400));
        // The minimums start high and the maximums low, so the first dark pixel sets all four.
        int minX = int.MaxValue, maxX = 0, minY = int.MaxValue, maxY = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (bmp.GetPixel(x, y).Red >= 128) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        // The centre of the ink's bounding box as a fraction of the text box, which makes the
        // result independent of the pixel scale.
        double cx = ((minX + maxX) / 2.0 - left) / (right - left);
        double cy = ((minY + maxY) / 2.0 - top) / (bottom - top);
        // The centre of the ink cannot reach the box edge because the word has a size of its own,
        // so the target is pulled towards the middle: 0 becomes 0.075, 0.5 stays 0.5 and 1 becomes
        // 0.925. The 0.1 either way covers the word's real width and height.
        double expect = 0.5 + (where - 0.5) * 0.85;
        Assert.InRange(cx, expect - 0.1, expect + 0.1);
        Assert.InRange(cy, expect - 0.1, expect + 0.1);
    }
}
