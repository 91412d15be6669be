/*
 * Paints small props and plants straight onto the caller's canvas, keeping no state between calls.
 * Sizes are multiples of a passed height or size, and y grows downwards, so subtracting from a
 * ground line moves up. Later shapes cover earlier ones, which makes the drawing order part of
 * each picture. Methods that scatter things take their positions from the Rng in sequence, so
 * adding or reordering its calls shifts the values that follow.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Small things that make a place particular: turf stacks, bog cotton, bluebells, a holy well, birds.</summary>
public static class Details
{
    /// <summary>Sods of turf stacked to dry in little pyramids across the bog.</summary>
    public static void TurfStacks(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood)
    {
        var turf = SKColor.Parse("#4A3323");
        int n = rng.Int(7, 12);
        // OrderBy reads the whole sequence before yielding, so all the random positions are drawn
        // before any painting. Sorting by t puts the far stacks down first and lets nearer, larger
        // ones overlap them. The query is lazy: enumerating it a second time would draw new
        // positions.
        var spots = Enumerable.Range(0, n).Select(_ => (x: rng.Range(0.05f, 0.95f), t: rng.Range(0.15f, 0.85f))).OrderBy(s => s.t);
        foreach (var (sx, t) in spots)
        {
            // Squaring t crowds stacks towards the horizon as perspective does. At t = 0.5 a stack
            // stands a quarter of the way down the ground, with s = 0.0375 of h.
            float y = horizon + (h - horizon) * t * t;
            float s = h * (0.015f + 0.09f * t * t);
            float x = sx * w;
            Trees.GroundShadow(canvas, x, y, s * 0.8f, s, mood);
            using var stack = new SKPath();
            stack.MoveTo(x - s * 0.7f, y);
            stack.LineTo(x - s * 0.2f, y - s);
            stack.LineTo(x + s * 0.2f, y - s);
            stack.LineTo(x + s * 0.7f, y);
            stack.Close();
            using var p = Paints.Linear(new SKPoint(x - s, 0), new SKPoint(x + s, 0), Colors.Lerp(turf, mood.Light, 0.2f), turf, turf.Shade(-0.3f));
            canvas.DrawPath(stack, p);
            using var sods = Paints.Stroke(turf.Shade(-0.35f).Alpha(0.8f), Math.Max(1, s * 0.03f));
            for (int k = 1; k < 4; k++)
            {
                float yy = y - s * k / 4f;
                // Follows the sloping sides, from 0.7 of s at the base to 0.2 at the top. For k =
                // 2 the half width is 0.45, exactly the outline's at mid height.
                float half = s * (0.7f - 0.5f * k / 4f);
                canvas.DrawLine(x - half, yy, x + half, yy, sods);
            }
        }
    }

    public static void BogCotton(SKCanvas canvas, Rng rng, float w, float h, float horizon, int count)
    {
        using var stem = Paints.Stroke(SKColor.Parse("#6F7A3E").Alpha(0.8f), 1.2f);
        using var tuft = Paints.Soft(SKColors.White.Alpha(0.92f), 1.2f);
        for (int i = 0; i < count; i++)
        {
            // The square root pushes values towards 1, so more tufts land in the foreground: a
            // draw of 0.25 becomes 0.5.
            float t = MathF.Sqrt(rng.Next());
            // Starts a fifth of the way down, leaving the strip under the horizon bare.
            float y = horizon + (h - horizon) * (0.2f + 0.8f * t);
            float x = rng.Range(-0.02f, 1.02f) * w;
            float s = h * 0.004f + t * h * 0.02f;
            // The stem paint is shared by all tufts, so its width has to be set before each line.
            // With h = 1000, s runs from 4 to 24, and the floor of 1 holds for the small ones.
            stem.StrokeWidth = Math.Max(1, s * 0.12f);
            canvas.DrawLine(x, y, x + s * 0.2f, y - s * 2.2f, stem);
            canvas.DrawCircle(x + s * 0.2f, y - s * 2.4f, s * 0.45f, tuft);
        }
    }

    /// <summary>
    /// Here top is the y where the flowers begin and h the y where they end, so the patch is h -
    /// top tall.
    /// </summary>
    public static void Bluebells(SKCanvas canvas, Rng rng, float w, float top, float h, int count)
    {
        SKColor[] blues = [SKColor.Parse("#6A6FC9"), SKColor.Parse("#7D7FD6"), SKColor.Parse("#5A5DB5"), SKColor.Parse("#9B8FDB")];
        // A soft haze of blue first, then the flowers themselves.
        for (int i = 0; i < 24; i++)
        {
            float t = rng.Next();
            float y = top + (h - top) * t;
            using var haze = Paints.Soft(blues[0].Alpha(0.25f), h * 0.03f);
            canvas.DrawOval(rng.Range(0, w), y, w * (0.05f + t * 0.15f), h * (0.01f + t * 0.03f), haze);
        }
        for (int i = 0; i < count; i++)
        {
            float t = rng.Next();
            // Squaring t gathers flowers near the top edge, and the radius grows with the same
            // square, so the dense far ones are tiny. With h = 1000 and t = 0.5 the radius is 2.5.
            float y = top + (h - top) * t * t;
            float r = 1 + t * t * h * 0.006f;
            using var p = Paints.Fill(rng.Pick(blues).Alpha(0.9f));
            canvas.DrawCircle(rng.Range(0, w), y, r, p);
        }
    }

    /// <summary>White blossom over a crown drawn by <see cref="Trees.Broadleaf"/> at the same place.</summary>
    public static void Blossom(SKCanvas canvas, Rng rng, float x, float groundY, float height)
    {
        // The crown's place is worked out again from height, not passed in, so these factors have
        // to agree with the tree beneath. A height of 100 gives a radius of 30 centred 68.5 above
        // the ground.
        float crownR = height * 0.3f;
        float cy = groundY - height + crownR * 1.05f;
        for (int i = 0; i < 160; i++)
        {
            // The square root spreads dots evenly over the disc; a plain random radius would bunch
            // them at the centre. The factors 1.1 and 0.85 below then flatten the disc into a wide
            // oval.
            float a = rng.Range(0, MathF.Tau), d = MathF.Sqrt(rng.Next()) * crownR * 1.05f;
            using var p = Paints.Fill((rng.Chance(0.8f) ? SKColors.White : SKColor.Parse("#F6DDE4")).Alpha(0.9f));
            canvas.DrawCircle(x + MathF.Cos(a) * d * 1.1f, cy + MathF.Sin(a) * d * 0.85f, height * rng.Range(0.006f, 0.012f), p);
        }
    }

    /// <summary>A holy well: a low ring of stones with dark water and a few ribbons tied nearby.</summary>
    public static void Well(SKCanvas canvas, float x, float y, float size, Mood mood)
    {
        // Water goes first so that the stones overlap its near rim.
        using (var water = Paints.Fill(SKColor.Parse("#2B3A44")))
            canvas.DrawOval(x, y - size * 0.25f, size * 0.5f, size * 0.16f, water);
        var stone = Colors.Lerp(SKColor.Parse("#B9B2A4"), mood.Light, 0.15f);
        for (int i = 0; i < 9; i++)
        {
            // Dividing by 8 makes nine stones span the half turn with both ends included. Stone 0
            // sits at the left, stone 4 at the front and lowest, stone 8 at the right. The sine
            // never goes negative, so only the near side gets stones.
            float a = MathF.PI * (i / 8f);
            using var p = Paints.Fill(stone.Shade(-0.1f + (i % 3) * 0.06f));
            canvas.DrawOval(x - MathF.Cos(a) * size * 0.55f, y - size * 0.12f + MathF.Sin(a) * size * 0.08f, size * 0.12f, size * 0.09f, p);
        }
    }

    public static void Walkers(SKCanvas canvas, Rng rng, float x, float y, float size, Mood mood)
    {
        // Each walker further right stands a little higher and 8% of size smaller, so the group
        // recedes. The middle one is at x.
        for (int i = 0; i < 3; i++)
            Props.Person(canvas, rng, x + (i - 1) * size * 0.45f, y - i * size * 0.05f, size * (1 - i * 0.08f), mood);
    }

    /// <summary>A curlew: long legs, a long down-curved bill.</summary>
    public static void Curlew(SKCanvas canvas, float x, float groundY, float size, Mood mood)
    {
        var brown = Colors.Lerp(SKColor.Parse("#8A6B48"), mood.Light, 0.15f);
        using (var legs = Paints.Stroke(SKColor.Parse("#5B5F63"), size * 0.02f))
        {
            canvas.DrawLine(x - size * 0.03f, groundY, x, groundY - size * 0.3f, legs);
            canvas.DrawLine(x + size * 0.05f, groundY, x + size * 0.02f, groundY - size * 0.3f, legs);
        }
        // One vertical gradient is laid over the bird's upper part and used for both body and
        // head, so their shading matches.
        using (var body = Paints.Linear(new SKPoint(x, groundY - size * 0.6f), new SKPoint(x, groundY - size * 0.3f), brown.Shade(0.15f), brown.Shade(-0.15f)))
        {
            canvas.DrawOval(x, groundY - size * 0.42f, size * 0.2f, size * 0.11f, body);
            canvas.DrawCircle(x + size * 0.17f, groundY - size * 0.55f, size * 0.06f, body);
        }
        using (var bill = Paints.Stroke(SKColor.Parse("#3E3226"), size * 0.015f))
        {
            using var path = new SKPath();
            path.MoveTo(x + size * 0.22f, groundY - size * 0.55f);
            // The control point is level with the start, so the bill leaves the head horizontally
            // and then bends down to its tip.
            path.QuadTo(x + size * 0.35f, groundY - size * 0.55f, x + size * 0.4f, groundY - size * 0.42f);
            canvas.DrawPath(path, bill);
        }
        using var speckle = Paints.Fill(SKColor.Parse("#4E3B28").Alpha(0.6f));
        for (int i = 0; i < 8; i++)
            canvas.DrawCircle(x - size * 0.12f + i * size * 0.03f, groundY - size * 0.44f + (i % 2) * size * 0.03f, size * 0.008f, speckle);
        using var eye = Paints.Fill(SKColors.Black);
        canvas.DrawCircle(x + size * 0.19f, groundY - size * 0.57f, size * 0.01f, eye);
    }

    /// <summary>A timber bird hide on short stilts with a long viewing slot.</summary>
    public static void BirdHide(SKCanvas canvas, float x, float groundY, float size, Mood mood)
    {
        // Everything is measured up from groundY: the stilts lift the floor to 0.2 of size, and
        // the walls reach 0.8.
        var wood = Colors.Lerp(SKColor.Parse("#7A5A3C"), mood.Light, 0.1f);
        Trees.GroundShadow(canvas, x, groundY, size * 0.7f, size, mood);
        using (var stilts = Paints.Stroke(wood.Shade(-0.3f), size * 0.03f))
        {
            canvas.DrawLine(x - size * 0.4f, groundY, x - size * 0.4f, groundY - size * 0.2f, stilts);
            canvas.DrawLine(x + size * 0.4f, groundY, x + size * 0.4f, groundY - size * 0.2f, stilts);
        }
        using (var box = Paints.Vertical(groundY - size * 0.8f, groundY - size * 0.2f, wood.Shade(0.1f), wood.Shade(-0.1f)))
            canvas.DrawRect(x - size * 0.5f, groundY - size * 0.8f, size, size * 0.6f, box);
        using (var roof = new SKPath())
        {
            roof.MoveTo(x - size * 0.6f, groundY - size * 0.78f);
            roof.LineTo(x + size * 0.6f, groundY - size * 0.88f);
            roof.LineTo(x + size * 0.6f, groundY - size * 0.8f);
            roof.LineTo(x - size * 0.6f, groundY - size * 0.7f);
            roof.Close();
            using var p = Paints.Fill(SKColor.Parse("#3F4A3F"));
            canvas.DrawPath(roof, p);
        }
        using var slot = Paints.Fill(SKColor.Parse("#1E1A16"));
        canvas.DrawRect(x - size * 0.38f, groundY - size * 0.6f, size * 0.76f, size * 0.08f, slot);
        using var planks = Paints.Stroke(wood.Shade(-0.25f).Alpha(0.6f), Math.Max(1, size * 0.008f));
        // Planks stop at 0.5 of size, just under the slot's lower edge at 0.52, so they never
        // cross the opening.
        for (float px = x - size * 0.5f; px < x + size * 0.5f; px += size * 0.1f)
            canvas.DrawLine(px, groundY - size * 0.5f, px, groundY - size * 0.2f, planks);
    }

    /// <summary>Volunteers with spades among freshly planted saplings on stakes.</summary>
    public static void Planting(SKCanvas canvas, Rng rng, float w, float h, float groundY, Mood mood)
    {
        for (int i = 0; i < 7; i++)
        {
            // Saplings stand 0.13 of w apart and drift by at most 0.02 either way, so neighbours
            // keep their order and a gap of at least 0.09.
            float x = w * (0.1f + i * 0.13f) + rng.Range(-0.02f, 0.02f) * w;
            float y = groundY + h * rng.Range(-0.03f, 0.05f);
            // Scaling by y / h makes lower, nearer saplings taller: at y = 0.7h the height is
            // 0.084h.
            float s = h * 0.12f * (y / h);
            using var stake = Paints.Stroke(SKColor.Parse("#C9B48A"), Math.Max(1, s * 0.04f));
            canvas.DrawLine(x, y, x, y - s, stake);
            using var leaf = Paints.Fill(SKColor.Parse("#6E9A4A"));
            canvas.DrawCircle(x + s * 0.05f, y - s * 0.9f, s * 0.2f, leaf);
            using var soil = Paints.Fill(SKColor.Parse("#5A4632").Alpha(0.8f));
            // Painted after the stake so the soil covers its foot.
            canvas.DrawOval(x, y, s * 0.3f, s * 0.06f, soil);
        }
        for (int i = 0; i < 4; i++)
        {
            float x = w * rng.Range(0.1f, 0.9f), y = groundY + h * rng.Range(0.02f, 0.12f);
            // Uses the saplings' perspective rule with twice the factor, so a person is twice as
            // tall as a sapling on the same line.
            float s = h * 0.24f * (y / h);
            Props.Person(canvas, rng, x, y, s, mood);
            using var spade = Paints.Stroke(SKColor.Parse("#6B5440"), s * 0.03f);
            canvas.DrawLine(x + s * 0.18f, y - s * 0.6f, x + s * 0.3f, y, spade);
        }
    }
}
