/*
 * Draws each icon kind in black on a transparent 48 by 48 bitmap and counts the inked pixels to
 * tell a line drawing from an empty or filled square.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using SkiaSharp;

namespace Kelmoor.Tests.Scenes;

public class IconTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without touching this class.
    /// </summary>
    public static TheoryData<IconKind> Kinds => new(Enum.GetValues<IconKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_kind_draws_strokes_inside_its_square(IconKind kind)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(48, 48, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            new Icon { Kind = kind, Color = Color.Black }.Draw(canvas, new SKRect(0, 0, 48, 48), 1f);
        }
        int inked = 0;
        for (int y = 0; y < 48; y++)
        {
            for (int x = 0; x < 48; x++)
            {
                // Pixels at half opacity or less, such as soft stroke edges, are not counted. The
                // upper bound below is 1152 of the 2304 pixels.
                if (bitmap.GetPixel(x, y).Alpha > 128) inked++;
            }
        }
        // A line icon: some strokes, far from a filled square.
        Assert.InRange(inked, 20, 48 * 48 / 2);
    }
}
