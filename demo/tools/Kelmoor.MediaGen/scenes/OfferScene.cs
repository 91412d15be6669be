/*
 * Paints a picture of a business, with the words choosing the subject and the seed filling in the
 * rest. Draw goes either to Cafe, a table in front of a blurred street, or to Shop, which shows
 * one wide front between two neighbours and serves for guesthouses and bicycle hire too. Both
 * paint from back to front and take their random values from forks of the one Rng, so the order of
 * the draws is part of the result. Cafe calls Cup twice, and the time it passes there moves the
 * steam. A vignette closes both pictures.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>A local business: a shop front close up, or a café table outside.</summary>
public sealed class OfferScene : Scene
{
    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var rng = new Rng(seed);
        var mood = Mood.Pick(rng.Fork("mood"), allowDusk: false);
        var stem = Words.Stem(words);
        // A café word wins over a shop word, so "bakery shop" gives the café. With no café word, a
        // word from the second list forces the shop, as "bike hire" does, and the 0.45 chance
        // decides when neither list matches.
        bool cafe = Words.Has(stem, "cafe", "coffee", "tea", "lunch", "restaurant", "bakery")
            || (!Words.Has(stem, "shop", "hire", "bike", "bed", "breakfast", "guesthouse", "rest") && rng.Chance(0.45f));
        bool lodging = Words.Has(stem, "bed", "breakfast", "guesthouse", "rest", "hotel", "inn");
        if (cafe) Cafe(canvas, rng, w, h, mood, motion);
        else Shop(canvas, rng, w, h, mood, motion, lodging ? Frontage.House : Frontage.Shop, Words.Has(stem, "bike", "bikes", "cycle", "cycling"));
        Vignette(canvas, w, h, 0.14f);
    }

    static void Shop(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion, Frontage kind, bool bikes)
    {
        float street = h * 0.86f;
        float storey = h * 0.32f;
        Sky.Draw(canvas, w, h * 0.5f, mood, w * mood.SunX);
        var fronts = rng.Fork("fronts");
        Layer(canvas, w, motion, 0.5f, () =>
        {
            float shopW = w * 0.78f;
            float x0 = (w - shopW) / 2;
            // The middle front covers 0.11w to 0.89w and the neighbours carry on half a width past
            // the frame. Two storeys of 0.32h above a street at 0.86h put the tops at 0.22h. The
            // three calls share the fronts stream, so reordering them changes colours and details.
            Buildings.Front(canvas, fronts, new SKRect(-w * 0.5f, street - storey * 2, x0, street), 2, storey, fronts.Pick(Colors.Facades), Frontage.House, mood);
            Buildings.Front(canvas, fronts, new SKRect(x0, street - storey * 2, x0 + shopW, street), 2, storey, fronts.Pick(Colors.Facades), kind, mood);
            Buildings.Front(canvas, fronts, new SKRect(x0 + shopW, street - storey * 2, w * 1.5f, street), 2, storey, fronts.Pick(Colors.Facades), Frontage.House, mood);
        });
        var props = rng.Fork("props");
        Layer(canvas, w, motion, 0.8f, () =>
        {
            using (var pavement = Paints.Vertical(street, h, SKColor.Parse("#D6D0C4"), SKColor.Parse("#B5AE9F")))
                canvas.DrawRect(-w, street, w * 3, h - street, pavement);
            // A blank chalk board on the pavement and a planter.
            float bx = w * props.Range(0.15f, 0.3f);
            using (var frame = Paints.Stroke(SKColor.Parse("#8A6A4A"), h * 0.012f))
            {
                // The two legs meet at 0.74h and spread 0.06h to either side at the foot. The
                // board is painted after them and hides their middle part.
                canvas.DrawLine(bx - h * 0.06f, h * 0.97f, bx, h * 0.74f, frame);
                canvas.DrawLine(bx + h * 0.06f, h * 0.97f, bx, h * 0.74f, frame);
            }
            using (var board = Paints.Fill(SKColor.Parse("#2E3A36")))
                canvas.DrawRoundRect(bx - h * 0.05f, h * 0.77f, h * 0.1f, h * 0.15f, h * 0.01f, h * 0.01f, board);
            // The left ends line up while the right ends vary by up to 0.03h, which reads as lines
            // of writing without any letters.
            using (var chalk = Paints.Stroke(SKColors.White.Alpha(0.5f), h * 0.004f))
                for (int i = 0; i < 4; i++) canvas.DrawLine(bx - h * 0.03f, h * (0.8f + i * 0.03f), bx + h * props.Range(0f, 0.03f), h * (0.8f + i * 0.03f), chalk);
            // The bicycles draw from props before the planter does, so a scene with bikes also
            // gets its planter and blooms from a later point in the stream.
            if (bikes)
                for (int i = 0; i < 3; i++)
                    Props.Bicycle(canvas, props, w * (0.42f + i * 0.14f), h * 0.985f, h * 0.2f, mood);
            float px = w * props.Range(0.7f, 0.85f);
            using (var tub = Paints.Fill(SKColor.Parse("#5C6663")))
                canvas.DrawRect(px - h * 0.07f, h * 0.86f, h * 0.14f, h * 0.1f, tub);
            Buildings.Blooms(canvas, props, px - h * 0.07f, px + h * 0.07f, h * 0.86f, h * 0.02f, 18);
        });
    }

    static void Cafe(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion)
    {
        // Street behind, softly out of focus.
        var back = rng.Fork("back");
        Sky.Draw(canvas, w, h * 0.4f, mood, w * mood.SunX);
        // What is drawn between SaveLayer and Restore goes to a layer of its own, and the blur is
        // applied to the whole when it is restored. The sky comes before it and the awning after
        // it, so both stay sharp.
        using (var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(h * 0.008f, h * 0.008f) })
        {
            canvas.SaveLayer(blur);
            Layer(canvas, w, motion, 0.3f, () =>
            {
                var kinds = new List<Frontage> { Frontage.House, Frontage.Cafe, Frontage.House, Frontage.Shop, Frontage.House };
                Buildings.Terrace(canvas, back, -w * 0.3f, w * 1.3f, h * 0.62f, h * 0.26f, mood, kinds);
                using var pave = Paints.Vertical(h * 0.62f, h, SKColor.Parse("#D6D0C4"), SKColor.Parse("#BDB6A8"));
                canvas.DrawRect(-w, h * 0.62f, w * 3, h, pave);
            });
            canvas.Restore();
        }
        // Awning edge across the top, in focus.
        var stripe = rng.Pick([Colors.Heather, Colors.Moss, SKColor.Parse("#2F4D7A")]);
        int n = 14;
        for (int i = 0; i < n; i++)
        {
            // i * w is a float, so the division keeps its fraction. One stripe's right edge comes
            // from the same sum as the next one's left edge, which leaves no gap.
            float x0 = i * w / n, x1 = (i + 1) * w / n;
            using var path = new SKPath();
            path.MoveTo(x0, 0);
            path.LineTo(x1, 0);
            path.LineTo(x1, h * 0.09f);
            // The arc starts at the right end of the stripe, where the path already is, and sweeps
            // through the bottom to the left end. The box is a square as wide as the stripe, so at
            // w 1400 a stripe of 100 hangs 50 below 0.09h.
            path.ArcTo(new SKRect(x0, h * 0.09f - (x1 - x0) / 2, x1, h * 0.09f + (x1 - x0) / 2), 0, 180, false);
            path.Close();
            using var p = Paints.Fill(i % 2 == 0 ? stripe : SKColor.Parse("#F6F1E6"));
            canvas.DrawPath(path, p);
        }
        var table = rng.Fork("table");
        Layer(canvas, w, motion, 0.9f, () =>
        {
            float cx = w * table.Range(0.45f, 0.55f), ty = h * 0.72f, rx = w * 0.36f, ry = h * 0.1f;
            using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 60), h * 0.02f))
                canvas.DrawOval(cx, h * 0.98f, rx * 0.7f, ry * 0.4f, shadow);
            // The leg runs past the bottom of the frame, and its upper end is hidden by the table
            // top painted later.
            using (var leg = Paints.Stroke(SKColor.Parse("#2B3135"), w * 0.012f))
                canvas.DrawLine(cx, ty, cx, h * 1.02f, leg);
            // The same oval, set 0.012h lower than the top, shows below it as the thickness of the
            // table.
            using (var edge = Paints.Fill(SKColor.Parse("#B7AFA0")))
                canvas.DrawOval(cx, ty + h * 0.012f, rx, ry, edge);
            using (var top = Paints.Radial(new SKPoint(cx - rx * 0.3f, ty - ry * 0.4f), rx * 1.2f, SKColor.Parse("#FBF8F1"), SKColor.Parse("#E4DED2")))
                canvas.DrawOval(cx, ty, rx, ry, top);
            // The slice needs at least three colours in Festive. The second cup's time is 1.3
            // ahead, so the two do not steam in step.
            Cup(canvas, cx - rx * 0.42f, ty - ry * 0.05f, h * 0.12f, table.Pick(Colors.Festive[..3]), motion.Time);
            Cup(canvas, cx + rx * 0.1f, ty + ry * 0.3f, h * 0.13f, SKColor.Parse("#F6F1E6"), motion.Time + 1.3f);
            // A slice of cake on a plate.
            float px = cx + rx * 0.55f, py = ty - ry * 0.25f;
            canvas.Save();
            // Scaling about (px, py) keeps that point in place and enlarges the rest: the plate's
            // half width grows from 0.07h to 0.119h. The Restore has to come before the vase, or
            // the vase would be scaled too.
            canvas.Scale(1.7f, 1.7f, px, py);
            using (var plate = Paints.Fill(SKColors.White)) canvas.DrawOval(px, py, h * 0.07f, h * 0.022f, plate);
            using (var rim = Paints.Stroke(SKColor.Parse("#D8D2C4"), h * 0.003f)) canvas.DrawOval(px, py, h * 0.07f, h * 0.022f, rim);
            using (var sponge = new SKPath())
            {
                sponge.MoveTo(px - h * 0.04f, py);
                sponge.LineTo(px + h * 0.045f, py - h * 0.005f);
                sponge.LineTo(px + h * 0.02f, py - h * 0.05f);
                sponge.LineTo(px - h * 0.04f, py - h * 0.04f);
                sponge.Close();
                using var sp = Paints.Fill(SKColor.Parse("#E8C891"));
                canvas.DrawPath(sponge, sp);
                using var icing = Paints.Stroke(SKColor.Parse("#F7F1E6"), h * 0.008f);
                canvas.DrawLine(px - h * 0.04f, py - h * 0.04f, px + h * 0.02f, py - h * 0.05f, icing);
                using var berry = Paints.Fill(Colors.Heather);
                canvas.DrawCircle(px - h * 0.005f, py - h * 0.055f, h * 0.008f, berry);
            }
            canvas.Restore();
            // A small vase of flowers.
            float vx = cx - rx * 0.05f, vy = ty - ry * 0.55f;
            using (var vase = Paints.Fill(Colors.Moss)) canvas.DrawRoundRect(vx - h * 0.015f, vy - h * 0.06f, h * 0.03f, h * 0.06f, h * 0.01f, h * 0.01f, vase);
            using (var stem = Paints.Stroke(SKColor.Parse("#4E7F3F"), h * 0.003f))
                for (int i = -1; i <= 1; i++) canvas.DrawLine(vx, vy - h * 0.06f, vx + i * h * 0.02f, vy - h * 0.11f, stem);
            for (int i = -1; i <= 1; i++)
            {
                using var bloom = Paints.Fill(i == 0 ? SKColor.Parse("#F2C14E") : Colors.Heather);
                // The blooms use the same i * h * 0.02f as the stems, so the two must change
                // together for a flower to sit on its stem.
                canvas.DrawCircle(vx + i * h * 0.02f, vy - h * 0.115f, h * 0.012f, bloom);
            }
        });
    }

    /// <summary>
    /// x and y are the centre of the saucer and the cup stands above it. Sizes are fractions of
    /// size, and t is read by the steam alone.
    /// </summary>
    static void Cup(SKCanvas canvas, float x, float y, float size, SKColor colour, float t)
    {
        using (var saucer = Paints.Fill(SKColors.White)) canvas.DrawOval(x, y, size * 0.8f, size * 0.22f, saucer);
        using (var saucerRim = Paints.Stroke(SKColor.Parse("#D8D2C4"), size * 0.03f)) canvas.DrawOval(x, y, size * 0.8f, size * 0.22f, saucerRim);
        var body = new SKRect(x - size * 0.42f, y - size * 0.6f, x + size * 0.42f, y - size * 0.05f);
        using (var cup = Paints.Linear(new SKPoint(body.Left, 0), new SKPoint(body.Right, 0), colour.Shade(0.15f), colour, colour.Shade(-0.2f)))
            canvas.DrawRoundRect(body, size * 0.12f, size * 0.2f, cup);
        using (var handle = Paints.Stroke(colour.Shade(-0.1f), size * 0.08f))
            canvas.DrawArc(new SKRect(body.Right - size * 0.12f, y - size * 0.5f, body.Right + size * 0.22f, y - size * 0.2f), -90, 180, false, handle);
        using (var coffee = Paints.Fill(SKColor.Parse("#6B4530"))) canvas.DrawOval(x, body.Top + size * 0.02f, size * 0.4f, size * 0.09f, coffee);
        using (var crema = Paints.Fill(SKColor.Parse("#C99A6B"))) canvas.DrawOval(x, body.Top + size * 0.02f, size * 0.24f, size * 0.05f, crema);
        using var steam = Paints.Stroke(SKColors.White.Alpha(0.45f), size * 0.05f);
        for (int i = -1; i <= 1; i += 2)
        {
            using var wisp = new SKPath();
            float sx = x + i * size * 0.12f;
            wisp.MoveTo(sx, body.Top - size * 0.05f);
            // Adding i puts the two wisps out of phase: at t 0 they lean about 0.084 of size in
            // opposite directions. One sway takes about 4.2 units of time.
            float sway = MathF.Sin(t * 1.5f + i) * size * 0.1f;
            // The foot stays fixed over the cup while the tip moves by sway. The control points
            // pull to opposite sides, which gives the S shape.
            wisp.CubicTo(sx + size * 0.15f + sway, body.Top - size * 0.3f, sx - size * 0.15f - sway, body.Top - size * 0.5f, sx + sway, body.Top - size * 0.75f);
            canvas.DrawPath(wisp, steam);
        }
    }
}
