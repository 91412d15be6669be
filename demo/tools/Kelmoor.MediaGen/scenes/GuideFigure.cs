/*
 * Paints one frame of a figure that waves, points and blinks, with an arrow to one side. LayoutFor
 * settles side, position and size, and both Draw and TorsoCentre go through it, so they agree when
 * given the same frame size, seed and words. Draw paints each part over the last, calling Arm
 * twice and Arrow at the end. The look is picked from the seed afresh on each call, so the person
 * stays the same while t, in seconds, moves the parts. Angles are in degrees with y pointing down,
 * so small negative ones rise.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>
/// The friendly guide shown over the camera picture: waves, then points at a bouncing arrow. Drawn on a
/// fully transparent background; only the figure, its arrow and a faint contact shadow carry alpha.
/// </summary>
public static class GuideFigure
{
    static readonly SKColor[] Skins = [SKColor.Parse("#F1C7A1"), SKColor.Parse("#D9A47C"), SKColor.Parse("#A8714C"), SKColor.Parse("#F5D3B8")];
    static readonly SKColor[] Hair = [SKColor.Parse("#3A2A1E"), SKColor.Parse("#6B4A2E"), SKColor.Parse("#B9894F"), SKColor.Parse("#2A2522")];

    public readonly record struct Layout(float FigureX, float FeetY, float Height, float Dir);

    public static Layout LayoutFor(float w, float h, ulong seed, string words = "")
    {
        var rng = new Rng(seed);
        // "left" is tested first and wins over "right"; with neither, the seed decides. The
        // drawing code multiplies by dir and scales the canvas with it, so it has to be exactly 1
        // (right) or -1 (left).
        float dir = Words.Has(words, "left") ? -1 : Words.Has(words, "right") ? 1 : rng.Chance(0.5f) ? 1 : -1;
        // A 1080 by 1920 frame gives 960, from the height; a much narrower frame is limited by its
        // width instead.
        float height = Math.Min(h * 0.5f, w * 0.95f);
        // The figure stands at 0.3w when pointing right and at 0.7w when pointing left, leaving
        // the wider side for arm and arrow.
        return new Layout(w * (0.5f - dir * 0.2f), h * 0.9f, height, dir);
    }

    /// <summary>A point in the middle of the jacket: always covered by the figure.</summary>
    public static SKPoint TorsoCentre(float w, float h, ulong seed, string words = "")
    {
        var l = LayoutFor(w, h, seed, words);
        return new SKPoint(l.FigureX, l.FeetY - l.Height * 0.6f);
    }

    public static void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, float t)
    {
        var l = LayoutFor(w, h, seed, words);
        var rng = new Rng(seed).Fork("look");
        var skin = rng.Pick(Skins);
        var hair = rng.Pick(Hair);
        var hat = rng.Pick([Colors.Heather, SKColor.Parse("#E0A526"), SKColor.Parse("#2F4D7A")]);
        var jacket = Colors.Moss;
        float H = l.Height, x = l.FigureX, dir = l.Dir;
        float bob = MathF.Sin(t * MathF.Tau * 0.6f) * H * 0.006f;
        float feet = l.FeetY;

        using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 70), H * 0.02f))
            canvas.DrawOval(x, feet, H * 0.22f, H * 0.03f, shadow);

        // Legs and boots.
        using (var legs = Paints.Fill(SKColor.Parse("#2C3A4A")))
        {
            // Bob moves the top of the leg and is taken off its length, so the lower end stays at
            // feet - 0.03H, where the boots, which do not move, cover it.
            canvas.DrawRoundRect(x - H * 0.12f, feet - H * 0.44f + bob, H * 0.1f, H * 0.41f - bob, H * 0.04f, H * 0.04f, legs);
            canvas.DrawRoundRect(x + H * 0.02f, feet - H * 0.44f + bob, H * 0.1f, H * 0.41f - bob, H * 0.04f, H * 0.04f, legs);
        }
        using (var boots = Paints.Fill(SKColor.Parse("#5A3E2B")))
        {
            canvas.DrawRoundRect(x - H * 0.135f, feet - H * 0.05f, H * 0.14f, H * 0.05f, H * 0.02f, H * 0.02f, boots);
            canvas.DrawRoundRect(x + H * 0.01f, feet - H * 0.05f, H * 0.14f, H * 0.05f, H * 0.02f, H * 0.02f, boots);
        }

        // Head, scarf and arms ride on the bob through this value.
        float shoulderY = feet - H * 0.77f + bob;
        var shoulderOut = new SKPoint(x - dir * H * 0.16f, shoulderY + H * 0.04f);
        var shoulderPoint = new SKPoint(x + dir * H * 0.16f, shoulderY + H * 0.04f);

        // The waving arm goes behind the body only at rest; draw it after the jacket.
        using (var body = new SKPath())
        {
            body.MoveTo(x - H * 0.17f, shoulderY + H * 0.05f);
            body.QuadTo(x - H * 0.17f, shoulderY, x - H * 0.1f, shoulderY);
            body.LineTo(x + H * 0.1f, shoulderY);
            body.QuadTo(x + H * 0.17f, shoulderY, x + H * 0.17f, shoulderY + H * 0.05f);
            body.LineTo(x + H * 0.2f, feet - H * 0.36f + bob);
            body.QuadTo(x + H * 0.2f, feet - H * 0.32f + bob, x + H * 0.16f, feet - H * 0.32f + bob);
            body.LineTo(x - H * 0.16f, feet - H * 0.32f + bob);
            body.QuadTo(x - H * 0.2f, feet - H * 0.32f + bob, x - H * 0.2f, feet - H * 0.36f + bob);
            body.Close();
            using var p = Paints.Linear(new SKPoint(x - H * 0.2f, 0), new SKPoint(x + H * 0.2f, 0), jacket.Shade(0.12f), jacket, jacket.Shade(-0.15f));
            canvas.DrawPath(body, p);
        }
        using (var zip = Paints.Stroke(jacket.Shade(0.3f), H * 0.008f))
            canvas.DrawLine(x, shoulderY + H * 0.06f, x, feet - H * 0.33f + bob, zip);
        using (var pocket = Paints.Stroke(jacket.Shade(-0.25f), H * 0.006f))
        {
            canvas.DrawLine(x - H * 0.14f, feet - H * 0.42f + bob, x - H * 0.06f, feet - H * 0.42f + bob, pocket);
            canvas.DrawLine(x + H * 0.06f, feet - H * 0.42f + bob, x + H * 0.14f, feet - H * 0.42f + bob, pocket);
        }
        // Scarf.
        using (var scarf = Paints.Fill(hat))
        {
            canvas.DrawRoundRect(x - H * 0.11f, shoulderY - H * 0.015f, H * 0.22f, H * 0.05f, H * 0.025f, H * 0.025f, scarf);
            canvas.DrawRoundRect(x + dir * H * 0.04f - H * 0.025f, shoulderY + H * 0.02f, H * 0.05f, H * 0.13f, H * 0.02f, H * 0.02f, scarf);
        }

        // Arms: wave for three seconds, then lower the waving arm; the other arm points throughout.
        float wave = t < 3f ? 1f : Math.Max(0f, 1f - (t - 3f) / 0.6f);
        // Smooths the drop so that the arm starts and stops gently: at t = 3.15 the linear 0.75
        // becomes 0.84, and at 3.3 it is 0.5 either way.
        wave = wave * wave * (3 - 2 * wave);
        float swing = MathF.Sin(t * MathF.Tau * 1.6f) * 22f;
        float upperWave = Mirror(235f, -dir), foreWave = Mirror(265f + swing, -dir);
        float upperRest = Mirror(100f, -dir), foreRest = Mirror(92f, -dir);
        Arm(canvas, shoulderOut, Blend(upperRest, upperWave, wave), Blend(foreRest, foreWave, wave), H, jacket, skin, false);
        // The same 1.2 cycles a second as the nudge in Arrow, which keeps arm and arrow in time;
        // change both together.
        float reach = MathF.Sin(t * MathF.Tau * 1.2f) * 3f;
        Arm(canvas, shoulderPoint, Mirror(-28f + reach, dir), Mirror(-32f + reach, dir), H, jacket, skin, true);

        // Head.
        float headR = H * 0.105f;
        var head = new SKPoint(x, shoulderY - headR * 0.95f);
        using (var neck = Paints.Fill(skin.Shade(-0.1f)))
            canvas.DrawRect(x - H * 0.03f, head.Y + headR * 0.6f, H * 0.06f, H * 0.05f, neck);
        // Hair is a larger disc behind the face, and the face sits a little lower, so a rim of
        // hair shows around it until the hat covers the crown.
        using (var hairP = Paints.Fill(hair))
            canvas.DrawCircle(head.X, head.Y + headR * 0.05f, headR * 1.04f, hairP);
        using (var face = Paints.Radial(new SKPoint(head.X - headR * 0.3f, head.Y - headR * 0.3f), headR * 1.6f, skin.Shade(0.1f), skin, skin.Shade(-0.08f)))
            canvas.DrawCircle(head.X, head.Y + headR * 0.1f, headR * 0.92f, face);
        // Eyes shut for 0.12 s in each 2.7 s, first at 2.5 s and next at 5.2 s.
        bool blink = (t % 2.7f) is > 2.5f and < 2.62f;
        using (var eye = Paints.Fill(Colors.Ink))
        {
            for (int s = -1; s <= 1; s += 2)
            {
                float ex = head.X + s * headR * 0.35f + dir * headR * 0.08f, ey = head.Y + headR * 0.05f;
                if (blink) canvas.DrawRoundRect(ex - headR * 0.1f, ey - headR * 0.02f, headR * 0.2f, headR * 0.04f, headR * 0.02f, headR * 0.02f, eye);
                else canvas.DrawOval(ex, ey, headR * 0.075f, headR * 0.11f, eye);
            }
        }
        using (var cheek = Paints.Soft(Colors.Heather.Alpha(0.3f), headR * 0.06f))
        {
            canvas.DrawCircle(head.X - headR * 0.52f, head.Y + headR * 0.35f, headR * 0.13f, cheek);
            canvas.DrawCircle(head.X + headR * 0.52f, head.Y + headR * 0.35f, headR * 0.13f, cheek);
        }
        using (var smile = Paints.Stroke(Colors.Ink, headR * 0.07f))
            canvas.DrawArc(new SKRect(head.X - headR * 0.3f + dir * headR * 0.06f, head.Y + headR * 0.1f, head.X + headR * 0.3f + dir * headR * 0.06f, head.Y + headR * 0.55f), 20, 140, false, smile);
        // Knitted hat with a bobble.
        using (var hatP = Paints.Fill(hat))
        {
            // The top half of an oval, with its flat edge 0.275 headR above the head's centre; the
            // band drawn next runs from 0.36 down to 0.10 above it and hides that edge.
            canvas.DrawArc(new SKRect(head.X - headR * 1.02f, head.Y - headR * 1.15f, head.X + headR * 1.02f, head.Y + headR * 0.6f), 180, 180, true, hatP);
            canvas.DrawCircle(head.X, head.Y - headR * 1.18f, headR * 0.22f, hatP);
        }
        using (var band = Paints.Fill(hat.Shade(-0.2f)))
            canvas.DrawRoundRect(head.X - headR * 1.06f, head.Y - headR * 0.36f, headR * 2.12f, headR * 0.26f, headR * 0.1f, headR * 0.1f, band);

        Arrow(canvas, l, t);
    }

    /// <summary>
    /// Flips an angle left to right and keeps its rise: -28 becomes 208, the same slope towards the
    /// other side.
    /// </summary>
    static float Mirror(float angle, float side) => side > 0 ? angle : 180f - angle;

    /// <summary>
    /// Turns the shorter way round: from 350 to 10 gives d = 20 and passes through 360 rather than
    /// back through 180. Adding 540 keeps the remainder from going negative as long as b - a is not
    /// below -540.
    /// </summary>
    static float Blend(float a, float b, float t)
    {
        float d = ((b - a + 540f) % 360f) - 180f;
        return a + d * t;
    }

    /// <summary>
    /// Each joint starts from the one before, so elbow, wrist and palm all follow from the shoulder
    /// and two angles. The hand is painted last and covers the sleeve's end.
    /// </summary>
    static void Arm(SKCanvas canvas, SKPoint shoulder, float upperDeg, float foreDeg, float H, SKColor sleeve, SKColor skin, bool pointing)
    {
        var elbow = Polar(shoulder, upperDeg, H * 0.16f);
        var wrist = Polar(elbow, foreDeg, H * 0.14f);
        using (var arm = Paints.Stroke(sleeve.Shade(-0.05f), H * 0.07f))
        {
            canvas.DrawLine(shoulder, elbow, arm);
            canvas.DrawLine(elbow, wrist, arm);
        }
        using (var cuff = Paints.Stroke(sleeve.Shade(0.2f), H * 0.072f, SKStrokeCap.Butt))
            canvas.DrawLine(Polar(wrist, foreDeg + 180, H * 0.015f), wrist, cuff);
        using var hand = Paints.Fill(skin);
        var palm = Polar(wrist, foreDeg, H * 0.035f);
        canvas.DrawCircle(palm, H * 0.04f, hand);
        if (pointing)
        {
            using var finger = Paints.Stroke(skin, H * 0.022f);
            canvas.DrawLine(palm, Polar(palm, foreDeg, H * 0.075f), finger);
        }
        else
        {
            using var thumb = Paints.Stroke(skin, H * 0.02f);
            canvas.DrawLine(palm, Polar(palm, foreDeg - 50, H * 0.05f), thumb);
        }
    }

    static SKPoint Polar(SKPoint from, float deg, float len)
    {
        float a = deg * MathF.PI / 180f;
        return new SKPoint(from.X + MathF.Cos(a) * len, from.Y + MathF.Sin(a) * len);
    }

    /// <summary>A chunky chevron arrow that pops in and nudges the way to go.</summary>
    static void Arrow(SKCanvas canvas, Layout l, float t)
    {
        float appear = Math.Clamp((t - 0.3f) / 0.5f, 0f, 1f);
        // Nothing is drawn in the first 0.3 s, and returning before Save leaves the canvas state
        // balanced.
        if (appear <= 0) return;
        float c1 = 1.70158f, c3 = c1 + 1;
        // Starts at 0, overshoots and settles at 1: with appear = 0.5 the terms are 1 - 0.338 +
        // 0.425, about 1.09.
        float scale = 1 + c3 * MathF.Pow(appear - 1, 3) + c1 * MathF.Pow(appear - 1, 2);
        float size = l.Height * 0.17f * scale;
        // Max drops the negative half of the sine, so the arrow rests for half of each cycle and
        // does not swing back towards the hand.
        float nudge = MathF.Max(0, MathF.Sin(t * MathF.Tau * 1.2f)) * l.Height * 0.035f;
        float cx = l.FigureX + l.Dir * (l.Height * 0.64f + nudge);
        float cy = l.FeetY - l.Height * 0.98f;
        canvas.Save();
        canvas.Translate(cx, cy);
        // The path below is built pointing right; a Dir of -1 mirrors it about the arrow's own
        // centre, which is why Translate has to come first.
        canvas.Scale(l.Dir, 1);
        using var arrow = new SKPath();
        arrow.MoveTo(-size * 0.6f, -size * 0.22f);
        arrow.LineTo(size * 0.05f, -size * 0.22f);
        arrow.LineTo(size * 0.05f, -size * 0.5f);
        arrow.LineTo(size * 0.65f, 0);
        arrow.LineTo(size * 0.05f, size * 0.5f);
        arrow.LineTo(size * 0.05f, size * 0.22f);
        arrow.LineTo(-size * 0.6f, size * 0.22f);
        arrow.Close();
        using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 60), size * 0.05f))
        {
            canvas.Translate(0, size * 0.05f);
            canvas.DrawPath(arrow, shadow);
            canvas.Translate(0, -size * 0.05f);
        }
        // Only the outer half of this stroke survives, a rim of 0.045 size, because the fill goes
        // over the rest.
        using (var outline = Paints.Stroke(SKColors.White, size * 0.09f))
            canvas.DrawPath(arrow, outline);
        using (var fill = Paints.Vertical(-size * 0.5f, size * 0.5f, Colors.Heather.Shade(0.12f), Colors.Heather.Shade(-0.1f)))
            canvas.DrawPath(arrow, fill);
        canvas.Restore();
    }
}
