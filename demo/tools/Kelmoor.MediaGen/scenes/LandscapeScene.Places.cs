/*
 * Paints the canal, harbour, bridge and garden scenes, which LandscapeScene.Draw calls and then
 * returns from, so each must paint its picture from the sky down to the closing vignette. Each
 * starts with Backdrop, builds a Perspective on the same horizon, and draws its ground, water and
 * structures inside one Layer callback. Things are placed in world units, with x across, z ahead
 * and y up, and helpers such as Narrowboat, Warehouses and Sundial take that Perspective so they
 * share one view. Nothing sorts by depth: what is drawn later covers what was drawn earlier.
 * Random picks come from named forks of the scene's Rng, and an extra pick shifts the later ones
 * from the same fork.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Places built in perspective: the canal, the harbour, the river bridge and the walled garden.</summary>
public sealed partial class LandscapeScene
{
    static readonly SKColor Coping = SKColor.Parse("#BDB5A6");
    static readonly SKColor Brick = SKColor.Parse("#A65A43");

    /// <summary>
    /// Paints what all four places share behind their own ground: sky, drifting clouds, far hills
    /// and a thin treeline. The hills argument is a fraction of h: with h 1000 and 0.05, the ridge
    /// is based 25 above the horizon with a height setting of 50. The caller must cover everything
    /// from the horizon down afterwards, since the hill is filled only a little way below it.
    /// </summary>
    static void Backdrop(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood, Motion motion, float hills)
    {
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, rng.Int(4, 7));
        Sky.Draw(canvas, w, horizon, mood, w * mood.SunX);
        // The cloud field is 1.6 w wide and starts 0.3 w left of the frame, so it overhangs both
        // sides. It drifts right by 0.012 w per unit of time, which uses up the left overhang
        // after 25 units.
        Layer(canvas, w, motion, 0f, () => Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f));
        var far = new Ridge(rng.Fork("far"), horizon - h * hills * 0.5f, h * hills, w * 1.9f, 5, 0.55f);
        var tree = rng.Fork("treeline");
        Layer(canvas, w, motion, 0.05f, () =>
        {
            // Hill and treeline run from -0.3 w to 1.3 w, wider than the frame but inside the
            // ridge's 1.9 w. The lower edge reaches 0.02 h past the horizon, so no strip of sky
            // shows where the scene's ground begins.
            Terrain.Hill(canvas, far, -w * 0.3f, w * 1.3f, horizon + h * 0.02f, mood, 0f);
            Trees.Treeline(canvas, tree, new Ridge(tree.Fork("r"), horizon, h * 0.005f, w * 2), -w * 0.3f, w * 1.3f, h * 0.02f, mood, 0.35f);
        });
    }

    /// <summary>
    /// Water borrows its colours from the mood's sky, so it changes with the weather: a quarter of
    /// the way from horizon to zenith colour at the top, and a little over half way from zenith
    /// colour to a fixed dark teal at the bottom. The caller owns the paint and must dispose it.
    /// </summary>
    static SKPaint WaterPaint(float top, float bottom, Mood mood) =>
        Paints.Vertical(top, bottom, Colors.Lerp(mood.SkyHorizon, mood.SkyTop, 0.25f), Colors.Lerp(mood.SkyTop, SKColor.Parse("#23414E"), 0.55f));

    /// <summary>
    /// Scatters short horizontal highlights over a body of water. The path is used for clipping
    /// only and stays the caller's to dispose; top and bottom bound the rows and need not match the
    /// path's own bounds, because strokes outside it are cut away.
    /// </summary>
    static void Glints(SKCanvas canvas, Rng rng, SKPath water, float top, float bottom, float w, int count)
    {
        // The clip must end with the Restore below, or everything the scene draws after the water
        // would be cut to the water's outline.
        canvas.Save();
        canvas.ClipPath(water, antialias: true);
        using var glint = Paints.Stroke(SKColors.White.Alpha(0.3f), 2f);
        for (int i = 0; i < count; i++)
        {
            float t = rng.Next();
            // Squaring t crowds the glints towards the horizon, as perspective would. A t of 0.5
            // lands a quarter of the way down, with a stroke 2.5 wide and 0.028 w long; a t near 1
            // gives the widest and longest strokes at the bottom.
            float y = top + (bottom - top) * t * t;
            float x = rng.Range(0, w);
            glint.StrokeWidth = 1 + t * 3;
            canvas.DrawLine(x - w * 0.02f * (0.2f + t), y, x + w * 0.02f * (0.2f + t), y, glint);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Draws a straight canal running away from the viewer, 8 units wide with its centre at x 0, a
    /// tree-lined bank on the left and a towpath on the right. The words only switch on extras
    /// here: warehouses, lock gates and a boat.
    /// </summary>
    static void Canal(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion, string words)
    {
        float horizon = h * 0.46f;
        Backdrop(canvas, rng, w, h, horizon, mood, motion, 0.05f);
        var P = new Perspective(w * rng.Range(0.42f, 0.5f), horizon, h * 0.8f, 1.7f);
        float far = 600;
        bool lockGates = Words.Has(words, "lock", "gates");
        bool warehouses = Words.Has(words, "warehouse", "warehouses", "harbour", "stores");
        // The chance is drawn only when no boat word matches, because || stops at the first true
        // operand. A canal without such a word still gets a boat four times in ten.
        bool boat = Words.Has(words, "boat", "barge", "trips", "cruise") || rng.Chance(0.4f);
        var set = rng.Fork("set");
        Layer(canvas, w, motion, 0.5f, () =>
        {
            Terrain.Meadow(canvas, w, horizon, h, mood);
            // The water surface lies 0.35 below the banks, which are at y 0. The strip begins at z
            // 1.2 rather than 0, since a perspective projection has no finite position at zero
            // distance.
            using (var water = P.Ground(-4, 4, 1.2f, far, -0.35f))
            using (var wp = WaterPaint(horizon, h, mood))
            {
                canvas.DrawPath(water, wp);
                Glints(canvas, set, water, horizon, h, w, 40);
            }
            foreach (var x in new[] { -4f, 4f })
            {
                // The wall fills the drop between the water at -0.35 and the bank at 0. Its depths
                // must match those of the water, or meadow would show between the two.
                using var wall = P.SideFace(x, 1.2f, far, -0.35f, 0);
                using var wallP = Paints.Fill(Coping.Shade(-0.25f));
                canvas.DrawPath(wall, wallP);
                // Math.Sign turns the coping outward on both sides: -4 to -4.5 on the left, 4 to
                // 4.5 on the right. The towpath starts at 4.5 so that it meets this edge exactly.
                using var cope = P.Ground(x - 0.0f, x + Math.Sign(x) * 0.5f, 1.2f, far);
                using var copeP = Paints.Fill(Colors.Lerp(Coping, mood.Light, 0.2f));
                canvas.DrawPath(cope, copeP);
            }
            using (var towpath = P.Ground(4.5f, 7.5f, 1.2f, far))
            using (var tp = Paints.Vertical(horizon, h, Colors.Lerp(SKColor.Parse("#D8CBB0"), mood.Haze, 0.4f), SKColor.Parse("#C4B391")))
                canvas.DrawPath(towpath, tp);
            // Trees along the far bank, shrinking into the distance.
            for (float z = 8; z < 220; z *= set.Range(1.2f, 1.45f))
            {
                var g = P.At(-set.Range(8f, 12f), z);
                float th = P.Scale(z) * set.Range(7f, 11f);
                // The last argument rises with distance and is held at 0.6 from z 132 onward, so
                // the farthest trees never go beyond that value.
                Trees.Broadleaf(canvas, set, g.X, g.Y, th, mood, Math.Clamp(z / 220f, 0f, 0.6f));
            }
            if (warehouses) Warehouses(canvas, set, P, 17, 22, 160, mood);
            if (lockGates) LockGates(canvas, P, 20, mood);
            // The hull is 20 long. Starting at 9 it would reach 29 and run through gates standing
            // at z 20, so with a lock it starts at 28 instead.
            if (boat) Narrowboat(canvas, set, P, 1.0f, lockGates ? 28 : 9, mood);
        });
        var tufts = rng.Fork("tufts");
        Layer(canvas, w, motion, 1f, () => Terrain.Tufts(canvas, tufts, -w * 0.2f, w * 0.25f, h * 0.75f, h, mood, 50));
        Vignette(canvas, w, h, 0.16f);
    }

    /// <summary>
    /// Draws a closed pair of gates across the canal at depth z. The outer edges at -4 and 4 and
    /// the foot at -0.35 repeat the channel's measurements in Canal, and must change with them.
    /// </summary>
    static void LockGates(SKCanvas canvas, Perspective P, float z, Mood mood)
    {
        var timber = SKColor.Parse("#3B2F26");
        // The two leaves overlap by 0.1 around x 0, so no sliver of water shows between them.
        foreach (var (x0, x1) in new[] { (-4f, 0.05f), (-0.05f, 4f) })
        {
            using var gate = P.FrontFace(x0, x1, z, -0.35f, 1.1f);
            using var gp = Paints.Vertical(P.At(0, z, 1.1f).Y, P.At(0, z, -0.35f).Y, timber.Shade(0.1f), timber.Shade(-0.15f));
            canvas.DrawPath(gate, gp);
            // Widths follow the scale at z, but the Math.Max floor keeps the line from fading out
            // when the gate is small on the canvas.
            using var plank = Paints.Stroke(timber.Shade(0.25f), Math.Max(1, P.Scale(z) * 0.06f));
            // Gives three rails, at y 0, 0.35 and 0.7; the next would be 1.05, past the limit.
            for (float y = 0; y <= 1.0f; y += 0.35f)
                canvas.DrawLine(P.At(x0, z, y), P.At(x1, z, y), plank);
        }
        // Balance beams lying out over the towpath and the far bank, white-tipped.
        foreach (var s in new[] { -1f, 1f })
        {
            using var beam = Paints.Stroke(timber, Math.Max(1.5f, P.Scale(z) * 0.25f), SKStrokeCap.Butt);
            var a = P.At(s * 4f, z, 1.1f);
            // The far end of the beam is 1.5 nearer the viewer and 0.1 lower than the gate end, so
            // it appears to swing out towards the front. Multiplying by s mirrors the same beam to
            // the other side.
            var b = P.At(s * 9.5f, z - 1.5f, 1.0f);
            canvas.DrawLine(a, b, beam);
            using var tip = Paints.Stroke(SKColors.White, Math.Max(1.5f, P.Scale(z) * 0.25f), SKStrokeCap.Butt);
            // The white tip must lie on the beam. At x 8.5 it is 4.5/5.5, or about 0.82, of the
            // way along, which gives a depth offset near 1.23 and a height near 1.02. Recompute
            // these if the beam's ends move.
            canvas.DrawLine(P.At(s * 8.5f, z - 1.3f, 1.02f), b, tip);
        }
    }

    /// <summary>
    /// Builds the boat from flat faces: x is its left side, z0 its near end, and it is 2.1 wide and
    /// 20 long. Only the left side, near end and roof are drawn, so it suits a boat to the right of
    /// the viewer, as at Canal's x of 1.0.
    /// </summary>
    static void Narrowboat(SKCanvas canvas, Rng rng, Perspective P, float x, float z0, Mood mood)
    {
        float z1 = z0 + 20;
        var hull = rng.Pick([Colors.Moss, SKColor.Parse("#2F4D7A"), SKColor.Parse("#7A2E3A")]);
        var cabin = SKColor.Parse("#EFE3C8");
        using (var side = P.SideFace(x, z0, z1, -0.3f, 0.55f))
        using (var p = Paints.Fill(hull))
            canvas.DrawPath(side, p);
        // The band covers the top 0.15 of the hull side just painted, so it has to come after it.
        using (var band = P.SideFace(x, z0, z1, 0.4f, 0.55f))
        using (var p = Paints.Fill(Colors.Heather))
            canvas.DrawPath(band, p);
        using (var bow = P.FrontFace(x, x + 2.1f, z0, -0.3f, 0.55f))
        using (var p = Paints.Fill(hull.Shade(-0.2f)))
            canvas.DrawPath(bow, p);
        // The cabin is set in 0.2 from the hull side and starts 2.5 behind the near end. The front
        // and roof below repeat these numbers so that the three faces meet at their edges.
        using (var cab = P.SideFace(x + 0.2f, z0 + 2.5f, z1 - 1.5f, 0.55f, 1.75f))
        using (var p = Paints.Fill(Colors.Lerp(cabin, mood.Light, 0.2f)))
            canvas.DrawPath(cab, p);
        using (var cabFront = P.FrontFace(x + 0.2f, x + 1.9f, z0 + 2.5f, 0.55f, 1.75f))
        using (var p = Paints.Fill(cabin.Shade(-0.12f)))
            canvas.DrawPath(cabFront, p);
        using (var roof = P.Ground(x + 0.2f, x + 1.9f, z0 + 2.5f, z1 - 1.5f, 1.75f))
        using (var p = Paints.Fill(hull.Shade(0.1f)))
            canvas.DrawPath(roof, p);
        using var port = Paints.Fill(SKColor.Parse("#2B3A44"));
        using var brass = Paints.Stroke(SKColor.Parse("#D8B464"), Math.Max(1, P.Scale(z0) * 0.04f));
        // Places seven portholes, from z0 + 4 to z0 + 17.2. Each takes its radius from its own
        // depth, so they shrink along the side.
        for (float z = z0 + 4; z < z1 - 2; z += 2.2f)
        {
            var c = P.At(x + 0.2f, z, 1.2f);
            float r = P.Scale(z) * 0.22f;
            canvas.DrawCircle(c, r, port);
            canvas.DrawCircle(c, r, brass);
        }
        // The row runs along the roof edge from z0 + 3 to z0 + 7 but is drawn flat: height and
        // bloom size are both taken at its middle, z0 + 5.
        Buildings.Blooms(canvas, rng, P.At(x + 0.2f, z0 + 3, 1.75f).X, P.At(x + 0.2f, z0 + 7, 1.75f).X, P.At(x + 0.2f, z0 + 5, 1.8f).Y, P.Scale(z0 + 5) * 0.15f, 10);
    }

    /// <summary>
    /// Draws one long gabled building to the right of the viewer. Its long wall stands at x, its
    /// near end spans x to x + 14 at z0, and the ridge runs above x + 7. Both callers pass an x
    /// well right of centre, because only the left wall and left roof slope are drawn.
    /// </summary>
    static void Warehouses(SKCanvas canvas, Rng rng, Perspective P, float x, float z0, float z1, Mood mood)
    {
        var stone = Colors.Lerp(SKColor.Parse("#C2B49A"), mood.Light, 0.12f);
        float height = 9;
        // The gradient runs from the near top corner to the far bottom corner, so the wall takes
        // on more haze as it recedes.
        using (var face = P.SideFace(x, z0, z1, 0, height))
        using (var p = Paints.Linear(P.At(x, z0, height), P.At(x, z1, 0), stone.Shade(0.05f), Colors.Lerp(stone, mood.Haze, 0.5f)))
            canvas.DrawPath(face, p);
        using (var end = P.FrontFace(x, x + 14, z0, 0, height))
        using (var p = Paints.Fill(stone.Shade(-0.15f)))
            canvas.DrawPath(end, p);
        // The gable triangle uses the same shade as the end wall beneath it, so the two read as
        // one surface without a seam.
        using (var roof = new SKPath())
        {
            roof.MoveTo(P.At(x, z0, height));
            roof.LineTo(P.At(x + 7, z0, height + 3.5f));
            roof.LineTo(P.At(x + 14, z0, height));
            roof.Close();
            using var p = Paints.Fill(stone.Shade(-0.15f));
            canvas.DrawPath(roof, p);
        }
        using (var eaves = new SKPath())
        {
            // The slope is built by hand because it changes height as well as x: up from the eaves
            // at x to the ridge at x + 7, 3.5 higher. These points must agree with the gable's.
            eaves.MoveTo(P.At(x, z0, height));
            eaves.LineTo(P.At(x, z1, height));
            eaves.LineTo(P.At(x + 7, z1, height + 3.5f));
            eaves.LineTo(P.At(x + 7, z0, height + 3.5f));
            eaves.Close();
            using var p = Paints.Fill(Buildings.Slate);
            canvas.DrawPath(eaves, p);
        }
        using var win = Paints.Fill(SKColor.Parse("#3A4852"));
        using var sill = Paints.Fill(SKColor.Parse("#E9E4D8"));
        for (float z = z0 + 2; z < z1 - 1; z += 4)
        {
            // Height 9 gives three storeys of windows, at 1.5, 4.1 and 6.7; the next at 9.3 is
            // over the limit of 8. Both loops stop short of the wall's end so that no window
            // crosses its edge.
            for (float y = 1.5f; y < height - 1; y += 2.6f)
            {
                // The light frame is 0.12 larger than the pane on each side and is drawn first, so
                // the pane leaves a border. The small x offsets place both just in front of the
                // wall.
                using var frame = P.SideFace(x - 0.01f, z - 0.12f, z + 1.12f, y - 0.12f, y + 1.62f);
                canvas.DrawPath(frame, sill);
                using var pane = P.SideFace(x - 0.02f, z, z + 1.0f, y, y + 1.5f);
                canvas.DrawPath(pane, win);
            }
        }
        for (int i = 0; i < 3; i++)
        {
            // The doors span x + 2 to 4, x + 6 to 8 and x + 10 to 12 on the near end. The middle
            // one is taller and takes the dark window paint, the outer two the light sill paint.
            using var door = P.FrontFace(x + 2 + i * 4, x + 4 + i * 4, z0, 0, i == 1 ? 4 : 2.2f);
            canvas.DrawPath(door, i == 1 ? win : sill);
        }
    }

    /// <summary>
    /// Draws open water with a quay along its right side. The boats go in from z 90 down to z 11,
    /// so nearer hulls cover farther ones; keep that order when adding one.
    /// </summary>
    static void Harbour(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion, string words)
    {
        float horizon = h * 0.5f;
        Backdrop(canvas, rng, w, h, horizon, mood, motion, 0.05f);
        var P = new Perspective(w * rng.Range(0.35f, 0.45f), horizon, h * 0.75f, 2.2f);
        var set = rng.Fork("set");
        Layer(canvas, w, motion, 0.5f, () =>
        {
            using (var sea = new SKPath())
            using (var wp = WaterPaint(horizon, h, mood))
            {
                // The sea is a plain rectangle three frames wide, from the horizon down. It covers
                // the lower edge of the backdrop, so no meadow is drawn here.
                sea.AddRect(new SKRect(-w, horizon, w * 2, h));
                canvas.DrawPath(sea, wp);
                Glints(canvas, set, sea, horizon, h, w, 70);
            }
            // Harbour wall out across the water with a small lighthouse at its end.
            using (var wall = P.FrontFace(-140, 6, 160, -0.5f, 2.5f))
            using (var p = Paints.Fill(Colors.Lerp(Coping.Shade(-0.15f), mood.Haze, 0.4f)))
                canvas.DrawPath(wall, p);
            // The lighthouse stands on the wall's left end, so x, z and y repeat the wall's -140,
            // 160 and 2.5.
            var lh = P.At(-140, 160, 2.5f);
            // One scale serves the whole lighthouse, measured up from its foot: the tower is 12
            // high, the band covers 5.5 to 8, and the lamp fills 12 to 14, right on top of the
            // tower.
            float s = P.Scale(160);
            using (var tower = Paints.Fill(SKColors.White))
                canvas.DrawRect(lh.X - s * 1.5f, lh.Y - s * 12, s * 3, s * 12, tower);
            using (var band = Paints.Fill(Colors.Heather))
                canvas.DrawRect(lh.X - s * 1.5f, lh.Y - s * 8, s * 3, s * 2.5f, band);
            using (var lamp = Paints.Fill(SKColor.Parse("#3A3F44")))
                canvas.DrawRect(lh.X - s * 1.2f, lh.Y - s * 14, s * 2.4f, s * 2, lamp);
            // The quay on the right.
            using (var quay = P.Ground(3, 60, 1.5f, 400))
            using (var qp = Paints.Vertical(horizon, h, Colors.Lerp(Coping, mood.Haze, 0.4f), Coping.Shade(-0.1f)))
                canvas.DrawPath(quay, qp);
            // This face joins the quay's edge at x 3 and drops 1.2 below its surface, giving the
            // quay its thickness above the water.
            using (var edge = P.SideFace(3, 1.5f, 400, -1.2f, 0))
            using (var ep = Paints.Fill(Coping.Shade(-0.35f)))
                canvas.DrawPath(edge, ep);
            using var bollard = Paints.Fill(SKColor.Parse("#2B3135"));
            // Each gap is half as long again as the one before, giving nine bollards from z 6 to
            // about 154. At x 3.6 they stand just inside the quay edge.
            for (float z = 6; z < 200; z *= 1.5f)
            {
                var b = P.At(3.6f, z, 0);
                float bs = P.Scale(z);
                canvas.DrawRoundRect(b.X - bs * 0.2f, b.Y - bs * 0.7f, bs * 0.4f, bs * 0.7f, bs * 0.1f, bs * 0.1f, bollard);
            }
            Warehouses(canvas, set, P, 14, 8, 140, mood);
            // Fishing boats lying broadside on the water, from near the quay out towards the wall.
            foreach (var (bx, bz) in new[] { (-34f, 90f), (-16f, 48f), (-9f, 22f), (-5.5f, 11f) })
                Boat(canvas, set, P, bx, bz, mood);
        });
        Vignette(canvas, w, h, 0.16f);
    }

    /// <summary>A small fishing boat seen side-on, its bow at <paramref name="x"/> (metres across) and <paramref name="z"/> ahead.</summary>
    static void Boat(SKCanvas canvas, Rng rng, Perspective P, float x, float z, Mood mood)
    {
        var hull = rng.Pick([Colors.Heather, SKColor.Parse("#2F4D7A"), SKColor.Parse("#E0A526"), Colors.Moss]);
        float len = 7.5f;
        // A value of -1 turns the boat round, so it stretches left from x instead of right. With
        // 1, the nearest boat at x -5.5 ends at x 2, still clear of the quay at 3.
        float dir = rng.Chance(0.5f) ? 1 : -1;
        // Turns a distance from the bow into a world x. Every part of the boat goes through it, so
        // one sign flips the whole drawing.
        float X(float along) => x + dir * along;
        float s = P.Scale(z);
        using (var shadow = Paints.Soft(new SKColor(0, 0, 0, 50), s * 0.3f))
        {
            var a = P.At(X(0), z, -0.3f);
            var b = P.At(X(len), z, -0.3f);
            // The absolute difference is needed because b lies left of a when the boat is turned
            // round.
            canvas.DrawOval((a.X + b.X) / 2, a.Y, Math.Abs(b.X - a.X) * 0.55f, s * 0.25f, shadow);
        }
        using (var side = new SKPath())
        {
            side.MoveTo(P.At(X(0), z, 1.4f));
            side.LineTo(P.At(X(len), z, 1.0f));
            side.LineTo(P.At(X(len - 0.4f), z, -0.2f));
            // The control point at mid length lies lower than both ends, which bows the bottom of
            // the hull downwards.
            side.QuadTo(P.At(X(len * 0.5f), z, -0.45f), P.At(X(1.6f), z, -0.2f));
            side.Close();
            using var p = Paints.Vertical(P.At(0, z, 1.4f).Y, P.At(0, z, -0.4f).Y, hull.Shade(0.1f), hull.Shade(-0.15f));
            canvas.DrawPath(side, p);
        }
        using (var rail = Paints.Stroke(SKColors.White, Math.Max(1, s * 0.14f)))
            canvas.DrawLine(P.At(X(0), z, 1.4f), P.At(X(len), z, 1.0f), rail);
        using (var water = Paints.Stroke(SKColors.White.Alpha(0.6f), Math.Max(1, s * 0.06f)))
            canvas.DrawLine(P.At(X(1.2f), z, 0.1f), P.At(X(len - 0.5f), z, 0.1f), water);
        var c0 = P.At(X(len * 0.45f), z, 3.0f);
        var c1 = P.At(X(len * 0.8f), z, 1.2f);
        // A turned boat swaps which corner is on the left, so the edges are sorted here; otherwise
        // the rectangle would have a negative width and the glass, placed by cab.Width, would go
        // wrong.
        var cab = new SKRect(Math.Min(c0.X, c1.X), c0.Y, Math.Max(c0.X, c1.X), c1.Y);
        using (var p = Paints.Fill(Colors.Lerp(SKColors.White, mood.Light, 0.2f)))
            canvas.DrawRect(cab, p);
        using (var glass = Paints.Fill(SKColor.Parse("#2B3A44")))
            canvas.DrawRect(cab.Left + cab.Width * 0.15f, cab.Top + cab.Height * 0.18f, cab.Width * 0.7f, cab.Height * 0.3f, glass);
        using var mast = Paints.Stroke(SKColor.Parse("#5C6663"), Math.Max(1, s * 0.1f));
        canvas.DrawLine(P.At(X(len * 0.3f), z, 1.3f), P.At(X(len * 0.3f), z, 6f), mast);
        // The stay runs from the masthead at 30% of the length down to near the stern at 95%,
        // passing over the cabin already drawn.
        canvas.DrawLine(P.At(X(len * 0.3f), z, 6f), P.At(X(len * 0.95f), z, 1.1f), mast);
    }

    /// <summary>
    /// Draws a river 12 wide with a stone bridge across it at z 30. The words matter only for the
    /// weir, which stands nearer at z 14 and is therefore drawn after the bridge.
    /// </summary>
    static void Bridge(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion, string words)
    {
        float horizon = h * 0.45f;
        Backdrop(canvas, rng, w, h, horizon, mood, motion, 0.06f);
        var P = new Perspective(w * rng.Range(0.45f, 0.55f), horizon, h * 0.8f, 2.4f);
        var set = rng.Fork("set");
        bool weir = Words.Has(words, "weir");
        Layer(canvas, w, motion, 0.5f, () =>
        {
            Terrain.Meadow(canvas, w, horizon, h, mood);
            using (var river = P.Ground(-6, 6, 1.2f, 600, -0.4f))
            using (var wp = WaterPaint(horizon, h, mood))
            {
                canvas.DrawPath(river, wp);
                Glints(canvas, set, river, horizon, h, w, 50);
            }
            foreach (var x in new[] { -6f, 6f })
            {
                // The bank covers the drop from ground level to the water at -0.4, along the same
                // edges as the river. It is slightly transparent, so some of what lies below tints
                // it.
                using var bank = P.SideFace(x, 1.2f, 600, -0.4f, 0);
                using var bp = Paints.Fill(SKColor.Parse("#5E4A34").Alpha(0.8f));
                canvas.DrawPath(bank, bp);
            }
            for (float z = 9; z < 200; z *= set.Range(1.25f, 1.5f))
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // About four in ten places stay empty. The skip comes before any position or
                    // size is picked, so an empty place uses up just this one chance.
                    if (set.Chance(0.4f)) continue;
                    var g = P.At(side * set.Range(9f, 14f), z);
                    Trees.Broadleaf(canvas, set, g.X, g.Y, P.Scale(z) * set.Range(7f, 10f), mood, Math.Clamp(z / 200f, 0f, 0.6f));
                }
            }
            StoneBridge(canvas, P, 30, mood);
            if (weir) Weir(canvas, set, P, 14, mood);
        });
        Vignette(canvas, w, h, 0.16f);
    }

    /// <summary>
    /// Draws the bridge square to the viewer, 32 wide and centred on x 0. The arches together span
    /// -6 to 6, the river's width in Bridge, and the foot at -0.4 is its water level.
    /// </summary>
    static void StoneBridge(SKCanvas canvas, Perspective P, float z, Mood mood)
    {
        var stone = Colors.Lerp(SKColor.Parse("#B9B2A4"), mood.Light, 0.15f);
        float deck = 3.6f;
        // With the even-odd rule, an arch outline inside the face turns into a hole, so the river
        // already painted shows through. The default winding rule could fill it in, depending on
        // direction.
        using var face = new SKPath { FillType = SKPathFillType.EvenOdd };
        face.AddPath(P.FrontFace(-16, 16, z, -0.4f, deck));
        int arches = 3;
        float span = 12f / arches;
        for (int i = 0; i < arches; i++)
        {
            // Each arch gives up 12% of its span at both sides, leaving piers between. With a span
            // of 4, the first opening runs from -5.52 to -2.48.
            float ax0 = -6 + i * span + span * 0.12f, ax1 = -6 + (i + 1) * span - span * 0.12f;
            var a = P.At(ax0, z, -0.4f);
            var b = P.At(ax1, z, 1.6f);
            // The radius is half the opening's width on the canvas, so the top is a true half
            // circle. Fewer arches would be wider and also rise higher, and could break through
            // the deck line at 3.6.
            float r = (b.X - a.X) / 2;
            face.MoveTo(a.X, a.Y);
            face.LineTo(a.X, b.Y);
            // The box is centred on the springing line at b.Y. Starting at 180 degrees and
            // sweeping 180 goes over the top from left to right; false keeps the arc joined to the
            // current outline.
            face.ArcTo(new SKRect(a.X, b.Y - r, b.X, b.Y + r), 180, 180, false);
            face.LineTo(b.X, a.Y);
            face.Close();
        }
        using (var p = Paints.Vertical(P.At(0, z, deck).Y, P.At(0, z, -0.4f).Y, stone.Shade(0.08f), stone.Shade(-0.12f)))
            canvas.DrawPath(face, p);
        using (var parapet = P.FrontFace(-16, 16, z, deck, deck + 1))
        using (var p = Paints.Fill(stone.Shade(0.12f)))
            canvas.DrawPath(parapet, p);
        using var joints = Paints.Stroke(stone.Shade(-0.3f).Alpha(0.4f), 1.2f);
        for (float y = 0; y < deck; y += 0.6f) canvas.DrawLine(P.At(-16, z, y), P.At(16, z, y), joints);
        // The arches' reflections: darker half-rings in the water below.
        using var reflect = Paints.Fill(stone.Shade(-0.3f).Alpha(0.35f));
        // The reflection is one translucent band as wide as the bridge, from the water line at
        // -0.4 down to -1.6.
        canvas.DrawRect(new SKRect(P.At(-16, z, -0.4f).X, P.At(0, z, -0.4f).Y, P.At(16, z, -0.4f).X, P.At(0, z, -1.6f).Y), reflect);
    }

    /// <summary>
    /// Draws a pale step 0.3 high across the whole river, rising from the water level of -0.4 that
    /// Bridge uses, with blurred foam in front of it.
    /// </summary>
    static void Weir(SKCanvas canvas, Rng rng, Perspective P, float z, Mood mood)
    {
        using (var step = P.FrontFace(-6, 6, z, -0.4f, -0.1f))
        using (var p = Paints.Fill(SKColor.Parse("#EAF2F4").Alpha(0.85f)))
            canvas.DrawPath(step, p);
        using var foam = Paints.Soft(SKColors.White.Alpha(0.8f), P.Scale(z) * 0.15f);
        for (int i = 0; i < 40; i++)
        {
            // Foam falls 0.2 to 2 units on the viewer's side of the step. Sizes use the step's own
            // scale, not each blob's depth, which is close enough over so short a distance.
            var c = P.At(rng.Range(-6f, 6f), z - rng.Range(0.2f, 2f), -0.4f);
            canvas.DrawOval(c.X, c.Y, P.Scale(z) * rng.Range(0.3f, 0.8f), P.Scale(z) * 0.12f, foam);
        }
    }

    /// <summary>
    /// Draws a garden laid out symmetrically about x 0, which is why the view is centred at w * 0.5
    /// rather than picked at random. The words add yews, a sundial or swings to the fixed plan of
    /// lawn, wall, paths and borders.
    /// </summary>
    static void Garden(SKCanvas canvas, Rng rng, float w, float h, Mood mood, Motion motion, string words)
    {
        float horizon = h * 0.46f;
        Backdrop(canvas, rng, w, h, horizon, mood, motion, 0.04f);
        var P = new Perspective(w * 0.5f, horizon, h * 0.85f, 1.7f);
        var set = rng.Fork("set");
        bool sundial = Words.Has(words, "sundial");
        bool yew = Words.Has(words, "yew", "yews");
        // The back wall's depth and the plan's half width. Lawn and wall reach four times side, to
        // x 48 either way, while the flower borders follow side itself.
        float back = 40, side = 12;
        Layer(canvas, w, motion, 0.5f, () =>
        {
            // Old trees of the demesne beyond the wall.
            for (int i = 0; i < 7; i++)
            {
                // These trees stand 8 to 30 units behind the wall and are drawn before it, so the
                // wall hides their trunks. Their height uses the wall's scale, so they do not
                // shrink further with depth.
                var g = P.At(set.Range(-40f, 40f), back + set.Range(8f, 30f));
                Trees.Broadleaf(canvas, set, g.X, g.Y, P.Scale(back) * set.Range(10f, 15f), mood, 0.25f);
            }
            using (var lawn = P.Ground(-side * 4, side * 4, 1, back))
            using (var lp = Paints.Vertical(horizon, h, Terrain.Grass(mood, 0.8f), Terrain.Grass(mood, 1f)))
                canvas.DrawPath(lawn, lp);
            // Faint white strips 1.5 wide at every 3 units give 32 mown bands running away from
            // the viewer.
            using (var stripe = Paints.Fill(SKColors.White.Alpha(0.06f)))
                for (float x = -side * 4; x < side * 4; x += 3)
                {
                    using var band = P.Ground(x, x + 1.5f, 1, back);
                    canvas.DrawPath(band, stripe);
                }
            // BrickWall disposes the path it is given, so it is created in the call and not kept.
            BrickWall(canvas, P.FrontFace(-side * 4, side * 4, back, 0, 3.6f), P.At(0, back, 3.6f).Y, P.At(0, back, 0).Y, mood);
            // A doorway in the back wall.
            var d0 = P.At(-0.9f, back, 0);
            var d1 = P.At(0.9f, back, 2.2f);
            using (var door = new SKPath())
            {
                // Same construction as the arches of StoneBridge: d0 is the bottom left corner, d1
                // the right end of the springing line, and the radius is half the opening.
                float r = (d1.X - d0.X) / 2;
                door.MoveTo(d0.X, d0.Y);
                door.LineTo(d0.X, d1.Y);
                door.ArcTo(new SKRect(d0.X, d1.Y - r, d1.X, d1.Y + r), 180, 180, false);
                door.LineTo(d1.X, d0.Y);
                door.Close();
                using var p = Paints.Fill(Colors.Moss);
                canvas.DrawPath(door, p);
            }
            // Gravel paths in a cross, edged with low box hedges.
            var gravel = Colors.Lerp(SKColor.Parse("#DCCFB4"), mood.Light, 0.2f);
            using (var gp = Paints.Fill(gravel))
            {
                using var a = P.Ground(-1.2f, 1.2f, 1, back);
                // The cross path covers z 9 to 11.5. The hedges below stop at 9 and start again at
                // 11.5 to leave it open, so the two sets of numbers go together.
                using var b = P.Ground(-side * 4, side * 4, 9, 11.5f);
                canvas.DrawPath(a, gp);
                canvas.DrawPath(b, gp);
            }
            var box = SKColor.Parse("#3F6E45").Shade(mood.GrassTint);
            foreach (var (x0, x1, z0, z1) in new[] { (-1.7f, -1.2f, 5f, 9f), (1.2f, 1.7f, 5f, 9f), (-1.7f, -1.2f, 11.5f, back - 1), (1.2f, 1.7f, 11.5f, back - 1) })
            {
                using var top = P.Ground(x0, x1, z0, z1, 0.5f);
                // Picks the long side that faces the central path: x1 (-1.2) for a left hedge, x0
                // (1.2) for a right one. Those are the sides visible from x 0.
                using var face = P.SideFace(x0 < 0 ? x1 : x0, z0, z1, 0, 0.5f);
                using var tp = Paints.Fill(Colors.Lerp(box, mood.Light, 0.2f));
                using var fp = Paints.Fill(box.Shade(-0.15f));
                canvas.DrawPath(face, fp);
                canvas.DrawPath(top, tp);
            }
            // Flower borders at the foot of the side walls.
            for (int i = 0; i < 2; i++)
            {
                float x = i == 0 ? -side + 0.8f : side - 0.8f;
                // Spacing grows by a tenth each time, giving 19 clumps along each side between z 7
                // and the wall. Their width and bloom size shrink with the scale at z.
                for (float z = 7; z < back; z *= 1.1f)
                {
                    var c = P.At(x, z, 0.3f);
                    Buildings.Blooms(canvas, set, c.X - P.Scale(z) * 0.6f, c.X + P.Scale(z) * 0.6f, c.Y, P.Scale(z) * 0.12f, 4);
                }
            }
            if (yew)
            {
                foreach (var (x, z) in new[] { (-4.5f, 8f), (4.5f, 8f), (-4.5f, 13f), (4.5f, 13f) })
                    Topiary(canvas, P, x, z, 3.2f, mood);
                var big = P.At(-8f, 30f);
                Trees.Conifer(canvas, set, big.X, big.Y, P.Scale(30) * 9f, mood);
            }
            // A depth of 10.2 puts the sundial inside the crossing of the two paths, so it has to
            // be drawn after the gravel.
            if (sundial) Sundial(canvas, P, 10.2f, mood);
            if (Words.Has(words, "playground", "swings")) Swings(canvas, P, 5.5f, 16, mood);
        });
        Vignette(canvas, w, h, 0.16f);
    }

    /// <summary>
    /// Paints a wall with brick courses and a coping line. It takes ownership of the path and
    /// disposes it, so a caller must not use it afterwards; top and bottom are the canvas heights
    /// of the wall's edges.
    /// </summary>
    static void BrickWall(SKCanvas canvas, SKPath wall, float top, float bottom, Mood mood)
    {
        using (wall)
        {
            using (var p = Paints.Vertical(top, bottom, Colors.Lerp(Brick, mood.Light, 0.15f), Brick.Shade(-0.15f)))
                canvas.DrawPath(wall, p);
            canvas.Save();
            canvas.ClipPath(wall, antialias: true);
            using var course = Paints.Stroke(SKColor.Parse("#D9CBB8").Alpha(0.35f), 1);
            var b = wall.Bounds;
            // Aims at 24 courses but never spaces them closer than 3 pixels, where they would blur
            // together. A wall 60 pixels high would ask for 2.5 and gets 3, so about 20 courses.
            float step = Math.Max(3, (bottom - top) / 24);
            for (float y = b.Top; y < b.Bottom; y += step) canvas.DrawLine(b.Left, y, b.Right, y, course);
            // The clip ends before the coping is drawn, because that stroke is centred on the top
            // edge and its upper half would be cut off.
            canvas.Restore();
            using var cope = Paints.Stroke(Coping, Math.Max(2, (bottom - top) * 0.04f));
            canvas.DrawLine(b.Left, b.Top, b.Right, b.Top, cope);
        }
    }

    /// <summary>
    /// Draws one clipped yew standing at ground point x, z. Height is in world units, and the
    /// outline is two mirrored curves from a base 1.8 wide to a point.
    /// </summary>
    static void Topiary(SKCanvas canvas, Perspective P, float x, float z, float height, Mood mood)
    {
        var g = P.At(x, z);
        float s = P.Scale(z);
        var yew = SKColor.Parse("#2E5438").Shade(mood.GrassTint);
        Trees.GroundShadow(canvas, g.X, g.Y, s * 0.9f, s * height, mood);
        using var shape = new SKPath();
        shape.MoveTo(g.X - s * 0.9f, g.Y);
        shape.QuadTo(g.X - s * 1.0f, g.Y - s * height * 0.6f, g.X, g.Y - s * height);
        shape.QuadTo(g.X + s * 1.0f, g.Y - s * height * 0.6f, g.X + s * 0.9f, g.Y);
        shape.Close();
        // Both points have y 0, so the shading runs purely sideways. The lighter tone starts on
        // the side given by mood.LightSide, and a change of its sign swaps the two.
        using var p = Paints.Linear(new SKPoint(g.X - s * mood.LightSide, 0), new SKPoint(g.X + s * mood.LightSide, 0), Colors.Lerp(yew, mood.Light, 0.2f), yew.Shade(-0.2f));
        canvas.DrawPath(shape, p);
    }

    /// <summary>
    /// Draws a sundial on the centre line at depth z, with sizes measured up from its foot in units
    /// of the local scale.
    /// </summary>
    static void Sundial(SKCanvas canvas, Perspective P, float z, Mood mood)
    {
        var stone = Colors.Lerp(SKColor.Parse("#D6D0C4"), mood.Light, 0.15f);
        var g = P.At(0, z);
        float s = P.Scale(z);
        Trees.GroundShadow(canvas, g.X, g.Y, s * 0.6f, s * 1.2f, mood);
        using (var col = Paints.Linear(new SKPoint(g.X - s * 0.2f, 0), new SKPoint(g.X + s * 0.2f, 0), stone.Shade(0.1f), stone.Shade(-0.2f)))
        {
            canvas.DrawRect(g.X - s * 0.45f, g.Y - s * 0.2f, s * 0.9f, s * 0.2f, col);
            // The shaft reaches from 1.05 down to 0.2, exactly the top of the plinth above. The
            // dial, centred at 1.1, then overlaps the shaft's upper end and hides the join.
            canvas.DrawRect(g.X - s * 0.18f, g.Y - s * 1.05f, s * 0.36f, s * 0.85f, col);
        }
        using (var dial = Paints.Fill(SKColor.Parse("#B08A4A")))
            canvas.DrawOval(g.X, g.Y - s * 1.1f, s * 0.45f, s * 0.1f, dial);
        using var gnomon = new SKPath();
        // The gnomon's base lies on the dial's centre line at 1.1, so raising the dial means
        // raising this triangle too.
        gnomon.MoveTo(g.X - s * 0.25f, g.Y - s * 1.1f);
        gnomon.LineTo(g.X + s * 0.2f, g.Y - s * 1.1f);
        gnomon.LineTo(g.X - s * 0.2f, g.Y - s * 1.4f);
        gnomon.Close();
        using var gp = Paints.Fill(SKColor.Parse("#7A5A2E"));
        canvas.DrawPath(gnomon, gp);
    }

    /// <summary>
    /// Draws a frame with two seats, 3 wide at the foot and 2 at the top bar, all at one depth z.
    /// Minimum stroke widths keep the thin ropes visible at a distance.
    /// </summary>
    static void Swings(SKCanvas canvas, Perspective P, float x, float z, Mood mood)
    {
        using var frame = Paints.Stroke(Colors.Heather, Math.Max(2, P.Scale(z) * 0.12f));
        var a = P.At(x - 1.5f, z, 0);
        var b = P.At(x - 1.0f, z, 2.4f);
        var c = P.At(x + 1.0f, z, 2.4f);
        var d = P.At(x + 1.5f, z, 0);
        canvas.DrawLine(a, b, frame);
        canvas.DrawLine(b, c, frame);
        canvas.DrawLine(c, d, frame);
        using var rope = Paints.Stroke(SKColor.Parse("#5C6663"), Math.Max(1, P.Scale(z) * 0.03f));
        using var seat = Paints.Stroke(SKColor.Parse("#E0A526"), Math.Max(2, P.Scale(z) * 0.1f));
        // The seats hang 0.5 either side of the middle. Each is 0.5 wide with ropes 0.2 from its
        // centre, so the pair spans 1.5 and fits under the bar.
        foreach (var sx in new[] { -0.5f, 0.5f })
        {
            canvas.DrawLine(P.At(x + sx - 0.2f, z, 2.4f), P.At(x + sx - 0.2f, z, 0.5f), rope);
            canvas.DrawLine(P.At(x + sx + 0.2f, z, 2.4f), P.At(x + sx + 0.2f, z, 0.5f), rope);
            canvas.DrawLine(P.At(x + sx - 0.25f, z, 0.5f), P.At(x + sx + 0.25f, z, 0.5f), seat);
        }
    }
}
