/*
 * Chooses one of four pictures from the subject's words, or by seed when no word fits, and paints
 * it. Draw picks the kind and a mood other than dusk, then passes the same Rng on to Map, Walkers,
 * Vista or Listen, so a draw made before the switch affects what they get. Map takes no motion,
 * Walkers and Vista use only its time, and Listen also hands it to a SculptureScene, which pans.
 * Map and Vista share Pin.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Welcoming pages: a folded trail map, walkers on a hill path, or the village seen from above.</summary>
public sealed class WalkthroughScene : Scene
{
    /// <summary>
    /// The random pick runs over these values, so adding or reordering one changes which picture a
    /// seed gives.
    /// </summary>
    enum Kind { Map, Walkers, Vista, Listen }

    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var rng = new Rng(seed);
        var stem = Words.Stem(words);
        // The first matching group wins, so words with both map and village give a map.
        Kind kind = Words.Has(stem, "map", "offline", "download") ? Kind.Map
            : Words.Has(stem, "listen", "watch", "audio", "video", "hear") ? Kind.Listen
            : Words.Has(stem, "walk", "explore", "trail") ? Kind.Walkers
            : Words.Has(stem, "village", "welcome", "town") ? Kind.Vista
            : rng.Pick(Enum.GetValues<Kind>());
        var mood = Mood.Pick(rng.Fork("mood"), allowDusk: false);
        switch (kind)
        {
            case Kind.Map: Map(canvas, rng, w, h); break;
            case Kind.Walkers: Walkers(canvas, rng, w, h, mood, motion); break;
            case Kind.Listen: Listen(canvas, rng, w, h, seed, motion); break;
            default: Vista(canvas, rng, w, h, mood, motion); break;
        }
    }

    /// <summary>
    /// x and y mark the tip, and size is the full height. With y = 500 and size = 100 the head has
    /// radius 32 and its centre at 432, so its top is at 400.
    /// </summary>
    public static void Pin(SKCanvas canvas, float x, float y, float size, SKColor colour)
    {
        using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 50), size * 0.1f))
            canvas.DrawOval(x, y, size * 0.25f, size * 0.08f, shadow);
        using var pin = new SKPath();
        float r = size * 0.32f, cy = y - size * 0.68f;
        pin.MoveTo(x, y);
        pin.CubicTo(x - r * 0.4f, y - size * 0.2f, x - r, cy + r * 0.5f, x - r, cy);
        // Sweeps 180 degrees over the top from (x - r, cy), where the curve before it ended.
        // Passing false as the last argument continues the same outline, so the pin fills as one
        // shape.
        pin.ArcTo(new SKRect(x - r, cy - r, x + r, cy + r), 180, 180, false);
        pin.CubicTo(x + r, cy + r * 0.5f, x + r * 0.4f, y - size * 0.2f, x, y);
        pin.Close();
        using (var p = Paints.Linear(new SKPoint(x - r, cy - r), new SKPoint(x + r, y), colour.Shade(0.12f), colour.Shade(-0.15f)))
            canvas.DrawPath(pin, p);
        using var dot = Paints.Fill(SKColors.White);
        canvas.DrawCircle(x, cy, r * 0.4f, dot);
    }

    static void Map(SKCanvas canvas, Rng rng, float w, float h)
    {
        using (var bg = Paints.Radial(new SKPoint(w * 0.5f, h * 0.45f), w * 0.8f, Colors.OffWhite, SKColor.Parse("#DCE6DE")))
            canvas.DrawRect(0, 0, w, h, bg);
        var sheet = new SKRect(w * 0.14f, h * 0.16f, w * 0.86f, h * 0.84f);
        float tilt = rng.Range(-4f, 4f);
        // This save holds the tilt and the inner one holds the clip. The clip is restored first,
        // so the folds and pins still turn with the sheet.
        canvas.Save();
        canvas.RotateDegrees(tilt, w / 2, h / 2);
        using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 45), h * 0.03f))
            canvas.DrawRect(sheet.Left + h * 0.015f, sheet.Top + h * 0.03f, sheet.Width, sheet.Height, shadow);
        using (var paper = Paints.Fill(SKColor.Parse("#EEF1E2"))) canvas.DrawRect(sheet, paper);
        canvas.Save();
        canvas.ClipRect(sheet);
        // Woods, a lake, a river and lanes.
        for (int i = 0; i < 9; i++)
        {
            using var wood = Paints.Soft(SKColor.Parse("#B9D3A4").Alpha(0.9f), h * 0.01f);
            canvas.DrawOval(rng.Range(sheet.Left, sheet.Right), rng.Range(sheet.Top, sheet.Bottom), w * rng.Range(0.04f, 0.1f), h * rng.Range(0.04f, 0.09f), wood);
        }
        using (var lake = Paints.Fill(SKColor.Parse("#A9CFE0")))
            canvas.DrawOval(rng.Range(sheet.Left + w * 0.1f, sheet.Right - w * 0.1f), rng.Range(sheet.Top + h * 0.1f, sheet.MidY), w * 0.07f, h * 0.05f, lake);
        using (var river = Paints.Stroke(SKColor.Parse("#8FC0D8"), h * 0.018f))
        {
            using var path = new SKPath();
            path.MoveTo(sheet.Left, sheet.Top + sheet.Height * rng.Range(0.2f, 0.8f));
            // One control point on the top edge and one on the bottom edge bend the river into an
            // S.
            path.CubicTo(sheet.Left + sheet.Width * 0.3f, sheet.Top, sheet.Left + sheet.Width * 0.6f, sheet.Bottom, sheet.Right, sheet.Top + sheet.Height * rng.Range(0.2f, 0.8f));
            canvas.DrawPath(path, river);
        }
        using (var lane = Paints.Stroke(SKColors.White, h * 0.014f))
        using (var laneEdge = Paints.Stroke(SKColor.Parse("#D9CFB6"), h * 0.02f))
        {
            for (int i = 0; i < 3; i++)
            {
                using var path = new SKPath();
                path.MoveTo(rng.Range(sheet.Left, sheet.Right), sheet.Top);
                path.QuadTo(rng.Range(sheet.Left, sheet.Right), sheet.MidY, rng.Range(sheet.Left, sheet.Right), sheet.Bottom);
                // The edge stroke is 0.02h wide and the white lane on top 0.014h, leaving a 0.003h
                // border on both sides.
                canvas.DrawPath(path, laneEdge);
                canvas.DrawPath(path, lane);
            }
        }
        // The trail: a dotted heather line joining the stops.
        var stops = new List<SKPoint>();
        // There must be at least two stops, because the spacing below divides by n - 1. Five stops
        // fall at 0.12, 0.31, 0.50, 0.69 and 0.88 of the sheet's width.
        int n = rng.Int(4, 7);
        for (int i = 0; i < n; i++)
            stops.Add(new SKPoint(sheet.Left + sheet.Width * (0.12f + 0.76f * i / (n - 1)), sheet.Top + sheet.Height * rng.Range(0.3f, 0.75f)));
        using (var trail = Paints.Stroke(Colors.Heather, h * 0.01f))
        {
            trail.PathEffect = SKPathEffect.CreateDash([h * 0.004f, h * 0.022f], 0);
            using var path = new SKPath();
            path.MoveTo(stops[0]);
            for (int i = 1; i < stops.Count; i++)
            {
                var a = stops[i - 1];
                var b = stops[i];
                // The control point is 0.06h above the higher stop, so the line arches upwards;
                // between stops at equal height it rises 0.03h.
                path.QuadTo(new SKPoint((a.X + b.X) / 2, Math.Min(a.Y, b.Y) - h * 0.06f), b);
            }
            canvas.DrawPath(path, trail);
        }
        canvas.Restore();
        // Folds: alternate light and shade across three panels.
        for (int i = 0; i < 3; i++)
        {
            var panel = new SKRect(sheet.Left + sheet.Width * i / 3, sheet.Top, sheet.Left + sheet.Width * (i + 1) / 3, sheet.Bottom);
            // The outer panels run from light to dark and the middle one from dark to light, so
            // dark meets dark at the first crease and light meets light at the second.
            using var fold = Paints.Linear(new SKPoint(panel.Left, 0), new SKPoint(panel.Right, 0),
                i % 2 == 0 ? SKColors.White.Alpha(0.12f) : new SKColor(0, 0, 0, 22), i % 2 == 0 ? new SKColor(0, 0, 0, 18) : SKColors.White.Alpha(0.1f));
            canvas.DrawRect(panel, fold);
        }
        foreach (var s in stops) Pin(canvas, s.X, s.Y, h * 0.09f, Colors.Heather);
        canvas.Restore();
    }

    static void Walkers(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion)
    {
        float horizon = h * 0.45f;
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, 5);
        Sky.Draw(canvas, w, horizon, mood, w * mood.SunX);
        Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f);
        var far = new Ridge(rng.Fork("far"), horizon - h * 0.05f, h * 0.12f, w * 1.7f, 5, 0.55f);
        var mid = new Ridge(rng.Fork("mid"), horizon + h * 0.05f, h * 0.08f, w * 1.4f);
        var near = new Ridge(rng.Fork("near"), h * 0.68f, h * 0.1f, w * 1.6f);
        var fields = rng.Fork("fields");
        Terrain.Hill(canvas, far, -w * 0.3f, w * 1.3f, h, mood, 0f);
        Terrain.Patchwork(canvas, mid, -w * 0.3f, w * 1.3f, h, mood, fields, 0.4f);
        Terrain.Hill(canvas, near, -w * 0.3f, w * 1.3f, h, mood, 0.95f);
        // The far end takes its height from the near ridge at 0.62w, so the path still starts at
        // the hill's outline when the seed changes its shape.
        Terrain.Path(canvas, w, w * 0.62f, near.At(w * 0.62f) + h * 0.01f, w * 0.4f, h, w * 0.35f, mood, w * 0.08f);
        float walk = motion.Time * 0.6f;
        for (int i = 0; i < 2; i++)
        {
            // The second walker is further up the path: at 0.80h instead of 0.86h, and 0.27h tall
            // instead of 0.32h.
            float x = w * (0.42f + i * 0.08f), y = h * (0.86f - i * 0.06f);
            float size = h * (0.32f - i * 0.05f);
            // The walk runs at 0.6 cycles a second. The half-cycle offset makes one walker rise
            // while the other sinks, by 1% of their size. Body, pack and stick all add step, so
            // they move together.
            float step = MathF.Sin((walk + i * 0.5f) * MathF.Tau) * size * 0.01f;
            Props.Person(canvas, rng, x, y + step, size, mood);
            using var pack = Paints.Fill(rng.Pick([Colors.Heather, SKColor.Parse("#E0A526"), SKColor.Parse("#2F4D7A")]));
            canvas.DrawRoundRect(x - size * 0.1f, y - size * 0.8f + step, size * 0.2f, size * 0.26f, size * 0.05f, size * 0.05f, pack);
            using var stick = Paints.Stroke(SKColor.Parse("#6B5440"), size * 0.02f);
            canvas.DrawLine(x + size * 0.15f, y - size * 0.55f + step, x + size * 0.25f, y + step, stick);
        }
        Terrain.Tufts(canvas, rng.Fork("tufts"), 0, w, h * 0.75f, h, mood, 80);
        Vignette(canvas, w, h, 0.16f);
    }

    static void Vista(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion)
    {
        float horizon = h * 0.4f;
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, 5);
        Sky.Draw(canvas, w, horizon, mood, w * mood.SunX);
        Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f);
        var far = new Ridge(rng.Fork("far"), horizon - h * 0.03f, h * 0.1f, w * 1.8f, 5, 0.55f);
        var valley = new Ridge(rng.Fork("valley"), horizon + h * 0.1f, h * 0.06f, w * 1.5f);
        var fields = rng.Fork("fields");
        Terrain.Hill(canvas, far, -w * 0.3f, w * 1.3f, h, mood, 0f);
        Terrain.Patchwork(canvas, valley, -w * 0.3f, w * 1.3f, h, mood, fields, 0.45f);
        // The village: a cluster of small roofs around the spire.
        float vx = w * rng.Range(0.4f, 0.6f), vy = horizon + h * 0.24f;
        Buildings.Spire(canvas, vx, vy, h * 0.16f, mood);
        for (int i = 0; i < 16; i++)
        {
            float x = vx + rng.Range(-0.16f, 0.16f) * w, y = vy + rng.Range(-0.02f, 0.05f) * h;
            float s = h * rng.Range(0.02f, 0.03f);
            using var wall = Paints.Fill(rng.Pick(Colors.Facades));
            // s is half the wall's width and all its height. The roof overhangs by 0.1s and peaks
            // 0.7s above the wall, so with s = 20 the wall is 40 wide and the house 34 tall.
            canvas.DrawRect(x - s, y - s, s * 2, s, wall);
            using var roof = new SKPath();
            roof.MoveTo(x - s * 1.1f, y - s);
            roof.LineTo(x, y - s * 1.7f);
            roof.LineTo(x + s * 1.1f, y - s);
            roof.Close();
            using var rp = Paints.Fill(rng.Chance(0.6f) ? Buildings.Slate : SKColor.Parse("#A4583E"));
            canvas.DrawPath(roof, rp);
        }
        // The sine takes radians, so one bob lasts about 3.1 seconds. Its 0.008h swing stays
        // within the 0.01h by which the pin's offset exceeds the height given to the spire.
        float bob = MathF.Sin(motion.Time * 2f) * h * 0.008f;
        Pin(canvas, vx + w * 0.04f, vy - h * 0.17f + bob, h * 0.12f, Colors.Heather);
        var near = new Ridge(rng.Fork("near"), h * 0.8f, h * 0.08f, w * 1.5f);
        Terrain.Hill(canvas, near, -w * 0.3f, w * 1.3f, h, mood, 1f);
        Trees.Broadleaf(canvas, rng, w * 0.1f, h * 0.92f, h * 0.45f, mood);
        Terrain.Tufts(canvas, rng.Fork("tufts"), 0, w, h * 0.8f, h, mood, 70);
        Vignette(canvas, w, h, 0.16f);
    }

    /// <summary>A visitor in headphones looking at a sculpture, the way the narration is meant to be heard.</summary>
    static void Listen(SKCanvas canvas, Rng rng, float w, float h, ulong seed, Motion motion)
    {
        // The word park rules out a town square and the detail zoom. The scene paints its own
        // vignette, so none is added here and the visitor, painted later, is not darkened by it.
        new SculptureScene().Draw(canvas, w, h, seed, "park", motion);
        var mood = Mood.Midday;
        // The feet are at 1.02h, just out of the frame, and the side is either 0.22w or 0.78w,
        // which leaves the piece in the middle in view.
        float x = w * (rng.Chance(0.5f) ? 0.22f : 0.78f), y = h * 1.02f, size = h * 0.62f;
        Props.Person(canvas, rng, x, y, size, mood);
        using var band = Paints.Stroke(SKColor.Parse("#2B3135"), size * 0.025f);
        // Draws the upper half of the oval. Its ends, at 0.91 of the visitor's size, are covered
        // by the cups, which span 0.85 to 0.93.
        canvas.DrawArc(new SKRect(x - size * 0.11f, y - size * 1.02f, x + size * 0.11f, y - size * 0.8f), 180, 180, false, band);
        using var cup = Paints.Fill(Colors.Heather);
        canvas.DrawRoundRect(x - size * 0.13f, y - size * 0.93f, size * 0.05f, size * 0.08f, size * 0.02f, size * 0.02f, cup);
        canvas.DrawRoundRect(x + size * 0.08f, y - size * 0.93f, size * 0.05f, size * 0.08f, size * 0.02f, size * 0.02f, cup);
        // Sound waves rising from the piece: three soft arcs.
        using var wave = Paints.Stroke(SKColors.White.Alpha(0.7f), h * 0.006f);
        for (int i = 1; i <= 3; i++)
        {
            // The radii are 0.05h, 0.10h and 0.15h and swing by 0.005h, so the arcs cannot touch.
            // Adding i to the angle keeps them out of step.
            float r = h * 0.05f * i + MathF.Sin(motion.Time * 2 + i) * h * 0.005f;
            canvas.DrawArc(new SKRect(w / 2 - r, h * 0.2f - r, w / 2 + r, h * 0.2f + r), 200, 140, false, wave);
        }
    }
}
