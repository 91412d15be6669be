/*
 * Draws five sculpture figures (horse, hare with moon, seed, chair, arch) as Skia paths. Each
 * method sets its points as shares of the height h, up from baseY and sideways from cx, hands the
 * finished shapes to Shaded with a Material and lays fine detail such as eyes, seams or lettering
 * on top. Stroked and Union serve the horse and the hare, turning lines into areas and merging
 * parts into one outline. LiveHorse reuses Horse with a coat as its material. Variation comes from
 * the Rng passed in, so the order of draws is part of the result.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>The figurative pieces of the trail: horse, hare and moon, seed, chair and arch.</summary>
public static partial class Sculptures
{
    /// <summary>Plinth width as a share of the whole height: wide pieces need a longer block.</summary>
    static float PlinthShare(SculptureForm form) => form switch
    {
        SculptureForm.Horse => 0.8f,
        SculptureForm.Chair => 0.55f,
        SculptureForm.Arch => 0.6f,
        SculptureForm.Hare => 0.5f,
        _ => 0.42f,
    };

    /// <summary>A live horse for street scenes: the sculpture's shape in a coat colour, without its plinth.</summary>
    public static void LiveHorse(SKCanvas canvas, Rng rng, float cx, float groundY, float height, Mood mood)
    {
        // Horse paints only from a Material, so the coat becomes a temporary one with a lighter
        // and a darker shade beside the base colour. The coat is drawn from rng before Horse draws
        // its facing; swapping the two would change the outcome for a given seed.
        var coat = rng.Pick([SKColor.Parse("#6B4A2E"), SKColor.Parse("#3A2A1E"), SKColor.Parse("#9A7A58"), SKColor.Parse("#C9C2B8")]);
        Trees.GroundShadow(canvas, cx, groundY, height * 0.4f, height * 0.5f, mood);
        Horse(canvas, new Material("coat", coat.Shade(0.25f), coat, coat.Shade(-0.35f), 0.15f), cx, groundY, height, mood, rng, rivets: false);
    }

    /// <summary>
    /// Turns an open line into an area, needed because Union works on filled shapes. Width, cap and
    /// join count here, the black does not. The round cap adds half the width beyond both ends of
    /// the line. The caller owns the new path.
    /// </summary>
    static SKPath Stroked(SKPath line, float width)
    {
        using var p = Paints.Stroke(SKColors.Black, width);
        return p.GetFillPath(line);
    }

    /// <summary>
    /// Merges overlapping parts so that Shaded gets a single outline. It starts from a copy of
    /// parts[0], so it needs at least one part, and the caller disposes the result as well as the
    /// inputs.
    /// </summary>
    static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union);
            // A failed path operation gives null; that part is left out and the shape built so far
            // is kept. On success the old accumulator is disposed, because Op returned a separate
            // path.
            if (next == null) continue;
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    static void Horse(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng, bool rivets = true)
    {
        float f = rng.Chance(0.5f) ? 1 : -1;
        // Shares of h become pixels, and f mirrors the x axis only. With cx 500, baseY 600, h 200
        // and f -1, X(0.3) is 440 and Y(0.5) is 500.
        float X(float dx) => cx + f * dx * h;
        float Y(float dy) => baseY - dy * h;
        using var legs = new SKPath();
        // Each pair holds the x of a leg's top and foot: two front legs, then two hind legs. Feet
        // end at 0.02h, and the round cap of the 0.05h stroke carries them down to the baseline.
        foreach (var (top, foot) in new[] { (0.22f, 0.26f), (0.26f, 0.33f), (-0.2f, -0.24f), (-0.25f, -0.18f) })
        {
            using var leg = new SKPath();
            leg.MoveTo(X(top), Y(0.5f));
            leg.QuadTo(X((top + foot) / 2 + 0.01f), Y(0.25f), X(foot), Y(0.02f));
            using var thick = Stroked(leg, h * 0.05f);
            legs.AddPath(thick);
        }
        using var body = new SKPath();
        body.MoveTo(X(-0.3f), Y(0.68f));
        body.CubicTo(X(-0.1f), Y(0.74f), X(0.12f), Y(0.72f), X(0.24f), Y(0.72f));
        body.CubicTo(X(0.34f), Y(0.66f), X(0.34f), Y(0.5f), X(0.26f), Y(0.46f));
        body.CubicTo(X(0.1f), Y(0.42f), X(-0.12f), Y(0.42f), X(-0.26f), Y(0.47f));
        body.CubicTo(X(-0.36f), Y(0.52f), X(-0.36f), Y(0.64f), X(-0.3f), Y(0.68f));
        body.Close();
        using var neck = new SKPath();
        neck.MoveTo(X(0.16f), Y(0.7f));
        neck.CubicTo(X(0.22f), Y(0.82f), X(0.26f), Y(0.9f), X(0.3f), Y(0.97f));
        neck.LineTo(X(0.38f), Y(0.93f));
        neck.CubicTo(X(0.38f), Y(0.82f), X(0.34f), Y(0.7f), X(0.32f), Y(0.6f));
        neck.Close();
        using var head = new SKPath();
        head.MoveTo(X(0.3f), Y(0.99f));
        head.CubicTo(X(0.36f), Y(1.0f), X(0.42f), Y(0.94f), X(0.5f), Y(0.8f));
        head.CubicTo(X(0.52f), Y(0.76f), X(0.47f), Y(0.74f), X(0.44f), Y(0.76f));
        head.LineTo(X(0.35f), Y(0.86f));
        head.Close();
        // A second contour in the same path: the ear, whose tip at 1.05h makes the figure slightly
        // taller than h.
        head.MoveTo(X(0.3f), Y(0.98f));
        head.LineTo(X(0.31f), Y(1.05f));
        head.LineTo(X(0.34f), Y(0.99f));
        head.Close();
        using var tailLine = new SKPath();
        tailLine.MoveTo(X(-0.31f), Y(0.66f));
        tailLine.CubicTo(X(-0.4f), Y(0.62f), X(-0.39f), Y(0.48f), X(-0.42f), Y(0.36f));
        using var tail = Stroked(tailLine, h * 0.035f);
        using var whole = Union(body, neck, head, legs, tail);
        Shaded(canvas, whole, m, mood);
        using var eye = Paints.Fill(m.Dark);
        canvas.DrawCircle(X(0.37f), Y(0.92f), h * 0.008f, eye);
        if (!rivets) return;
        // Seams of riveted plates, the way a barge's iron would be joined.
        using var seam = Paints.Stroke(m.Dark.Alpha(0.5f), Math.Max(1, h * 0.004f));
        using var rivet = Paints.Fill(m.Light.Alpha(0.6f));
        canvas.Save();
        // The seams start at 0.72h, which near the tail is above the back, so they are clipped to
        // the horse; Save and Restore keep that clip from affecting later drawing.
        canvas.ClipPath(whole, antialias: true);
        for (int i = 0; i < 4; i++)
        {
            float sx = -0.2f + i * 0.13f;
            canvas.DrawLine(X(sx), Y(0.72f), X(sx + 0.02f), Y(0.43f), seam);
            // Six rivets follow the seam's slant, from 0.7h down to 0.475h. The 0.012h side step
            // is added in pixels outside X, so it needs its own f to stay on the same side of the
            // seam when mirrored.
            for (int k = 0; k < 6; k++)
                canvas.DrawCircle(X(sx + 0.02f * k / 6f) + f * h * 0.012f, Y(0.7f - k * 0.045f), h * 0.004f, rivet);
        }
        canvas.DrawLine(X(-0.3f), Y(0.58f), X(0.3f), Y(0.58f), seam);
        canvas.Restore();
    }

    static void Hare(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float f = rng.Chance(0.5f) ? 1 : -1;
        // A silver moon on a slim stem, the bronze hare leaping up towards it.
        var moonC = new SKPoint(cx + f * h * 0.14f, baseY - h * 0.74f);
        float moonR = h * 0.23f;
        // The stem is steel like the moon whatever m is, and it ends inside the disc, which is
        // painted next and hides the tip.
        using (var stem = Paints.Stroke(Material.Steel.Mid, h * 0.02f))
            canvas.DrawLine(cx + f * h * 0.14f, baseY, moonC.X, moonC.Y + moonR * 0.8f, stem);
        using (var moon = new SKPath())
        {
            moon.AddCircle(moonC.X, moonC.Y, moonR);
            Shaded(canvas, moon, Material.Steel, mood, 1.5f);
        }
        // Leaping pose: haunch low and back, body stretched up, forelegs reaching for the moon.
        float X(float dx) => cx + f * dx * h;
        float Y(float dy) => baseY - dy * h;
        using var body = new SKPath();
        body.MoveTo(X(-0.2f), Y(0.2f));
        body.CubicTo(X(-0.26f), Y(0.32f), X(-0.14f), Y(0.48f), X(-0.02f), Y(0.56f));
        body.CubicTo(X(0.04f), Y(0.6f), X(0.08f), Y(0.56f), X(0.06f), Y(0.5f));
        body.CubicTo(X(0.02f), Y(0.4f), X(-0.06f), Y(0.26f), X(-0.08f), Y(0.16f));
        body.CubicTo(X(-0.1f), Y(0.12f), X(-0.16f), Y(0.12f), X(-0.2f), Y(0.2f));
        body.Close();
        using var headP = new SKPath();
        headP.MoveTo(X(0.0f), Y(0.58f));
        headP.CubicTo(X(0.02f), Y(0.67f), X(0.1f), Y(0.68f), X(0.13f), Y(0.63f));
        headP.CubicTo(X(0.12f), Y(0.59f), X(0.07f), Y(0.55f), X(0.0f), Y(0.58f));
        headP.Close();
        using var ears = new SKPath();
        ears.MoveTo(X(0.03f), Y(0.65f));
        ears.QuadTo(X(-0.02f), Y(0.78f), X(-0.1f), Y(0.86f));
        ears.MoveTo(X(0.06f), Y(0.66f));
        ears.QuadTo(X(0.04f), Y(0.8f), X(-0.01f), Y(0.9f));
        using var earFill = Stroked(ears, h * 0.03f);
        using var limbs = new SKPath();
        // Long hind foot planted on the plinth; forelegs stretched forward and up.
        limbs.MoveTo(X(-0.16f), Y(0.18f));
        limbs.QuadTo(X(-0.2f), Y(0.06f), X(-0.3f), Y(0.01f));
        limbs.MoveTo(X(0.05f), Y(0.52f));
        limbs.LineTo(X(0.16f), Y(0.55f));
        limbs.MoveTo(X(0.04f), Y(0.49f));
        limbs.LineTo(X(0.15f), Y(0.5f));
        using var limbFill = Stroked(limbs, h * 0.028f);
        using var tail = new SKPath();
        tail.AddCircle(X(-0.22f), Y(0.27f), h * 0.03f);
        // Painted after the moon, so ears and forelegs pass in front of it.
        using var hare = Union(body, headP, earFill, limbFill, tail);
        Shaded(canvas, hare, m, mood);
        using var eye = Paints.Fill(m.Dark);
        canvas.DrawCircle(X(0.08f), Y(0.63f), h * 0.008f, eye);
    }

    static void Seed(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        // w steers the control points rather than being an exact width: halfway along its curve
        // each side lies 0.375 * (0.7 + 0.6) * w, about 0.49w, from the centre, so w 100 gives a
        // pod some 98 wide.
        float w = h * rng.Range(0.48f, 0.56f), sh = h * 0.9f;
        float gap = h * 0.035f;
        using var pod = new SKPath();
        pod.MoveTo(cx, baseY - sh);
        pod.CubicTo(cx + w * 0.7f, baseY - sh * 0.85f, cx + w * 0.6f, baseY, cx, baseY);
        pod.CubicTo(cx - w * 0.6f, baseY, cx - w * 0.7f, baseY - sh * 0.85f, cx, baseY - sh);
        pod.Close();
        // The kernel, polished and paler, shows through the split.
        using (var kernel = new SKPath())
        {
            kernel.AddOval(new SKRect(cx - w * 0.2f, baseY - sh * 0.72f, cx + w * 0.2f, baseY - sh * 0.12f));
            // Painted before the shells, which then overlap it. The with expression makes a
            // changed copy, so the shells still get m as it was.
            Shaded(canvas, kernel, m with { Light = SKColors.White, Mid = m.Light, Gloss = 1f }, mood, 1.5f);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            canvas.Save();
            // Moving the canvas instead of the paths lets both halves be cut from the one pod in
            // its place. With h 200 each half shifts 7 pixels, which opens a split of 14.
            canvas.Translate(s * gap, 0);
            using var half = new SKPath();
            half.AddRect(s < 0 ? new SKRect(cx - w, baseY - sh - 1, cx, baseY + 1) : new SKRect(cx, baseY - sh - 1, cx + w, baseY + 1));
            using var part = pod.Op(half, SKPathOp.Intersect);
            using var opening = new SKPath();
            opening.AddOval(new SKRect(cx - w * 0.24f, baseY - sh * 0.76f, cx + w * 0.24f, baseY - sh * 0.08f));
            using var shell = part?.Op(opening, SKPathOp.Difference);
            // Either path operation may give null; the half is then left out, but Restore still
            // runs, so the shift does not carry over into the next half.
            if (shell != null) Shaded(canvas, shell, m, mood);
            canvas.Restore();
        }
    }

    static void Chair(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float w = h * 0.52f, seatY = baseY - h * 0.4f;
        // What lies behind the front plane is shifted by (0.6, -0.35) times depth, right and up.
        // For h 200, w is 104 and depth 18.72, so the shift is about 11 across and 7 up. Parts are
        // painted from back to front: back, seat, front, side, arms.
        float depth = w * 0.18f;
        using (var back = new SKPath())
        {
            back.MoveTo(cx - w * 0.45f, seatY);
            back.LineTo(cx - w * 0.45f, baseY - h * 0.8f);
            back.QuadTo(cx - w * 0.45f, baseY - h, cx, baseY - h);
            back.QuadTo(cx + w * 0.45f, baseY - h, cx + w * 0.45f, baseY - h * 0.8f);
            back.LineTo(cx + w * 0.45f, seatY);
            back.Close();
            canvas.Save();
            canvas.Translate(depth * 0.6f, -depth * 0.35f);
            Shaded(canvas, back, m, mood);
            canvas.Restore();
            // An owl carved high on the back and a fox's head below it, cut in as darker relief.
            float bx = cx + depth * 0.6f, by = -depth * 0.35f;
            // The translation is already undone here, so bx and by add the same shift by hand to
            // keep the relief on the back.
            using var relief = Paints.Fill(m.Dark.Alpha(0.6f));
            using var line = Paints.Stroke(m.Light.Alpha(0.35f), Math.Max(1, h * 0.005f));
            using (var owl = new SKPath())
            {
                float oy = baseY - h * 0.84f + by;
                owl.MoveTo(bx - w * 0.1f, oy - w * 0.1f);
                owl.LineTo(bx - w * 0.06f, oy - w * 0.05f);
                owl.LineTo(bx + w * 0.06f, oy - w * 0.05f);
                owl.LineTo(bx + w * 0.1f, oy - w * 0.1f);
                owl.CubicTo(bx + w * 0.14f, oy + w * 0.05f, bx + w * 0.1f, oy + w * 0.2f, bx, oy + w * 0.22f);
                owl.CubicTo(bx - w * 0.1f, oy + w * 0.2f, bx - w * 0.14f, oy + w * 0.05f, bx - w * 0.1f, oy - w * 0.1f);
                owl.Close();
                canvas.DrawPath(owl, relief);
                canvas.DrawCircle(bx - w * 0.045f, oy + w * 0.02f, w * 0.035f, line);
                canvas.DrawCircle(bx + w * 0.045f, oy + w * 0.02f, w * 0.035f, line);
            }
            using (var fox = new SKPath())
            {
                float fy = baseY - h * 0.62f + by;
                fox.MoveTo(bx - w * 0.15f, fy - w * 0.1f);
                fox.LineTo(bx - w * 0.07f, fy - w * 0.02f);
                fox.LineTo(bx + w * 0.07f, fy - w * 0.02f);
                fox.LineTo(bx + w * 0.15f, fy - w * 0.1f);
                fox.LineTo(bx + w * 0.12f, fy + w * 0.04f);
                fox.LineTo(bx, fy + w * 0.16f);
                fox.LineTo(bx - w * 0.12f, fy + w * 0.04f);
                fox.Close();
                canvas.DrawPath(fox, relief);
                canvas.DrawPath(fox, line);
            }
        }
        using (var seat = new SKPath())
        {
            seat.MoveTo(cx - w / 2, seatY);
            seat.LineTo(cx + w / 2, seatY);
            seat.LineTo(cx + w / 2 + depth * 0.6f, seatY - depth * 0.35f);
            seat.LineTo(cx - w / 2 + depth * 0.6f, seatY - depth * 0.35f);
            seat.Close();
            using var p = Paints.Fill(Colors.Lerp(m.Light, mood.Light, 0.2f));
            canvas.DrawPath(seat, p);
        }
        using (var front = new SKPath())
        {
            front.AddRect(new SKRect(cx - w / 2, seatY, cx + w / 2, baseY));
            Shaded(canvas, front, m, mood);
        }
        using (var side = new SKPath())
        {
            side.MoveTo(cx + w / 2, seatY);
            side.LineTo(cx + w / 2 + depth * 0.6f, seatY - depth * 0.35f);
            side.LineTo(cx + w / 2 + depth * 0.6f, baseY - depth * 0.35f);
            side.LineTo(cx + w / 2, baseY);
            side.Close();
            using var p = Paints.Fill(m.Dark);
            canvas.DrawPath(side, p);
        }
        // Arms: thick rails on posts either side.
        for (int s = -1; s <= 1; s += 2)
        {
            using var arm = new SKPath();
            arm.AddRoundRect(new SKRect(cx + s * w * 0.5f - w * 0.06f, seatY - h * 0.2f, cx + s * w * 0.5f + w * 0.06f, baseY - h * 0.05f), w * 0.03f, w * 0.03f);
            arm.AddRoundRect(new SKRect(cx + s * w * 0.5f - w * 0.08f, seatY - h * 0.24f, cx + s * w * 0.5f + w * 0.1f, seatY - h * 0.18f), w * 0.03f, w * 0.03f);
            Shaded(canvas, arm, m, mood);
        }
        using var grain = Paints.Stroke(m.Light.Alpha(0.18f), Math.Max(1, h * 0.003f));
        for (int i = 0; i < 6; i++)
        {
            // Six lines from -0.4w to +0.4w, with the lower ends nudged by up to 0.02w. This is
            // the chair's only use of rng, so its shape is the same for any seed.
            float gx = cx - w * 0.4f + i * w * 0.16f;
            canvas.DrawLine(gx, seatY + h * 0.03f, gx + rng.Range(-0.02f, 0.02f) * w, baseY - h * 0.02f, grain);
        }
    }

    static void Arch(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float outer = h * rng.Range(0.25f, 0.3f), thick = h * 0.075f;
        // The round top starts one outer radius below the crown, so the arch is exactly h tall:
        // with h 200 and outer 55 the jambs are 145 high.
        float springY = baseY - h + outer;
        // Both contours run the same way round, so under the winding rule the doorway would be
        // filled; even-odd turns the area inside both into a hole.
        using var arch = new SKPath { FillType = SKPathFillType.EvenOdd };
        arch.MoveTo(cx - outer, baseY);
        arch.LineTo(cx - outer, springY);
        arch.ArcTo(new SKRect(cx - outer, springY - outer, cx + outer, springY + outer), 180, 180, false);
        arch.LineTo(cx + outer, baseY);
        arch.Close();
        float inner = outer - thick;
        arch.MoveTo(cx - inner, baseY);
        arch.LineTo(cx - inner, springY);
        arch.ArcTo(new SKRect(cx - inner, springY - inner, cx + inner, springY + inner), 180, 180, false);
        arch.LineTo(cx + inner, baseY);
        arch.Close();
        Shaded(canvas, arch, m, mood, 1.2f);
        // Cut lettering down the jambs: rows of short strokes, too small to read.
        using var cut = Paints.Stroke(m.Dark.Alpha(0.55f), Math.Max(1, h * 0.004f));
        for (int s = -1; s <= 1; s += 2)
        {
            // x0 is the left end of a stroke in both jambs, hence the extra 0.6 thick on the left
            // side. Strokes are at most 0.6 thick long, so they keep 0.2 thick clear of both jamb
            // edges.
            float x0 = cx + s * (inner + thick * 0.2f) - (s > 0 ? 0 : thick * 0.6f);
            for (float y = springY; y < baseY - h * 0.05f; y += h * 0.025f)
            {
                float len = thick * rng.Range(0.25f, 0.6f);
                canvas.DrawLine(x0, y, x0 + len, y, cut);
            }
        }
    }
}
