/*
 * Draws a language flag as a rounded tile: CodeFromName turns a file name into a language code,
 * and Draw takes such a code, or null, and paints shadow, stripes, sheen and border in that order.
 * Stripes fills plain rectangles and relies on the clip that Draw has set to round their corners.
 * Draw never clears the canvas, so whatever lies outside the tile and its shadow stays as the
 * caller left it.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Rounded square language flags on a transparent background.</summary>
public static class Flags
{
    /// <summary>The language code in a flag's file name ("flag-de.png" gives "de").</summary>
    public static string? CodeFromName(string fileName)
    {
        // Invariant lower-casing turns "IT" into "it" under a Turkish culture too, where a dotless
        // i would miss the lookup.
        var stem = Path.GetFileNameWithoutExtension(fileName).ToLowerInvariant();
        // The last known token wins: "flag-en-ga.png" gives "ga" when both are known languages.
        // With no known token the result is null, which Draw accepts.
        foreach (var token in stem.Split('-', '_', '.').Reverse())
            if (Content.Languages.IsKnown(token)) return token;
        return null;
    }

    public static void Draw(SKCanvas canvas, float size, string? code)
    {
        float inset = size * 0.04f;
        var rect = new SKRect(inset, inset, size - inset, size - inset);
        float radius = size * 0.2f;
        using var clip = new SKPath();
        clip.AddRoundRect(rect, radius, radius);
        // The shadow comes before the clip, which would otherwise cut off its soft edge.
        using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 40), size * 0.015f))
            canvas.DrawRoundRect(rect.Left, rect.Top + size * 0.01f, rect.Width, rect.Height, radius, radius, shadow);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        Stripes(canvas, rect, code);
        // A faint sheen so the flag reads as a button, not a sticker.
        using (var sheen = Paints.Vertical(rect.Top, rect.Bottom, SKColors.White.Alpha(0.16f), SKColors.White.Alpha(0f), new SKColor(0, 0, 0, 18)))
            canvas.DrawRect(rect, sheen);
        canvas.Restore();
        // Drawn after Restore so that the outer half of the stroke is not clipped away. Below a
        // size of about 84 the width stays at 1.
        using var border = Paints.Stroke(new SKColor(0, 0, 0, 40), Math.Max(1, size * 0.012f));
        canvas.DrawRoundRect(rect, radius, radius, border);
    }

    static void Stripes(SKCanvas canvas, SKRect r, string? code)
    {
        switch (code)
        {
            case "en":
                Fill(canvas, r, SKColors.White);
                using (var red = Paints.Fill(SKColor.Parse("#CE1124")))
                {
                    float t = r.Width * 0.2f;
                    canvas.DrawRect(r.MidX - t / 2, r.Top, t, r.Height, red);
                    canvas.DrawRect(r.Left, r.MidY - t / 2, r.Width, t, red);
                }
                break;
            case "es":
                Horizontal(canvas, r, [(SKColor.Parse("#AA151B"), 1), (SKColor.Parse("#F1BF00"), 2), (SKColor.Parse("#AA151B"), 1)]);
                break;
            case "de":
                Horizontal(canvas, r, [(SKColor.Parse("#000000"), 1), (SKColor.Parse("#DD0000"), 1), (SKColor.Parse("#FFCE00"), 1)]);
                break;
            case "ga":
                Vertical(canvas, r, [SKColor.Parse("#169B62"), SKColors.White, SKColor.Parse("#FF883E")]);
                break;
            case "it":
                Vertical(canvas, r, [SKColor.Parse("#009246"), SKColors.White, SKColor.Parse("#CE2B37")]);
                break;
            case "pl":
                Horizontal(canvas, r, [(SKColors.White, 1), (SKColor.Parse("#DC143C"), 1)]);
                break;
            // Null ends up here as well, and so does a known language that has no case above.
            default:
                // Unknown language: a calm moss tile with a globe line drawing.
                Fill(canvas, r, Colors.Moss);
                using (var line = Paints.Stroke(Colors.OffWhite, r.Width * 0.05f))
                {
                    float rad = r.Width * 0.3f;
                    canvas.DrawCircle(r.MidX, r.MidY, rad, line);
                    canvas.DrawOval(r.MidX, r.MidY, rad * 0.45f, rad, line);
                    canvas.DrawLine(r.MidX - rad, r.MidY, r.MidX + rad, r.MidY, line);
                }
                break;
        }
    }

    static void Fill(SKCanvas canvas, SKRect r, SKColor c)
    {
        using var p = Paints.Fill(c);
        canvas.DrawRect(r, p);
    }

    /// <summary>
    /// Weights are shares of the height: 1, 2, 1 on a height of 92 gives bands of 23, 46 and 23.
    /// </summary>
    static void Horizontal(SKCanvas canvas, SKRect r, (SKColor Colour, int Weight)[] bands)
    {
        float total = bands.Sum(b => b.Weight);
        float y = r.Top;
        foreach (var (c, weight) in bands)
        {
            float bh = r.Height * weight / total;
            using var p = Paints.Fill(c);
            // The extra half unit closes seams between bands. The next band paints over it, and
            // the clip cuts off the last one's overhang; y moves on by bh alone.
            canvas.DrawRect(r.Left, y, r.Width, bh + 0.5f, p);
            y += bh;
        }
    }

    static void Vertical(SKCanvas canvas, SKRect r, SKColor[] bands)
    {
        float bw = r.Width / bands.Length;
        for (int i = 0; i < bands.Length; i++)
        {
            using var p = Paints.Fill(bands[i]);
            canvas.DrawRect(r.Left + i * bw, r.Top, bw + 0.5f, r.Height, p);
        }
    }
}
