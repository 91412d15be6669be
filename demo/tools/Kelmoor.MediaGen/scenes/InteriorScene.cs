/*
 * Paints a room in one pass, placing its contents through a single Perspective: x across, z into
 * the depth, and height above the floor. There is no depth test, so the order of the calls decides
 * what covers what. The whole room shifts as one with the pan, inside a Save and Restore pair, and
 * the vignette follows outside it so that it stays fixed to the frame. The seed settles viewpoint,
 * accent colour, pictures, model and visitors.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Inside the visitor centre: a timber floor, framed pictures, a model on a plinth, daylight from the windows.</summary>
public sealed class InteriorScene : Scene
{
    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var rng = new Rng(seed);
        var mood = Mood.Pick(rng.Fork("mood"), allowDusk: false);
        float horizon = h * 0.48f;
        var P = new Perspective(w * rng.Range(0.44f, 0.56f), horizon, h * 0.7f, 1.6f);
        // Room units: 12 wide, 14 deep and 4 high, with people 1.7 tall.
        float depth = 14, half = 6, high = 4;
        var wall = Colors.Lerp(SKColor.Parse("#EFE9DD"), mood.Light, 0.1f);
        var accent = rng.Pick([Colors.Moss, SKColor.Parse("#2F4D7A"), SKColor.Parse("#7A2E3A")]);
        canvas.Save();
        canvas.Translate(-motion.Pan * w * 0.05f, 0);
        using (var back = P.FrontFace(-half, half, depth, 0, high))
        using (var p = Paints.Fill(wall.Shade(-0.04f)))
            canvas.DrawPath(back, p);
        foreach (var x in new[] { -half, half })
        {
            // The walls start at z = 0.6, not 0, because perspective scale grows without limit as
            // the depth nears zero.
            using var side = P.SideFace(x, 0.6f, depth, 0, high);
            using var p = Paints.Linear(P.At(x, 0.6f, high), P.At(x, depth, 0), wall.Shade(x < 0 ? 0.02f : -0.1f), wall.Shade(-0.08f));
            canvas.DrawPath(side, p);
        }
        using (var ceiling = P.Ground(-half, half, 0.6f, depth, high))
        using (var p = Paints.Fill(SKColor.Parse("#F7F3EA")))
            canvas.DrawPath(ceiling, p);
        // Pendant lamps in two rows, and the ceiling beams they hang from.
        using (var beam = Paints.Stroke(SKColor.Parse("#D9CFBD"), 2))
            for (float z = 2; z <= depth; z += 2)
            {
                beam.StrokeWidth = Math.Max(1.5f, P.Scale(z) * 0.2f);
                canvas.DrawLine(P.At(-half, z, high), P.At(half, z, high), beam);
            }
        // Lamps hang at z = 4, 8 and 12, each of which has a beam from the loop above, where z
        // takes the even values 2 to 14.
        using (var cord = Paints.Stroke(SKColor.Parse("#5C6663"), 1.2f))
        using (var shade = Paints.Fill(accent))
        using (var glow = Paints.Fill(SKColor.Parse("#FFE8B0")))
            foreach (var x in new[] { -2.5f, 2.5f })
                for (float z = 4; z < depth; z += 4)
                {
                    var top = P.At(x, z, high);
                    var lamp = P.At(x, z, high - 0.8f);
                    float r = P.Scale(z) * 0.3f;
                    canvas.DrawLine(top, lamp, cord);
                    canvas.DrawArc(new SKRect(lamp.X - r, lamp.Y - r * 0.7f, lamp.X + r, lamp.Y + r * 0.7f), 180, 180, true, shade);
                    canvas.DrawOval(lamp.X, lamp.Y, r * 0.6f, r * 0.15f, glow);
                }
        using (var floor = P.Ground(-half, half, 0.6f, depth))
        using (var p = Paints.Vertical(horizon, h, SKColor.Parse("#B98D62"), SKColor.Parse("#8E6A48")))
            canvas.DrawPath(floor, p);
        // Steps of 0.5 are exact in a float, so x lands on half itself and the last of the 25
        // lines is drawn.
        using (var boards = Paints.Stroke(SKColor.Parse("#7A5A3C").Alpha(0.5f), 1.2f))
            for (float x = -half; x <= half; x += 0.5f) canvas.DrawLine(P.At(x, 0.6f), P.At(x, depth), boards);
        // Tall windows down the left wall, their daylight lying across the floor.
        for (float z = 3; z < depth - 1; z += 3.2f)
        {
            using var glass = P.SideFace(-half + 0.01f, z, z + 1.6f, 0.9f, 3.2f);
            using var gp = Paints.Vertical(P.At(-half, z, 3.2f).Y, P.At(-half, z, 0.9f).Y, Colors.Lerp(mood.SkyTop, SKColors.White, 0.3f), mood.SkyHorizon);
            canvas.DrawPath(glass, gp);
            // The patch lies 0.6 deeper than its window, is a little longer and reaches 3.5 into
            // the room. It is translucent, so the floor and boards have to be there first.
            using var light = P.Ground(-half, -half + 3.5f, z + 0.6f, z + 2.4f);
            using var lp = Paints.Fill(mood.Light.Alpha(0.18f));
            canvas.DrawPath(light, lp);
        }
        // Framed pictures on the back wall: little landscapes.
        for (int i = 0; i < 3; i++)
        {
            float x0 = -4.5f + i * 3.2f;
            var a = P.At(x0, depth, 2.8f);
            var b = P.At(x0 + 2.2f, depth, 1.3f);
            var r = new SKRect(a.X, a.Y, b.X, b.Y);
            using (var frame = Paints.Fill(SKColor.Parse("#3A3430"))) canvas.DrawRect(SKRect.Inflate(r, r.Width * 0.05f, r.Width * 0.05f), frame);
            canvas.Save();
            // Clip before the move, while r is still in the room's canvas coordinates. The nested
            // scene then draws from 0,0 as if it had a canvas of its own, and Motion.Still keeps
            // the picture from moving.
            canvas.ClipRect(r);
            canvas.Translate(r.Left, r.Top);
            new LandscapeScene().Draw(canvas, r.Width, r.Height, rng.NextULong(), i == 1 ? "bog" : "fields", Motion.Still);
            canvas.Restore();
        }
        // An information panel on a stand and a counter on the right.
        using (var legs = Paints.Stroke(SKColor.Parse("#3A3430"), Math.Max(1.5f, P.Scale(8) * 0.06f)))
        {
            canvas.DrawLine(P.At(2.8f, 8, 0), P.At(2.8f, 8, 0.6f), legs);
            canvas.DrawLine(P.At(3.9f, 8, 0), P.At(3.9f, 8, 0.6f), legs);
        }
        using (var panel = P.FrontFace(2.5f, 4.2f, 8, 0.6f, 2.1f))
        using (var pp = Paints.Fill(accent))
            canvas.DrawPath(panel, pp);
        // Five lines from y = 1.8 down to 1.0; the first stops short, like a heading.
        using (var lines = Paints.Stroke(SKColors.White.Alpha(0.6f), Math.Max(1, P.Scale(8) * 0.04f)))
            for (float y = 1.8f; y > 0.9f; y -= 0.2f) canvas.DrawLine(P.At(2.7f, 8, y), P.At(y > 1.6f ? 3.5f : 4.0f, 8, y), lines);
        using (var counter = P.SideFace(half - 1.5f, 2.5f, 7, 0, 1.1f))
        using (var cp = Paints.Fill(SKColor.Parse("#8A6A4A")))
            canvas.DrawPath(counter, cp);
        using (var counterTop = P.Ground(half - 1.5f, half - 0.4f, 2.5f, 7, 1.1f))
        using (var tp = Paints.Fill(SKColor.Parse("#D8CBB0")))
            canvas.DrawPath(counterTop, tp);
        // A model of a sculpture in the middle of the room.
        var g = P.At(-0.5f, 7.5f);
        var piece = rng.Fork("piece");
        var form = piece.Pick(Enum.GetValues<SculptureForm>());
        // Scale(z) turns units into canvas size at that depth, so the piece is 2.2 units tall at z
        // = 7.5, nearer than the panel at 8 that was painted earlier.
        Sculptures.Draw(canvas, form, Sculptures.DefaultMaterial(form, piece), g.X, g.Y, P.Scale(7.5f) * 2.2f, mood with { SunY = 0.2f, ShadowStrength = 0.2f }, piece);
        var people = rng.Fork("people");
        for (int i = 0; i < 3; i++)
        {
            float z = people.Range(4f, 11f);
            // x stops at 3, short of the counter's face at 4.5.
            var f = P.At(people.Range(-4f, 3f), z);
            Props.Person(canvas, people, f.X, f.Y, P.Scale(z) * 1.7f, mood);
        }
        canvas.Restore();
        Vignette(canvas, w, h, 0.2f);
    }
}
