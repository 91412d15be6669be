/*
 * Paints single trees onto a Skia canvas and scatters distant crowns along a ridge. Broadleaf and
 * Conifer call GroundShadow first, so that trunk and foliage cover it, then work from back to
 * front. The Mood passed in gives tint, haze colour and light side; a positive LightSide puts
 * highlights toward smaller x and throws the shadow toward larger x. Variation comes from the
 * caller's Rng, so adding, removing or reordering draws on it changes the picture a seed gives.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Broadleaf and conifer trees with light on one side and a soft ground shadow.</summary>
public static class Trees
{
    static readonly SKColor[] Leaves =
    [
        SKColor.Parse("#4E7F3F"), SKColor.Parse("#5F8F46"), SKColor.Parse("#3F6E45"), SKColor.Parse("#6E9A4A"),
        SKColor.Parse("#557A3A"),
    ];

    public static void Broadleaf(SKCanvas canvas, Rng rng, float x, float groundY, float height, Mood mood, float haze = 0)
    {
        var leaf = Colors.Lerp(rng.Pick(Leaves).Shade(mood.GrassTint), mood.Haze, haze);
        var trunk = Colors.Lerp(SKColor.Parse("#5A4632"), mood.Haze, haze);
        float side = mood.LightSide;
        float crownR = height * 0.3f;
        // Y grows downward, so the crown centre sits 1.05 radii below the nominal top: a height of
        // 100 gives a radius of 30 and a centre 68.5 above the ground.
        float crownY = groundY - height + crownR * 1.05f;

        GroundShadow(canvas, x, groundY, crownR * 1.2f, height, mood, haze);

        using (var tp = Paints.Linear(new SKPoint(x - height * 0.04f * side, 0), new SKPoint(x + height * 0.04f * side, 0), trunk.Shade(0.15f), trunk.Shade(-0.2f)))
        {
            using var tr = new SKPath();
            tr.MoveTo(x - height * 0.035f, groundY);
            tr.LineTo(x - height * 0.02f, crownY);
            tr.LineTo(x + height * 0.02f, crownY);
            tr.LineTo(x + height * 0.035f, groundY);
            tr.Close();
            canvas.DrawPath(tr, tp);
        }

        int n = rng.Int(6, 10);
        // Stored because the three passes below must reuse the same circles. Painting every dark
        // disc before the mid ones keeps one puff's shading from covering its neighbour's face.
        var puffs = new (float dx, float dy, float r)[n];
        for (int i = 0; i < n; i++)
        {
            float a = rng.Range(0, MathF.Tau);
            float d = rng.Range(0.2f, 0.7f) * crownR;
            puffs[i] = (MathF.Cos(a) * d * 1.1f, MathF.Sin(a) * d * 0.85f, crownR * rng.Range(0.45f, 0.7f));
        }
        using (var dark = Paints.Fill(leaf.Shade(-0.22f)))
            foreach (var p in puffs) canvas.DrawCircle(x + p.dx, crownY + p.dy + crownR * 0.08f, p.r, dark);
        using (var mid = Paints.Fill(leaf))
            foreach (var p in puffs) canvas.DrawCircle(x + p.dx - side * p.r * 0.12f, crownY + p.dy - p.r * 0.1f, p.r * 0.86f, mid);
        // Highlights go to puffs toward the light and not far below the centre: with a crown
        // radius of 30 and LightSide 1, dx must be under 6 and dy under 7.5.
        using (var lit = Paints.Fill(Colors.Lerp(leaf, mood.Light, 0.22f).Alpha(0.7f)))
            foreach (var p in puffs)
                if (p.dx * side < crownR * 0.2f && p.dy < crownR * 0.25f)
                    canvas.DrawCircle(x + p.dx - side * p.r * 0.28f, crownY + p.dy - p.r * 0.28f, p.r * 0.5f, lit);
    }

    public static void Conifer(SKCanvas canvas, Rng rng, float x, float groundY, float height, Mood mood, float haze = 0)
    {
        var needle = Colors.Lerp(SKColor.Parse("#2F5A3E").Shade(mood.GrassTint), mood.Haze, haze);
        float side = mood.LightSide;
        float w = height * rng.Range(0.32f, 0.42f);
        GroundShadow(canvas, x, groundY, w * 0.6f, height, mood, haze);
        // The trunk reaches 0.15 of the height but the lowest tier starts at 0.1, so the foliage
        // painted later hides its upper end.
        using (var trunk = Paints.Fill(Colors.Lerp(SKColor.Parse("#4E3B2A"), mood.Haze, haze)))
            canvas.DrawRect(x - height * 0.02f, groundY - height * 0.15f, height * 0.04f, height * 0.15f, trunk);
        // Painted from the bottom up, so each tier overlaps the one below. The bases lie at 0.1,
        // 0.255, 0.41 and 0.565 of the height and each tier rises 0.38, which puts the tip at
        // 0.945.
        int tiers = 4;
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)tiers;
            float baseY = groundY - height * 0.1f - t * height * 0.62f;
            float tw = w * (1 - t * 0.7f);
            float top = baseY - height * 0.38f;
            using var tier = new SKPath();
            tier.MoveTo(x, top);
            tier.LineTo(x + tw / 2, baseY);
            tier.QuadTo(x, baseY + height * 0.04f, x - tw / 2, baseY);
            tier.Close();
            using var fill = Paints.Linear(new SKPoint(x - tw / 2 * side, 0), new SKPoint(x + tw / 2 * side, 0),
                Colors.Lerp(needle, mood.Light, 0.18f), needle, needle.Shade(-0.25f));
            canvas.DrawPath(tier, fill);
        }
    }

    /// <summary>A row of small, hazy trees along a far line.</summary>
    public static void Treeline(SKCanvas canvas, Rng rng, Ridge ridge, float x0, float x1, float size, Mood mood, float haze, float density = 1f)
    {
        // Truncated, so a short span may get no trees: 1000 pixels at size 30 and density 1 gives
        // 11, while 50 pixels gives 0.
        int count = (int)((x1 - x0) / size * 0.35f * density);
        var c = Colors.Lerp(SKColor.Parse("#436B3C").Shade(mood.GrassTint), mood.Haze, haze);
        using var paint = Paints.Fill(c);
        using var shade = Paints.Fill(c.Shade(-0.08f));
        for (int i = 0; i < count; i++)
        {
            // Small clumps of two or three crowns, sat down into the ground line.
            float x = rng.Range(x0, x1);
            // Lowering the base still leaves small crowns in view: at size 20 and r 7, y is 9
            // below the ridge and the first crown's top is 4.3 above it.
            float y = ridge.At(x) + size * 0.45f;
            float r = size * rng.Range(0.35f, 0.6f);
            var p = rng.Chance(0.5f) ? paint : shade;
            int crowns = rng.Int(1, 4);
            for (int k = 0; k < crowns; k++)
                canvas.DrawCircle(x + (k - crowns / 2f) * r * 0.9f, y - r * (k == 1 ? 1.2f : 0.9f), r, p);
        }
    }

    public static void GroundShadow(SKCanvas canvas, float x, float groundY, float radius, float height, Mood mood, float haze = 0)
    {
        // Haze fades the shadow out, and at 1 nothing is drawn.
        float strength = mood.ShadowStrength * (1 - haze);
        if (strength <= 0.02f) return;
        // The oval moves by half the lean and widens by the other half, so its near end stays put
        // while the far end stretches. A radius of 36 and a lean of 40 span x - 32.4 to x + 72.4.
        float lean = height * (0.25f + mood.SunY * 0.6f) * mood.LightSide;
        using var p = Paints.Soft(new SKColor(20, 35, 25).Alpha(strength * 0.8f), radius * 0.25f);
        canvas.DrawOval(x + lean * 0.5f, groundY, radius * 0.9f + Math.Abs(lean) * 0.5f, radius * 0.18f, p);
    }
}
