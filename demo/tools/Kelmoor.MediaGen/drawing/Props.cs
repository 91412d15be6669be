/*
 * Paints single props straight onto the caller's canvas, standing on groundY or, for bunting, hung
 * between two points. Sizes are shares of one width, height or size argument, so a prop scales as
 * a whole. Canvas y grows downwards, so heights are subtracted from groundY. Painting goes from
 * back to front: a ground shadow first where there is one, then the parts that later ones must
 * cover. Methods that take an Rng draw colours and variations from it in a fixed order, so adding
 * or moving a draw changes what the same seed gives from there on.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Street furniture and festival things: benches, lamps, bunting, stalls, tables, signposts, people.</summary>
public static class Props
{
    static readonly SKColor Iron = SKColor.Parse("#2B3135");
    static readonly SKColor Wood = SKColor.Parse("#9A7048");

    public static void Bench(SKCanvas canvas, float cx, float groundY, float width, Mood mood)
    {
        float h = width * 0.45f;
        Trees.GroundShadow(canvas, cx, groundY, width * 0.55f, h, mood);
        using var legs = Paints.Stroke(Iron, width * 0.035f);
        canvas.DrawLine(cx - width * 0.4f, groundY, cx - width * 0.4f, groundY - h * 0.9f, legs);
        canvas.DrawLine(cx + width * 0.4f, groundY, cx + width * 0.4f, groundY - h * 0.9f, legs);
        using var slat = Paints.Fill(Colors.Lerp(Wood, mood.Light, 0.15f));
        using var slatDark = Paints.Fill(Wood.Shade(-0.2f));
        // The y given is each slat's top edge: the seat slats start 0.45h and 0.54h above the
        // ground and, at 0.07h thick, leave a gap of 0.02h.
        for (int i = 0; i < 2; i++)
            canvas.DrawRoundRect(cx - width / 2, groundY - h * 0.45f - i * h * 0.09f, width, h * 0.07f, h * 0.02f, h * 0.02f, i == 0 ? slat : slatDark);
        // Back slats count downwards from 0.95h over 0.82h to 0.69h, and the top one covers the
        // leg ends at 0.9h.
        for (int i = 0; i < 3; i++)
            canvas.DrawRoundRect(cx - width / 2, groundY - h * 0.95f + i * h * 0.13f, width, h * 0.09f, h * 0.02f, h * 0.02f, slat);
    }

    public static void Lamp(SKCanvas canvas, float x, float groundY, float height, Mood mood, bool lit)
    {
        // The post stops at 0.9 of the height, inside the lantern (0.88 to 1.0), so the glass
        // painted later hides its rounded end.
        using var post = Paints.Stroke(Iron, height * 0.025f);
        canvas.DrawLine(x, groundY, x, groundY - height * 0.9f, post);
        using var foot = Paints.Fill(Iron);
        canvas.DrawRoundRect(x - height * 0.03f, groundY - height * 0.1f, height * 0.06f, height * 0.1f, height * 0.01f, height * 0.01f, foot);
        var head = new SKRect(x - height * 0.06f, groundY - height, x + height * 0.06f, groundY - height * 0.88f);
        if (lit)
        {
            // Gradient and circle share one radius and the outer colour has zero alpha, so the
            // halo fades out with no visible rim. It is painted before the glass, which it would
            // otherwise tint.
            using var glow = Paints.Radial(new SKPoint(x, head.MidY), height * 0.25f, SKColor.Parse("#FFE2A0").Alpha(0.6f), SKColor.Parse("#FFE2A0").Alpha(0));
            canvas.DrawCircle(x, head.MidY, height * 0.25f, glow);
        }
        using var glass = Paints.Fill(lit ? SKColor.Parse("#FFE8B0") : SKColor.Parse("#D9DEE0"));
        canvas.DrawRect(head, glass);
        using var cap = Paints.Fill(Iron);
        using var capPath = new SKPath();
        capPath.MoveTo(head.Left - height * 0.02f, head.Top);
        capPath.LineTo(x, head.Top - height * 0.05f);
        capPath.LineTo(head.Right + height * 0.02f, head.Top);
        capPath.Close();
        canvas.DrawPath(capPath, cap);
    }

    /// <summary>A sagging string of pennants between two points; <paramref name="sway"/> animates it gently.</summary>
    public static void Bunting(SKCanvas canvas, Rng rng, SKPoint a, SKPoint b, float sag, float flagSize, float sway = 0)
    {
        using var line = Paints.Stroke(SKColor.Parse("#5C6663"), Math.Max(1, flagSize * 0.04f));
        using var path = new SKPath();
        path.MoveTo(a);
        // A quadratic curve passes only halfway towards its control point, hence the doubled sag:
        // with both ends at y 100 and sag 20, the control point lies at 140 and the lowest point
        // of the rope at 120.
        var mid = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2 + sag * 2);
        path.QuadTo(mid, b);
        canvas.DrawPath(path, line);
        float len = Math.Abs(b.X - a.X);
        // Flags are spaced by the horizontal span alone, 1.3 flag widths apart and at least three:
        // 530 pixels with a flag size of 40 give 530 / 52, cut down to 10. A steep string gets
        // fewer flags than its length would hold.
        int n = Math.Max(3, (int)(len / (flagSize * 1.3f)));
        // One random start in the palette, then the colours follow in order and wrap round. This
        // is the only draw, so frames that differ just in sway keep their colours if each starts
        // from an equal generator state.
        int offset = rng.Int(0, Colors.Festive.Length);
        for (int i = 0; i < n; i++)
        {
            // The half step centres each flag in its share of the curve and keeps flags off both
            // end points: with n = 10, t runs from 0.05 to 0.95. The x and y below evaluate the
            // same quadratic curve as the path, so the flags hang on the rope.
            float t = (i + 0.5f) / n;
            float x = (1 - t) * (1 - t) * a.X + 2 * (1 - t) * t * mid.X + t * t * b.X;
            float y = (1 - t) * (1 - t) * a.Y + 2 * (1 - t) * t * mid.Y + t * t * b.Y;
            float swing = MathF.Sin(sway * 2.1f + i * 0.9f) * flagSize * 0.08f;
            using var flag = new SKPath();
            flag.MoveTo(x - flagSize / 2, y);
            flag.LineTo(x + flagSize / 2, y);
            flag.LineTo(x + swing, y + flagSize * 1.05f);
            flag.Close();
            using var p = Paints.Fill(Colors.Festive[(i + offset) % Colors.Festive.Length]);
            canvas.DrawPath(flag, p);
        }
    }

    /// <summary>A market stall with a striped canopy and produce on the table.</summary>
    public static void Stall(SKCanvas canvas, Rng rng, float cx, float groundY, float width, Mood mood)
    {
        float h = width * 0.9f;
        Trees.GroundShadow(canvas, cx, groundY, width * 0.6f, h * 0.6f, mood);
        using var poles = Paints.Stroke(SKColor.Parse("#6B5440"), width * 0.025f);
        canvas.DrawLine(cx - width * 0.46f, groundY, cx - width * 0.46f, groundY - h, poles);
        canvas.DrawLine(cx + width * 0.46f, groundY, cx + width * 0.46f, groundY - h, poles);
        var stripe = rng.Pick(Colors.Festive[..3]);
        int stripes = 8;
        float top = groundY - h * 1.05f, bot = groundY - h * 0.78f;
        for (int i = 0; i < stripes; i++)
        {
            // Each stripe widens downwards, as the canopy is 0.6 width along the top and full
            // width at the bottom: for width 160 a stripe goes from 12 to 20 wide.
            float x0 = cx - width / 2 + i * width / stripes, x1 = x0 + width / stripes;
            using var p = Paints.Fill(i % 2 == 0 ? stripe : SKColor.Parse("#F6F1E6"));
            using var seg = new SKPath();
            seg.MoveTo(cx - width * 0.3f + i * width * 0.6f / stripes, top);
            seg.LineTo(cx - width * 0.3f + (i + 1) * width * 0.6f / stripes, top);
            seg.LineTo(x1, bot);
            // Skia angles run clockwise on screen, so 0 to 180 goes from the right corner below
            // the edge to the left one and forms a hanging scallop half a stripe deep.
            seg.ArcTo(new SKRect(x0, bot - (x1 - x0) / 2, x1, bot + (x1 - x0) / 2), 0, 180, false);
            seg.Close();
            canvas.DrawPath(seg, p);
        }
        float tableY = groundY - h * 0.42f;
        using (var cloth = Paints.Vertical(tableY, groundY, SKColor.Parse("#F4EBDD"), SKColor.Parse("#D9CDB8")))
            canvas.DrawRect(cx - width * 0.45f, tableY, width * 0.9f, h * 0.42f, cloth);
        using (var hem = Paints.Fill(stripe.Alpha(0.8f)))
            canvas.DrawRect(cx - width * 0.45f, groundY - h * 0.08f, width * 0.9f, h * 0.04f, hem);
        SKColor[] produce = [SKColor.Parse("#C8553D"), SKColor.Parse("#E8A33D"), SKColor.Parse("#7FA653"), SKColor.Parse("#B03A48"), SKColor.Parse("#E8D27A"), SKColor.Parse("#8E5A9A")];
        for (int crate = 0; crate < 3; crate++)
        {
            float bx = cx - width * 0.3f + crate * width * 0.3f;
            using var box = Paints.Fill(SKColor.Parse("#B58A5C"));
            canvas.DrawRect(bx - width * 0.12f, tableY - h * 0.08f, width * 0.24f, h * 0.08f, box);
            var c = rng.Pick(produce);
            using var fruit = Paints.Radial(new SKPoint(bx, tableY - h * 0.1f), width * 0.1f, c.Shade(0.2f), c, c.Shade(-0.2f));
            // Six fruits spread from -0.09 to +0.09 width; with their radius of 0.028 they reach
            // 0.118 and stay inside the crate's half width of 0.12. Odd ones sit higher, like a
            // second row.
            for (int k = 0; k < 6; k++)
                canvas.DrawCircle(bx - width * 0.09f + k * width * 0.036f, tableY - h * 0.09f - (k % 2) * h * 0.025f, width * 0.028f, fruit);
        }
    }

    /// <summary>A person seen from behind or the side, as a soft silhouette in muted clothes.</summary>
    public static void Person(SKCanvas canvas, Rng rng, float x, float groundY, float height, Mood mood, float haze = 0)
    {
        SKColor[] coats = [SKColor.Parse("#3D6B5C"), SKColor.Parse("#C8553D"), SKColor.Parse("#2F4D7A"), SKColor.Parse("#E0A526"), SKColor.Parse("#6E5A7E"), SKColor.Parse("#8A6A4A"), SKColor.Parse("#D9CDB8")];
        // Haze fades coat, legs and hair by the same amount towards the mood's haze colour, so a
        // distant person sinks into the background as one shape.
        var coat = Colors.Lerp(rng.Pick(coats), mood.Haze, haze);
        var legsC = Colors.Lerp(SKColor.Parse("#2E3338"), mood.Haze, haze);
        var hair = Colors.Lerp(rng.Pick([SKColor.Parse("#3A2A1E"), SKColor.Parse("#6B4A2E"), SKColor.Parse("#C9A66B"), SKColor.Parse("#9A9A9A")]), mood.Haze, haze);
        float w = height * 0.28f;
        using (var legs = Paints.Stroke(legsC, w * 0.28f))
        {
            canvas.DrawLine(x - w * 0.16f, groundY, x - w * 0.12f, groundY - height * 0.45f, legs);
            canvas.DrawLine(x + w * 0.16f, groundY, x + w * 0.12f, groundY - height * 0.45f, legs);
        }
        // The parts overlap so that no gap shows: the coat spans 0.40 to 0.82 of the height over
        // legs ending at 0.45, and the head spans 0.8 to 1.0, which makes the figure exactly
        // height tall.
        using (var body = Paints.Fill(coat))
            canvas.DrawRoundRect(x - w / 2, groundY - height * 0.82f, w, height * 0.42f, w * 0.35f, w * 0.35f, body);
        using (var head = Paints.Fill(hair))
            canvas.DrawCircle(x, groundY - height * 0.9f, height * 0.1f, head);
    }

    /// <summary>A finger-post with blank arms pointing down the lanes.</summary>
    public static void Signpost(SKCanvas canvas, Rng rng, float x, float groundY, float height, Mood mood)
    {
        Trees.GroundShadow(canvas, x, groundY, height * 0.2f, height, mood);
        var wood = Colors.Lerp(SKColor.Parse("#F3EEE2"), mood.Light, 0.15f);
        using (var post = Paints.Linear(new SKPoint(x - height * 0.03f, 0), new SKPoint(x + height * 0.03f, 0), wood, wood.Shade(-0.2f)))
            canvas.DrawRect(x - height * 0.025f, groundY - height, height * 0.05f, height, post);
        // The upper bound is exclusive, so there are two or three arms.
        int arms = rng.Int(2, 4);
        for (int i = 0; i < arms; i++)
        {
            // Arm tops lie at 0.92, 0.78 and 0.64 of the height; each arm is 0.09 thick, so 0.05
            // stays free between one level and the next. Even arms point right, odd ones left.
            float y = groundY - height * (0.92f - i * 0.14f);
            float dir = i % 2 == 0 ? 1 : -1;
            float len = height * rng.Range(0.35f, 0.5f);
            using var arm = new SKPath();
            arm.MoveTo(x, y);
            arm.LineTo(x + dir * len, y);
            arm.LineTo(x + dir * (len + height * 0.05f), y + height * 0.045f);
            arm.LineTo(x + dir * len, y + height * 0.09f);
            arm.LineTo(x, y + height * 0.09f);
            arm.Close();
            using var p = Paints.Fill(wood.Shade(-0.03f * i));
            canvas.DrawPath(arm, p);
            using var edge = Paints.Stroke(Colors.Moss.Alpha(0.8f), height * 0.008f);
            canvas.DrawPath(arm, edge);
            using var band = Paints.Fill(Colors.Moss.Alpha(0.15f));
            // DrawRect wants the left edge, so an arm pointing left starts its band near the tip
            // instead of near the post.
            canvas.DrawRect(dir > 0 ? x + height * 0.05f : x - len + height * 0.02f, y + height * 0.03f, len * 0.6f, height * 0.03f, band);
        }
        using var finial = Paints.Fill(Colors.Heather);
        canvas.DrawCircle(x, groundY - height - height * 0.02f, height * 0.035f, finial);
    }

    /// <summary>A cow side-on: barrel body, short legs, a head with small horns.</summary>
    public static void Cow(SKCanvas canvas, Rng rng, float x, float groundY, float height, Mood mood)
    {
        // Offsets along x are multiplied by f, so 1 puts the head on the right and -1 on the left.
        // Legs and body are symmetric and look the same either way.
        float f = rng.Chance(0.5f) ? 1 : -1;
        var hide = rng.Pick([SKColor.Parse("#2E2A28"), SKColor.Parse("#7A4A2E"), SKColor.Parse("#B89A7A")]);
        Trees.GroundShadow(canvas, x, groundY, height * 0.7f, height * 0.5f, mood);
        using (var legs = Paints.Stroke(hide.Shade(-0.2f), height * 0.09f))
            foreach (var dx in new[] { -0.45f, -0.3f, 0.3f, 0.45f })
                canvas.DrawLine(x + f * dx * height, groundY - height * 0.45f, x + f * dx * height, groundY, legs);
        using (var body = Paints.Vertical(groundY - height, groundY - height * 0.4f, Colors.Lerp(hide, mood.Light, 0.2f), hide.Shade(-0.15f)))
            canvas.DrawRoundRect(x - height * 0.6f, groundY - height * 0.95f, height * 1.2f, height * 0.55f, height * 0.22f, height * 0.22f, body);
        using (var head = Paints.Fill(hide.Shade(-0.05f)))
        {
            canvas.DrawRoundRect(x + f * height * 0.55f - height * 0.14f, groundY - height * 1.0f, height * 0.28f, height * 0.34f, height * 0.1f, height * 0.1f, head);
        }
        using (var horn = Paints.Stroke(SKColor.Parse("#E8DCC4"), height * 0.035f))
            canvas.DrawLine(x + f * height * 0.5f, groundY - height * 1.0f, x + f * height * 0.44f, groundY - height * 1.1f, horn);
        // The roll is taken for every cow and the patch itself uses no random value, so a cow
        // consumes three draws with or without it.
        if (rng.Chance(0.5f))
        {
            using var patch = Paints.Fill(SKColors.White.Alpha(0.85f));
            canvas.DrawOval(x - f * height * 0.15f, groundY - height * 0.7f, height * 0.18f, height * 0.12f, patch);
        }
    }

    /// <summary>A town bike side-on with a basket, leaning on its stand.</summary>
    public static void Bicycle(SKCanvas canvas, Rng rng, float x, float groundY, float size, Mood mood)
    {
        var frameColour = rng.Pick([Colors.Heather, Colors.Moss, SKColor.Parse("#2F4D7A"), SKColor.Parse("#E0A526")]);
        float r = size * 0.32f;
        // Hubs sit one radius above the ground, so the wheels stand on groundY. The bike faces
        // right for any seed; only the frame colour is random.
        var back = new SKPoint(x - size * 0.5f, groundY - r);
        var front = new SKPoint(x + size * 0.5f, groundY - r);
        Trees.GroundShadow(canvas, x, groundY, size * 0.6f, size * 0.4f, mood);
        using (var tyre = Paints.Stroke(SKColor.Parse("#2B3135"), size * 0.05f))
        {
            canvas.DrawCircle(back, r, tyre);
            canvas.DrawCircle(front, r, tyre);
        }
        using (var spokes = Paints.Stroke(SKColor.Parse("#9DA8B1").Alpha(0.7f), Math.Max(1, size * 0.008f)))
            for (int i = 0; i < 8; i++)
            {
                // Each line runs through the hub to both sides of the rim, in 45 degree steps,
                // which shows as eight spokes a wheel.
                float a = i * MathF.PI / 4;
                canvas.DrawLine(back.X - MathF.Cos(a) * r, back.Y - MathF.Sin(a) * r, back.X + MathF.Cos(a) * r, back.Y + MathF.Sin(a) * r, spokes);
                canvas.DrawLine(front.X - MathF.Cos(a) * r, front.Y - MathF.Sin(a) * r, front.X + MathF.Cos(a) * r, front.Y + MathF.Sin(a) * r, spokes);
            }
        var crank = new SKPoint(x - size * 0.05f, groundY - r);
        var seat = new SKPoint(x - size * 0.18f, groundY - r - size * 0.5f);
        var head = new SKPoint(x + size * 0.35f, groundY - r - size * 0.45f);
        // The tubes run between shared joints, and saddle, handlebar and basket are placed from
        // seat and head, so moving one joint moves all that meets there.
        using (var frame = Paints.Stroke(frameColour, size * 0.045f))
        {
            canvas.DrawLine(back, crank, frame);
            canvas.DrawLine(crank, seat, frame);
            canvas.DrawLine(back, seat, frame);
            canvas.DrawLine(crank, head, frame);
            canvas.DrawLine(head, front, frame);
        }
        using (var dark = Paints.Stroke(SKColor.Parse("#2B3135"), size * 0.04f))
        {
            canvas.DrawLine(seat.X - size * 0.08f, seat.Y - size * 0.02f, seat.X + size * 0.08f, seat.Y - size * 0.02f, dark);
            canvas.DrawLine(head.X, head.Y, head.X - size * 0.06f, head.Y - size * 0.12f, dark);
            canvas.DrawLine(head.X - size * 0.06f, head.Y - size * 0.12f, head.X + size * 0.06f, head.Y - size * 0.13f, dark);
        }
        using var basket = Paints.Fill(SKColor.Parse("#B58A5C"));
        canvas.DrawRoundRect(head.X + size * 0.02f, head.Y - size * 0.08f, size * 0.22f, size * 0.16f, size * 0.03f, size * 0.03f, basket);
    }
}
