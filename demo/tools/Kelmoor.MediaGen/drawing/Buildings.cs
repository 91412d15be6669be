/*
 * Paints buildings with SkiaSharp from back to front, so later shapes cover the edges of earlier
 * ones. Terrace chooses widths, heights and colours and calls Front for each building; Front draws
 * roof, wall and upper windows, then hands the ground floor to PubFront, ShopFront or a plain door
 * and window. Spire and Village stand apart and serve distant views. Sizes are fractions of a
 * storey, a window or door width, or a total height, so the drawings scale as a whole. The
 * caller's Rng is passed down, so the choices depend on the order of the draws.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>
/// The kind sets the width range in Terrace and the ground floor in Front.
/// </summary>
public enum Frontage { House, Pub, Shop, Cafe }

/// <summary>Terraced house fronts, a pub, shop fronts and a church spire, drawn flat-on like a painted street.</summary>
public static class Buildings
{
    /// <summary>
    /// Used for plain houses; pubs and shops derive the door colour from their own paint.
    /// </summary>
    static readonly SKColor[] Doors =
    [
        Colors.Heather, Colors.Moss, SKColor.Parse("#2F4D7A"), SKColor.Parse("#E0A526"), SKColor.Parse("#7A2E3A"),
        SKColor.Parse("#1D2321"),
    ];

    public static readonly SKColor Slate = SKColor.Parse("#4F5860");

    /// <summary>A row of fronts from x0 to x1 standing on groundY; returns each front's rectangle and kind.</summary>
    /// <summary>Grey and buff stone for mill buildings and yards.</summary>
    public static readonly SKColor[] StoneFacades =
    [
        SKColor.Parse("#C9BFAE"), SKColor.Parse("#B8AD99"), SKColor.Parse("#D6CCBA"), SKColor.Parse("#A89F8F"),
    ];

    /// <summary>
    /// Adds fronts from the left until x reaches x1. The last one is not cut off, so the row can
    /// end beyond x1: with storey 100 and widths 200, 180 and 190, a row from 0 to 400 ends at 570.
    /// Entries of kinds apply by position and further fronts are houses. The storey must be above
    /// zero, because x advances by a multiple of it.
    /// </summary>
    public static List<(SKRect Rect, Frontage Kind)> Terrace(SKCanvas canvas, Rng rng, float x0, float x1, float groundY, float storey, Mood mood,
        IReadOnlyList<Frontage>? kinds = null, SKColor[]? palette = null)
    {
        palette ??= Colors.Facades;
        var fronts = new List<(SKRect, Frontage)>();
        float x = x0;
        int i = 0;
        SKColor last = SKColors.Transparent;
        while (x < x1)
        {
            var kind = kinds != null && i < kinds.Count ? kinds[i] : Frontage.House;
            float w = storey * (kind == Frontage.House ? rng.Range(1.5f, 2.3f) : rng.Range(2.3f, 3.0f));
            int floors = rng.Chance(0.25f) ? 3 : 2;
            var colour = rng.Pick(palette);
            // Picks again once, which makes equal neighbours rarer but still possible. A single
            // retry also ends when the palette has only one colour.
            if (colour == last) colour = rng.Pick(palette);
            last = colour;
            if (kind == Frontage.Pub) colour = rng.Pick([Colors.Moss, SKColor.Parse("#22313A"), SKColor.Parse("#6E2430")]);
            // Y grows downwards, so the top is groundY minus the floors: ground 600, storey 100
            // and two floors give 400. This is the wall alone; roof, chimney and pub sign reach
            // outside it.
            var rect = new SKRect(x, groundY - storey * floors, x + w, groundY);
            Front(canvas, rng, rect, floors, storey, colour.Jitter(rng, 0.04f), kind, mood);
            fronts.Add((rect, kind));
            x += w;
            i++;
        }
        return fronts;
    }

    /// <summary>
    /// Expects r to be floors times storey high, since the windows and the ground floor are
    /// measured upwards from r.Bottom while the roof sits on r.Top.
    /// </summary>
    public static void Front(SKCanvas canvas, Rng rng, SKRect r, int floors, float storey, SKColor colour, Frontage kind, Mood mood)
    {
        float side = mood.LightSide;
        // Roof and chimneys first so the facade's top edge overlaps them cleanly.
        float roofH = storey * rng.Range(0.35f, 0.5f);
        using (var roof = new SKPath())
        {
            // The roof is a trapezium that overhangs the wall slightly and narrows to the ridge.
            // With storey 100 and a wall from 0 to 200, the eaves run from -3 to 203 and the ridge
            // from 12 to 188.
            roof.MoveTo(r.Left - storey * 0.03f, r.Top);
            roof.LineTo(r.Left + storey * 0.12f, r.Top - roofH);
            roof.LineTo(r.Right - storey * 0.12f, r.Top - roofH);
            roof.LineTo(r.Right + storey * 0.03f, r.Top);
            roof.Close();
            using var p = Paints.Vertical(r.Top - roofH, r.Top, Colors.Lerp(Slate, mood.SkyTop, 0.25f), Slate.Shade(-0.2f));
            canvas.DrawPath(roof, p);
        }
        if (rng.Chance(0.8f))
        {
            float cxp = rng.Chance(0.5f) ? r.Left + storey * 0.3f : r.Right - storey * 0.5f;
            var brick = Colors.Lerp(SKColor.Parse("#A1644A"), colour, 0.3f);
            using var stack = Paints.Fill(brick);
            // The stack starts above the ridge and ends partway down the slope, so no gap shows at
            // its foot. With storey 100, a roof 40 high and r.Top at 400, it runs from 332 to 382
            // while the roof spans 360 to 400.
            canvas.DrawRect(cxp, r.Top - roofH - storey * 0.28f, storey * 0.22f, storey * 0.3f + roofH * 0.5f, stack);
            using var pot = Paints.Fill(SKColor.Parse("#B5643C"));
            // The pots differ in height but both end 0.27 storey above the ridge, just below the
            // top of the stack, so they appear to stand in it.
            canvas.DrawRect(cxp + storey * 0.03f, r.Top - roofH - storey * 0.36f, storey * 0.06f, storey * 0.09f, pot);
            canvas.DrawRect(cxp + storey * 0.13f, r.Top - roofH - storey * 0.34f, storey * 0.06f, storey * 0.07f, pot);
        }

        // A positive LightSide puts the lighter end of the gradient on the left; other values put
        // it on the right.
        using (var wall = Paints.Linear(new SKPoint(side > 0 ? r.Left : r.Right, r.Top), new SKPoint(side > 0 ? r.Right : r.Left, r.Bottom),
                   Colors.Lerp(colour, mood.Light, 0.18f), colour.Shade(-0.08f)))
            canvas.DrawRect(r, wall);
        // A shadow below the roof edge that fades out within 0.18 of a storey.
        using (var eaves = Paints.Vertical(r.Top, r.Top + storey * 0.18f, new SKColor(0, 0, 0, 60), new SKColor(0, 0, 0, 0)))
            canvas.DrawRect(r.Left, r.Top, r.Width, storey * 0.18f, eaves);
        // Only the right edge gets a line, because in a terrace it is also the left edge of the
        // next front.
        using (var party = Paints.Stroke(colour.Shade(-0.25f).Alpha(0.6f), Math.Max(1, storey * 0.015f)))
            canvas.DrawLine(r.Right, r.Top, r.Right, r.Bottom, party);

        // Upper floors: sash windows.
        int cols = Math.Max(2, (int)(r.Width / (storey * 0.85f)));
        float winW = storey * 0.36f, winH = storey * 0.5f;
        // Starts at 1 because the ground floor is drawn separately below. There is about one
        // window per 0.85 storey of width, and at least two: with storey 100, a width of 200 gives
        // 2 and 300 gives 3.
        for (int f = 1; f < floors; f++)
        {
            // Each window begins a quarter storey below the top of its floor. With the bottom at
            // 600 and storey 100, floor 1 spans 400 to 500 and its windows 425 to 475.
            float fy = r.Bottom - storey * (f + 1) + storey * 0.25f;
            for (int c = 0; c < cols; c++)
            {
                // Centres each window in an equal share of the width: two columns across 200 are
                // centred at 50 and 150.
                float wx = r.Left + (c + 0.5f) * r.Width / cols - winW / 2;
                // Passing the generator asks for a flower box and passing null leaves it out.
                Window(canvas, new SKRect(wx, fy, wx + winW, fy + winH), mood, rng.Chance(0.35f) ? rng : null);
            }
        }

        var ground = new SKRect(r.Left, r.Bottom - storey, r.Right, r.Bottom);
        switch (kind)
        {
            case Frontage.Pub: PubFront(canvas, rng, ground, storey, colour, mood); break;
            case Frontage.Shop:
            case Frontage.Cafe: ShopFront(canvas, rng, ground, storey, colour, mood, kind == Frontage.Cafe); break;
            default:
                // The door stands a fifth of the width in from one side, and the window takes the
                // other. With a width of 200 and storey 100, a door at 40 to 70 puts the window at
                // about 113 to 160.
                float doorX = rng.Chance(0.5f) ? ground.Left + ground.Width * 0.2f : ground.Right - ground.Width * 0.2f - storey * 0.3f;
                Door(canvas, new SKRect(doorX, ground.Bottom - storey * 0.72f, doorX + storey * 0.3f, ground.Bottom), rng.Pick(Doors), mood);
                float wx2 = doorX < ground.MidX ? ground.Right - ground.Width * 0.2f - winW * 1.3f : ground.Left + ground.Width * 0.2f;
                Window(canvas, new SKRect(wx2, ground.Top + storey * 0.22f, wx2 + winW * 1.3f, ground.Top + storey * 0.22f + winH), mood, rng.Chance(0.5f) ? rng : null);
                break;
        }
    }

    /// <summary>
    /// The rectangle w is the glass. The frame, sill and flower box lie outside it, down to 0.26 of
    /// its width below, so callers must leave that room.
    /// </summary>
    public static void Window(SKCanvas canvas, SKRect w, Mood mood, Rng? flowers)
    {
        float u = w.Width;
        // The frame is one larger filled rectangle; the glass painted over it leaves only the rim
        // visible.
        using (var frame = Paints.Fill(SKColor.Parse("#F7F5EE")))
            canvas.DrawRect(SKRect.Inflate(w, u * 0.08f, u * 0.08f), frame);
        using (var glass = Paints.Vertical(w.Top, w.Bottom, Colors.Lerp(mood.SkyHorizon, SKColors.White, 0.3f), Colors.Lerp(mood.SkyTop, SKColor.Parse("#2B3A44"), 0.55f)))
            canvas.DrawRect(w, glass);
        using (var sheen = new SKPath())
        {
            // All four corners lie on the left or top edge of the glass, so the slanted reflection
            // stays inside without clipping.
            sheen.MoveTo(w.Left, w.Top + w.Height * 0.55f);
            sheen.LineTo(w.Left + w.Width * 0.45f, w.Top);
            sheen.LineTo(w.Left + w.Width * 0.7f, w.Top);
            sheen.LineTo(w.Left, w.Top + w.Height * 0.9f);
            sheen.Close();
            using var p = Paints.Fill(SKColors.White.Alpha(0.18f));
            canvas.DrawPath(sheen, p);
        }
        using (var bars = Paints.Stroke(SKColor.Parse("#F7F5EE"), u * 0.06f, SKStrokeCap.Butt))
        {
            // Drawn after glass and sheen so the bars stay solid. Butt caps end them at the edge
            // of the glass.
            canvas.DrawLine(w.Left, w.MidY, w.Right, w.MidY, bars);
            canvas.DrawLine(w.MidX, w.Top, w.MidX, w.Bottom, bars);
        }
        using (var sill = Paints.Fill(SKColor.Parse("#E9E4D8")))
            canvas.DrawRect(w.Left - u * 0.15f, w.Bottom + u * 0.06f, w.Width + u * 0.3f, u * 0.08f, sill);
        if (flowers == null) return;
        using (var box = Paints.Fill(SKColor.Parse("#6B4A34")))
            canvas.DrawRect(w.Left - u * 0.05f, w.Bottom + u * 0.12f, w.Width + u * 0.1f, u * 0.14f, box);
        // Blooms begin at the upper edge of the box and rise from there, hiding the join with the
        // sill.
        Blooms(canvas, flowers, w.Left, w.Right, w.Bottom + u * 0.12f, u * 0.09f, 9);
    }

    /// <summary>
    /// Scatters count leaves and then count flowers over them. Centres lie between x0 and x1 and
    /// rise from y, which is the lowest line for them. With r = 10 the leaves have radius 11, and
    /// the flowers have radius 5 to 8 and rise up to 16. A count of zero draws nothing.
    /// </summary>
    public static void Blooms(SKCanvas canvas, Rng rng, float x0, float x1, float y, float r, int count)
    {
        using var leaf = Paints.Fill(SKColor.Parse("#4E7F3F"));
        for (int i = 0; i < count; i++)
            canvas.DrawCircle(rng.Range(x0, x1), y - rng.Range(0, r), r * 1.1f, leaf);
        SKColor[] petals = [Colors.Heather, SKColor.Parse("#F2C14E"), SKColor.Parse("#F4EBDD"), SKColor.Parse("#D97B93"), SKColor.Parse("#8E5A9A")];
        for (int i = 0; i < count; i++)
        {
            using var p = Paints.Fill(rng.Pick(petals));
            canvas.DrawCircle(rng.Range(x0, x1), y - rng.Range(0, r * 1.6f), r * rng.Range(0.5f, 0.8f), p);
        }
    }

    /// <summary>
    /// The rectangle d is the door leaf alone. The surround and fanlight add half its width above,
    /// so callers keep that space free: with storey 100, a house door 72 high and 30 wide reaches
    /// 87 in all.
    /// </summary>
    public static void Door(SKCanvas canvas, SKRect d, SKColor colour, Mood mood)
    {
        float u = d.Width;
        using (var surround = Paints.Fill(SKColor.Parse("#F1EDE3")))
            canvas.DrawRect(d.Left - u * 0.12f, d.Top - u * 0.5f, d.Width + u * 0.24f, d.Height + u * 0.5f, surround);
        // The oval is centred on the top edge of the door. Starting at 180 degrees and sweeping
        // 180 clockwise draws its upper half, which gives the arched fanlight.
        using (var fan = Paints.Vertical(d.Top - u * 0.45f, d.Top, Colors.Lerp(mood.SkyHorizon, SKColors.White, 0.2f), Colors.Lerp(mood.SkyTop, SKColor.Parse("#2B3A44"), 0.5f)))
            canvas.DrawArc(new SKRect(d.Left, d.Top - u * 0.45f, d.Right, d.Top + u * 0.45f), 180, 180, true, fan);
        using (var door = Paints.Vertical(d.Top, d.Bottom, colour.Shade(0.08f), colour.Shade(-0.12f)))
            canvas.DrawRect(d, door);
        using (var panel = Paints.Stroke(colour.Shade(-0.3f).Alpha(0.6f), u * 0.04f))
        {
            canvas.DrawRect(d.Left + u * 0.15f, d.Top + d.Height * 0.08f, u * 0.7f, d.Height * 0.35f, panel);
            canvas.DrawRect(d.Left + u * 0.15f, d.Top + d.Height * 0.52f, u * 0.7f, d.Height * 0.38f, panel);
        }
        using (var knob = Paints.Fill(SKColor.Parse("#D9B45A")))
            canvas.DrawCircle(d.Right - u * 0.18f, d.MidY, u * 0.05f, knob);
        // Overlaps the foot of the door and reaches a little below it, so the door does not seem
        // to float.
        using (var step = Paints.Fill(SKColor.Parse("#CFC8BA")))
            canvas.DrawRect(d.Left - u * 0.15f, d.Bottom - u * 0.08f, d.Width + u * 0.3f, u * 0.1f, step);
    }

    /// <summary>
    /// Fits a fascia, a central door and two windows into the ground storey g, then adds the sign
    /// and baskets over them.
    /// </summary>
    static void PubFront(SKCanvas canvas, Rng rng, SKRect g, float storey, SKColor colour, Mood mood)
    {
        var gold = SKColor.Parse("#D8B464");
        float fasciaH = storey * 0.2f;
        using (var fascia = Paints.Fill(colour.Shade(-0.15f)))
            canvas.DrawRect(g.Left, g.Top, g.Width, fasciaH, fascia);
        using (var trim = Paints.Stroke(gold, Math.Max(1.5f, storey * 0.015f)))
        {
            canvas.DrawRect(g.Left + storey * 0.08f, g.Top + fasciaH * 0.22f, g.Width - storey * 0.16f, fasciaH * 0.56f, trim);
            canvas.DrawLine(g.Left, g.Top + fasciaH, g.Right, g.Top + fasciaH, trim);
        }
        float doorW = storey * 0.32f;
        float doorX = g.MidX - doorW / 2;
        for (int s = -1; s <= 1; s += 2)
        {
            // The first pass makes the left window and the second the right, with equal gaps to
            // the door and the outer edge. For a front from 0 to 240 and storey 100, the door
            // spans 104 to 136 and the windows 12 to 92 and 148 to 228.
            float wx0 = s < 0 ? g.Left + storey * 0.12f : doorX + doorW + storey * 0.12f;
            float wx1 = s < 0 ? doorX - storey * 0.12f : g.Right - storey * 0.12f;
            var win = new SKRect(wx0, g.Top + fasciaH + storey * 0.1f, wx1, g.Bottom - storey * 0.2f);
            using (var glow = Paints.Vertical(win.Top, win.Bottom, SKColor.Parse("#F3D9A0"), SKColor.Parse("#B9803F")))
                canvas.DrawRect(win, glow);
            using var panes = Paints.Stroke(colour.Shade(-0.2f), Math.Max(1, storey * 0.02f), SKStrokeCap.Butt);
            // Four panes need five lines, both edges included. The extra half unit keeps the last
            // line when repeated adding overshoots the edge slightly; the rows below work the same
            // way.
            for (float px = win.Left; px <= win.Right + 0.5f; px += win.Width / 4) canvas.DrawLine(px, win.Top, px, win.Bottom, panes);
            for (float py = win.Top; py <= win.Bottom + 0.5f; py += win.Height / 3) canvas.DrawLine(win.Left, py, win.Right, py, panes);
            using var sill = Paints.Fill(colour.Shade(-0.25f));
            // Fills exactly the 0.2 storey left between the window and the ground.
            canvas.DrawRect(win.Left, win.Bottom, win.Width, storey * 0.2f, sill);
        }
        Door(canvas, new SKRect(doorX, g.Bottom - storey * 0.68f, doorX + doorW, g.Bottom), colour.Shade(-0.3f), mood);
        // Hanging sign on a bracket: a plain board with a painted harp-like emblem, no lettering.
        float bx = rng.Chance(0.5f) ? g.Left + storey * 0.1f : g.Right - storey * 0.1f;
        float by = g.Top - storey * 0.35f;
        // Points away from the middle of the front, so the board hangs beyond the side wall. With
        // the left edge at 100 and storey 100, the bracket runs from 110 to 60 and the board from
        // 42 to 78.
        float dir = bx < g.MidX ? -1 : 1;
        using (var bracket = Paints.Stroke(SKColor.Parse("#2A2A2A"), storey * 0.02f))
            canvas.DrawLine(bx, by, bx + dir * storey * 0.5f, by, bracket);
        var board = new SKRect(bx + dir * storey * 0.5f - storey * 0.18f, by + storey * 0.04f, bx + dir * storey * 0.5f + storey * 0.18f, by + storey * 0.46f);
        using (var bp = Paints.Fill(colour.Shade(-0.1f))) canvas.DrawRoundRect(board, storey * 0.03f, storey * 0.03f, bp);
        using (var bt = Paints.Stroke(gold, storey * 0.015f)) canvas.DrawRoundRect(SKRect.Inflate(board, -storey * 0.03f, -storey * 0.03f), storey * 0.02f, storey * 0.02f, bt);
        using (var emblem = Paints.Fill(gold)) canvas.DrawCircle(board.MidX, board.MidY, storey * 0.07f, emblem);
        // Hanging baskets either side of the door.
        for (int s = -1; s <= 1; s += 2)
        {
            float hx = g.MidX + s * storey * 0.6f, hy = g.Top + fasciaH + storey * 0.05f;
            Blooms(canvas, rng, hx - storey * 0.12f, hx + storey * 0.12f, hy + storey * 0.1f, storey * 0.045f, 10);
        }
    }

    /// <summary>
    /// Serves shops and cafés alike; the cafe flag changes only the goods in the window.
    /// </summary>
    static void ShopFront(SKCanvas canvas, Rng rng, SKRect g, float storey, SKColor colour, Mood mood, bool cafe)
    {
        var paint = rng.Pick([Colors.Moss, SKColor.Parse("#2F4D7A"), SKColor.Parse("#7A2E3A"), SKColor.Parse("#3D6B5C")]);
        float fasciaH = storey * 0.18f;
        using (var fascia = Paints.Fill(paint))
            canvas.DrawRect(g.Left, g.Top, g.Width, fasciaH, fascia);
        using (var trim = Paints.Stroke(SKColor.Parse("#E8D9B0"), Math.Max(1.2f, storey * 0.012f)))
            canvas.DrawRect(g.Left + storey * 0.1f, g.Top + fasciaH * 0.25f, g.Width - storey * 0.2f, fasciaH * 0.5f, trim);
        // Striped awning.
        var stripe = rng.Pick([Colors.Heather, SKColor.Parse("#3D8C7A"), SKColor.Parse("#2F4D7A"), SKColor.Parse("#E0A526")]);
        float awTop = g.Top + fasciaH, awBot = awTop + storey * 0.28f;
        // Aims at stripes 0.16 storey wide, with at least six. A width of 250 and storey 100 gives
        // 15, which are then stretched evenly to fill the front.
        int stripes = Math.Max(6, (int)(g.Width / (storey * 0.16f)));
        for (int i = 0; i < stripes; i++)
        {
            float sx0 = g.Left + i * g.Width / stripes, sx1 = g.Left + (i + 1) * g.Width / stripes;
            using var path = new SKPath();
            path.MoveTo(sx0, awTop);
            path.LineTo(sx1, awTop);
            path.LineTo(sx1 + storey * 0.02f, awBot);
            // Adds a half circle hanging below the stripe. The sweep runs from the right end
            // through the bottom to the left, continuing from the point just drawn; its diameter
            // is the stripe width, so neighbouring scallops meet.
            path.ArcTo(new SKRect(sx0 + storey * 0.02f, awBot - (sx1 - sx0) / 2, sx1 + storey * 0.02f, awBot + (sx1 - sx0) / 2), 0, 180, false);
            path.Close();
            using var p = Paints.Fill(i % 2 == 0 ? stripe : SKColor.Parse("#F6F1E6"));
            canvas.DrawPath(path, p);
        }
        using (var under = Paints.Vertical(awBot, awBot + storey * 0.1f, new SKColor(0, 0, 0, 50), new SKColor(0, 0, 0, 0)))
            canvas.DrawRect(g.Left, awBot, g.Width, storey * 0.1f, under);
        float doorW = storey * 0.32f;
        bool doorLeft = rng.Chance(0.5f);
        float doorX = doorLeft ? g.Left + storey * 0.1f : g.Right - storey * 0.1f - doorW;
        // The window takes the width that the door leaves. For a front from 0 to 250 and storey
        // 100, a left door at 10 to 42 gives a window from 50 to 240, and a right door at 208 to
        // 240 gives one from 10 to 200.
        var win = new SKRect(doorLeft ? doorX + doorW + storey * 0.08f : g.Left + storey * 0.1f, awBot + storey * 0.02f,
            doorLeft ? g.Right - storey * 0.1f : doorX - storey * 0.08f, g.Bottom - storey * 0.14f);
        using (var glass = Paints.Vertical(win.Top, win.Bottom, SKColor.Parse("#F4E6C6"), SKColor.Parse("#C9A878")))
            canvas.DrawRect(win, glass);
        // Display: shelves of jars, loaves or cups.
        using (var shelf = Paints.Fill(SKColor.Parse("#8A6A4A")))
        {
            for (int s = 1; s <= 2; s++)
            {
                // The shelves sit at one third and two thirds of the window height, and sy is the
                // top edge on which the goods stand.
                float sy = win.Top + win.Height * s / 3f;
                canvas.DrawRect(win.Left, sy, win.Width, storey * 0.02f, shelf);
                // One item per 0.12 storey, rounded down: a window 190 wide with storey 100 holds
                // 15. A very narrow window gets none, and the loop with its division by items is
                // not entered.
                int items = (int)(win.Width / (storey * 0.12f));
                for (int k = 0; k < items; k++)
                {
                    float ix = win.Left + (k + 0.5f) * win.Width / items;
                    var c = rng.Pick(cafe ? new[] { SKColor.Parse("#F6F1E6"), SKColor.Parse("#B8733E"), SKColor.Parse("#E8C07D") } : Colors.Festive);
                    using var ip = Paints.Fill(c);
                    // Both shapes end exactly at sy: the oval's centre lies one radius above the
                    // shelf, and the jar's height equals its offset.
                    if (cafe) canvas.DrawOval(ix, sy - storey * 0.04f, storey * 0.05f, storey * 0.04f, ip);
                    else canvas.DrawRoundRect(ix - storey * 0.035f, sy - storey * 0.11f, storey * 0.07f, storey * 0.11f, storey * 0.015f, storey * 0.015f, ip);
                }
            }
        }
        // Painted over the goods so that they appear to be behind the glass.
        using (var sheen = Paints.Linear(new SKPoint(win.Left, win.Top), new SKPoint(win.Right, win.Bottom), SKColors.White.Alpha(0.25f), SKColors.White.Alpha(0f), SKColors.White.Alpha(0.12f)))
            canvas.DrawRect(win, sheen);
        using (var frame = Paints.Stroke(paint, Math.Max(1.5f, storey * 0.03f), SKStrokeCap.Butt))
            canvas.DrawRect(win, frame);
        // Reaches from the window to the ground, so its height follows from where the window ends.
        using (var stall = Paints.Fill(paint.Shade(-0.1f)))
            canvas.DrawRect(win.Left - storey * 0.03f, win.Bottom, win.Width + storey * 0.06f, g.Bottom - win.Bottom, stall);
        Door(canvas, new SKRect(doorX, g.Bottom - storey * 0.66f, doorX + doorW, g.Bottom), paint, mood);
    }

    /// <summary>A stone church tower with a slate spire, standing on <paramref name="baseY"/>.</summary>
    public static void Spire(SKCanvas canvas, float cx, float baseY, float height, Mood mood)
    {
        // The tower takes the lower half of the height and the spire the upper half, with the
        // cross rising 5 percent above. For a height of 200 the tower is 32 wide and 100 tall, and
        // the cross ends 210 above baseY.
        float tw = height * 0.16f;
        float towerTop = baseY - height * 0.5f;
        var stone = Colors.Lerp(SKColor.Parse("#B9B2A4"), mood.Haze, 0.25f);
        float side = mood.LightSide;
        // Both points have y 0, so the shading runs purely sideways, with the light end on the
        // left for a positive LightSide, as in Front.
        using (var tower = Paints.Linear(new SKPoint(cx - side * tw / 2, 0), new SKPoint(cx + side * tw / 2, 0), Colors.Lerp(stone, mood.Light, 0.2f), stone.Shade(-0.18f)))
            canvas.DrawRect(cx - tw / 2, towerTop, tw, baseY - towerTop, tower);
        using (var louvre = Paints.Fill(SKColor.Parse("#3A3F44")))
        {
            canvas.DrawRoundRect(cx - tw * 0.15f, towerTop + height * 0.05f, tw * 0.3f, height * 0.09f, tw * 0.15f, tw * 0.15f, louvre);
            canvas.DrawCircle(cx, towerTop + height * 0.22f, tw * 0.12f, louvre);
        }
        using (var spire = new SKPath())
        {
            spire.MoveTo(cx - tw * 0.56f, towerTop);
            spire.LineTo(cx, baseY - height);
            spire.LineTo(cx + tw * 0.56f, towerTop);
            spire.Close();
            using var p = Paints.Linear(new SKPoint(cx - side * tw / 2, 0), new SKPoint(cx + side * tw / 2, 0), Colors.Lerp(Slate, mood.SkyTop, 0.3f), Slate.Shade(-0.25f));
            canvas.DrawPath(spire, p);
        }
        // Slightly wider than the foot of the spire and drawn after it, so it covers the join
        // between slate and stone.
        using (var parapet = Paints.Fill(stone.Shade(0.08f)))
            canvas.DrawRect(cx - tw * 0.58f, towerTop - height * 0.015f, tw * 1.16f, height * 0.03f, parapet);
        using var cross = Paints.Stroke(SKColor.Parse("#C9A85A"), Math.Max(1, height * 0.008f));
        canvas.DrawLine(cx, baseY - height, cx, baseY - height * 1.05f, cross);
        canvas.DrawLine(cx - height * 0.012f, baseY - height * 1.035f, cx + height * 0.012f, baseY - height * 1.035f, cross);
    }

    /// <summary>A town seen from afar: a cluster of small fronts and roofs around the spire.</summary>
    public static void Village(SKCanvas canvas, Rng rng, float cx, float cy, float spread, float h, Mood mood, int houses = 18)
    {
        // Drawn first so that houses can stand in front of its foot. The h is a scale for the
        // whole scene and not a house height: with h = 1000 the spire is 160 high and the houses
        // are 36 to 56 wide.
        Spire(canvas, cx, cy, h * 0.16f, mood);
        // Sorted by y so that lower, nearer houses cover those behind. Sorting reads the whole
        // sequence first, so all positions are drawn from rng before the first house takes its
        // size and colours.
        var spots = Enumerable.Range(0, houses).Select(_ => (x: cx + rng.Range(-1f, 1f) * spread, y: cy + rng.Range(-0.02f, 0.05f) * h)).OrderBy(p => p.y);
        foreach (var (x, y) in spots)
        {
            // Half the width of the house and also the height of its wall; the ridge lies at 1.7
            // times this value above y.
            float s = h * rng.Range(0.018f, 0.028f);
            using var wall = Paints.Fill(Colors.Lerp(rng.Pick(Colors.Facades), mood.Haze, 0.25f));
            canvas.DrawRect(x - s, y - s, s * 2, s, wall);
            using var roof = new SKPath();
            roof.MoveTo(x - s * 1.1f, y - s);
            roof.LineTo(x, y - s * 1.7f);
            roof.LineTo(x + s * 1.1f, y - s);
            roof.Close();
            using var rp = Paints.Fill(Colors.Lerp(rng.Chance(0.6f) ? Slate : SKColor.Parse("#A4583E"), mood.Haze, 0.2f));
            canvas.DrawPath(roof, rp);
            using var win = Paints.Fill(SKColor.Parse("#3A4650").Alpha(0.7f));
            canvas.DrawRect(x - s * 0.5f, y - s * 0.7f, s * 0.3f, s * 0.3f, win);
            canvas.DrawRect(x + s * 0.2f, y - s * 0.7f, s * 0.3f, s * 0.3f, win);
        }
    }
}
