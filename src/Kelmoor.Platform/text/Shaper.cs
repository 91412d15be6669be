using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Kelmoor.Platform;

/// <summary>A shaped piece of text in one font: glyphs with their pen positions and source offsets.</summary>
internal sealed class ShapedRun
{
    public required SKFont Font { get; init; }
    public required ushort[] Glyphs { get; init; }

    /// <summary>Pen x of each glyph from the run's start, in font units of the layout (design units).</summary>
    public required float[] X { get; init; }

    /// <summary>Offset in the run's text of the character each glyph came from.</summary>
    public required int[] Clusters { get; init; }

    public required float Width { get; init; }

    public float GlyphEnd(int i) => i + 1 < X.Length ? X[i + 1] : Width;
}

/// <summary>HarfBuzz shaping with a cache of shaped pieces (words repeat across a screen's texts).</summary>
internal static class Shaper
{
    private const int CacheLimit = 20000;
    private static readonly Dictionary<(string, IntPtr, float, bool, bool), ShapedRun> Cache = new();
    // The cache is shared by every app in the process (and their workers); a shaper is used by one thread at a time.
    [ThreadStatic] private static Dictionary<IntPtr, SKShaper>? _shapers;

    public static int CacheCount
    {
        get
        {
            lock (Cache) return Cache.Count;
        }
    }

    public static ShapedRun Shape(string text, ResolvedFont rf, float size)
    {
        var key = (text, rf.Typeface.Handle, size, rf.FakeBold, rf.FakeItalic);
        ShapedRun? run;
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out run)) return run;
        }
        var shapers = _shapers ??= new Dictionary<IntPtr, SKShaper>();
        if (!shapers.TryGetValue(rf.Typeface.Handle, out var shaper))
        {
            shaper = new SKShaper(rf.Typeface);
            shapers[rf.Typeface.Handle] = shaper;
        }
        var font = new SKFont(rf.Typeface, size)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
            Embolden = rf.FakeBold,
            SkewX = rf.FakeItalic ? -0.2f : 0f,
        };
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        var result = shaper.Shape(buffer, 0, 0, font);
        int n = result.Codepoints.Length;
        var glyphs = new ushort[n];
        var xs = new float[n];
        var clusters = new int[n];
        for (int i = 0; i < n; i++)
        {
            glyphs[i] = (ushort)result.Codepoints[i];
            xs[i] = result.Points[i].X;
            clusters[i] = (int)result.Clusters[i];
        }
        float width = result.Width;
        if (width <= 0 && n > 0) width = font.MeasureText(text);
        run = new ShapedRun { Font = font, Glyphs = glyphs, X = xs, Clusters = clusters, Width = width };
        lock (Cache)
        {
            if (Cache.Count >= CacheLimit) Cache.Clear();
            Cache[key] = run;
        }
        return run;
    }
}
