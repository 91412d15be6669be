/*
 * Paints the parts of an all-round view in which x is the bearing, a full turn over the width, and
 * y the angle, from straight up at 0 to straight down at h. KindFor turns words into a kind of
 * place, DrawSky and Clouds supply the sky, and DrawLand paints hills and treeline and then the
 * ground for that kind. DrawLand leaves the sky above its shapes unpainted, so on a shared canvas
 * it has to follow DrawSky. Shapes that may cross the seam go through Wrapped, which runs its
 * callback three times; random values must therefore be fixed before the call or come from a fresh
 * Rng with a stored seed.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>
/// A 2:1 equirectangular view all around: the horizon on the middle line, sky above, ground below.
/// Everything that repeats around is built from whole periods of the width, and shapes near an edge are
/// drawn again one width over, so the left and right edges meet without a seam.
/// </summary>
public sealed class PanoramaScene
{
    /// <summary>
    /// Water has no painter of its own: DrawLand sends it to Rural with a flag. A new value without
    /// a case in that switch would be drawn as Rural.
    /// </summary>
    public enum Kind { Square, Rural, Bog, Water, Garden }

    /// <summary>
    /// No key is listed under two kinds, so a single word points to one kind.
    /// </summary>
    static readonly (string[] Keys, Kind Value)[] Kinds =
    [
        (["square", "street", "village", "town", "plaza", "yard", "mill", "market"], Kind.Square),
        (["bog", "moor", "peat", "turf"], Kind.Bog),
        (["harbour", "quay", "river", "bridge", "canal", "lake", "water", "weir"], Kind.Water),
        (["garden", "walled", "demesne", "castle"], Kind.Garden),
        (["field", "fields", "farm", "meadow", "wood", "hill"], Kind.Rural),
    ];

    /// <summary>
    /// Words that match no key give null, which becomes Rural, so a caller gets a kind in every
    /// case.
    /// </summary>
    public static Kind KindFor(string words) => Words.First(words, Kinds) ?? Kind.Rural;

    /// <summary>Sky gradient and sun only.</summary>
    public static void DrawSky(SKCanvas canvas, float w, float h, Rng rng, Mood mood)
    {
        float horizon = h / 2;
        // The sky goes 4 pixels below the middle line so that no bare line shows where the land
        // begins.
        using (var sky = Paints.Vertical(0, horizon, mood.SkyTop.Shade(-0.08f), mood.SkyTop, Colors.Lerp(mood.SkyTop, mood.SkyHorizon, 0.6f), mood.SkyHorizon))
            canvas.DrawRect(0, 0, w, horizon + 4, sky);
        float sunX = w * mood.SunX;
        // For SunY from 0 to 1 the sun stays above the horizon: at h 1000 it lies between 175 and
        // 475, with the horizon at 500.
        float sunY = horizon * (0.35f + mood.SunY * 0.6f);
        // The glow reaches 0.45h, nearly a quarter of the width in a 2:1 picture. For a sun at
        // 0.1w the left edge cuts it off, and the copy at 1.1w paints the missing part at the
        // right edge.
        foreach (var dx in new[] { -w, 0, w })
        {
            using var glow = Paints.Radial(new SKPoint(sunX + dx, sunY), h * 0.45f, mood.Sun.Alpha(0.5f), mood.Sun.Alpha(0.1f), mood.Sun.Alpha(0));
            canvas.DrawCircle(sunX + dx, sunY, h * 0.45f, glow);
            // With the disc hidden the glow remains, as it has been painted by then.
            if (!mood.SunVisible) continue;
            using var disc = Paints.Fill(Colors.Lerp(mood.Sun, SKColors.White, 0.6f));
            canvas.DrawCircle(sunX + dx, sunY, h * 0.018f, disc);
        }
    }

    /// <summary>
    /// This gives back a layout without drawing it, spread over exactly one width and the upper
    /// half.
    /// </summary>
    public static List<Cloud> Clouds(Rng rng, float w, float h) => Sky.Layout(rng, w, h / 2, rng.Int(9, 15), 0.9f);

    /// <summary>Everything below the sky: hills, trees or buildings, and the ground, on a transparent sky.</summary>
    public static void DrawLand(SKCanvas canvas, float w, float h, Rng rng, Mood mood, Kind kind)
    {
        float horizon = h / 2;
        // Both ridges get w itself as their length, so that the outline leaving at the right edge
        // meets the one at the left. A wider span would break the seam.
        var far = new Ridge(rng.Fork("far"), horizon - h * 0.04f, h * 0.05f, w, 5, 0.55f);
        var mid = new Ridge(rng.Fork("mid"), horizon - h * 0.01f, h * 0.025f, w, 4);
        Terrain.Hill(canvas, far, 0, w, horizon + h * 0.02f, mood, 0f);
        Terrain.Hill(canvas, mid, 0, w, horizon + h * 0.02f, mood, 0.3f);
        // The treeline is drawn three times by Wrapped. Building a new Rng from this seed in the
        // callback gives three equal copies; a shared Rng would plant different trees on the two
        // sides of the seam.
        ulong treeSeed = rng.Fork("trees").NextULong();
        Wrapped(canvas, w, () => Trees.Treeline(canvas, new Rng(treeSeed), mid, 0, w, h * 0.014f, mood, 0.3f, 1.2f));

        var ground = rng.Fork("ground");
        switch (kind)
        {
            case Kind.Square: Square(canvas, w, h, ground, mood); break;
            case Kind.Bog: Bog(canvas, w, h, ground, mood); break;
            case Kind.Water: Rural(canvas, w, h, ground, mood, water: true); break;
            case Kind.Garden: Garden(canvas, w, h, ground, mood); break;
            default: Rural(canvas, w, h, ground, mood); break;
        }
    }

    static void Rural(SKCanvas canvas, float w, float h, Rng rng, Mood mood, bool water = false)
    {
        float horizon = h / 2;
        using (var grass = Paints.Vertical(horizon, h, Terrain.Grass(mood, 0.7f), Terrain.Grass(mood, 1f), Terrain.Grass(mood, 1f).Shade(-0.15f)))
            canvas.DrawRect(0, horizon, w, h - horizon, grass);
        // Field boundaries at constant bearing run straight down in this projection; rows are horizontal.
        using var hedge = Paints.Stroke(SKColor.Parse("#3F6A3A").Alpha(0.5f), 2);
        for (int i = 0; i < 24; i++)
        {
            // One line falls in each of 24 equal slots and moves by at most 0.6 of a slot, so
            // lines keep their order and stay left of w without wrapping.
            float x = (i + rng.Range(0, 0.6f)) * w / 24;
            float y1 = horizon + h * rng.Range(0.01f, 0.04f);
            canvas.DrawLine(x, horizon + 2, x, y1, hedge);
        }
        // Rows move apart by a factor of 1.6 as they come nearer. At h 1000 they lie at 510, 516,
        // 525.6, 541 and 565.5, and the next, near 605, is past the limit of 580.
        float y = horizon + h * 0.01f, step = h * 0.006f;
        while (y < horizon + h * 0.08f)
        {
            // Far rows would come out thinner than a pixel, so the width is held at 1 or more.
            hedge.StrokeWidth = Math.Max(1, step * 0.25f);
            canvas.DrawLine(0, y, w, y, hedge);
            y += step;
            step *= 1.6f;
        }
        // Soft patches of longer and shorter grass, and wild flowers, so the ground is not one flat colour.
        var patches = rng.Fork("patches");
        for (int i = 0; i < 60; i++)
        {
            float d = patches.Next();
            // Squaring d crowds the patches towards the horizon: a d of 0.5 gives 0.135h below it,
            // not the 0.24h of an even spread. Their size grows with d, so near patches are
            // larger.
            float py = horizon + h * (0.03f + d * d * 0.42f);
            float px0 = patches.Range(0, w);
            float rw = h * (0.02f + d * 0.2f);
            var tone = Terrain.Grass(mood, 1f).Shade(patches.Range(-0.12f, 0.1f)).Alpha(0.5f);
            using var patch = Paints.Soft(tone, rw * 0.3f);
            Wrapped(canvas, w, () => canvas.DrawOval(px0, py, rw * 2, rw * 0.35f, patch));
        }
        SKColor[] petals = [Colors.Heather, SKColor.Parse("#F2C14E"), SKColor.Parse("#F4EBDD"), SKColor.Parse("#8E5A9A")];
        for (int i = 0; i < 500; i++)
        {
            float d = patches.Next();
            float py = horizon + h * (0.08f + d * 0.36f);
            // Flowers are not wrapped but kept 0.01h from the edges. The largest radius is 1 +
            // 0.004h, so they stay whole once h is above about 167.
            float px0 = patches.Range(h * 0.01f, w - h * 0.01f);
            using var bloom = Paints.Fill(patches.Pick(petals).Alpha(0.85f));
            canvas.DrawCircle(px0, py, 1 + d * h * 0.004f, bloom);
        }
        var wet = water ? Water(canvas, w, h, rng.Fork("water"), mood) : (_, _) => false;
        // A dry-stone wall that rings the field at a little distance; the path, drawn later, breaks through it.
        void Wall()
        {
            float wallY = horizon + h * 0.05f;
            using (var wall = Paints.Vertical(wallY - h * 0.012f, wallY, SKColor.Parse("#B8B0A2"), SKColor.Parse("#7E776C")))
                canvas.DrawRect(0, wallY - h * 0.012f, w, h * 0.012f, wall);
            using (var stones = Paints.Stroke(SKColor.Parse("#6E675D").Alpha(0.6f), 1.2f))
            {
                for (float sx = 0; sx < w; sx += h * 0.008f)
                    canvas.DrawLine(sx, wallY - h * 0.012f, sx + h * 0.002f, wallY, stones);
                canvas.DrawLine(0, wallY - h * 0.006f, w, wallY - h * 0.006f, stones);
            }
        }
        var near = rng.Fork("near");
        int n = near.Int(10, 16);
        // Sorting by d paints far trees before near ones. Each place stores its own seed, so a
        // tree looks the same in the three passes of Wrapped and does not depend on the sorted
        // order.
        var spots = Enumerable.Range(0, n).Select(_ => (x: near.Range(0, w), d: near.Range(0, 1), seed: near.NextULong())).OrderBy(s => s.d).ToList();
        bool walled = false;
        foreach (var (x, d, seed) in spots)
        {
            // The wall's foot is at 0.05h below the horizon, just where a tree with d 0.5 stands.
            // Drawing it before the first tree at or past 0.5 puts far trees behind it and near
            // ones in front. The wall, the tree formula and this limit must change together.
            if (!walled && !water && d >= 0.5f)
            {
                Wall();
                walled = true;
            }
            if (wet(x, d)) continue;
            float gy = horizon + h * (0.01f + d * 0.08f);
            float th = h * (0.04f + d * 0.16f);
            Wrapped(canvas, w, () =>
            {
                // The choice of conifer or broadleaf is drawn inside the callback too, so it has
                // to start from the stored seed on each pass.
                var tr = new Rng(seed);
                if (tr.Chance(0.3f)) Trees.Conifer(canvas, tr, x, gy, th, mood, 0.2f * (1 - d));
                else Trees.Broadleaf(canvas, tr, x, gy, th, mood, 0.2f * (1 - d));
            });
        }
        // If no place had a d of 0.5 or more, the loop has not drawn the wall, and it goes in
        // front of the trees here.
        if (!walled && !water) Wall();
        var tufts = rng.Fork("tufts");
        Terrain.Tufts(canvas, tufts, h * 0.02f, w - h * 0.02f, horizon + h * 0.12f, h, mood, 260);
        // A scene with water ends here without a path, but still needs the fade at the bottom.
        if (water)
        {
            BottomFade(canvas, w, h, Terrain.Grass(mood, 1f).Shade(-0.2f));
            return;
        }
        // A path that runs away from the viewer in one direction and behind in the other.
        var gravel = Colors.Lerp(SKColor.Parse("#D8CBB0"), mood.Light, 0.2f);
        float px = near.Range(0.2f, 0.8f) * w;
        for (int s = 0; s < 2; s++)
        {
            // Half a width is half a turn, so the two paths lead in opposite directions. With px
            // at 0.8w the second lies at 1.3w, outside the picture, and the copy shifted by -w
            // brings it in at 0.3w.
            float cx = px + s * w / 2;
            using var path = new SKPath();
            path.MoveTo(cx - 2, horizon + 2);
            path.LineTo(cx + 2, horizon + 2);
            path.LineTo(cx + w * 0.06f, h);
            path.LineTo(cx - w * 0.06f, h);
            path.Close();
            using var p = Paints.Vertical(horizon, h, Colors.Lerp(gravel, mood.Haze, 0.4f), gravel.Shade(-0.1f));
            Wrapped(canvas, w, () => canvas.DrawPath(path, p));
        }
        BottomFade(canvas, w, h, Terrain.Grass(mood, 1f).Shade(-0.2f));
    }

    static void Square(SKCanvas canvas, float w, float h, Rng rng, Mood mood)
    {
        float horizon = h / 2;
        float street = horizon + h * 0.035f;
        float storey = h * 0.07f;
        // The terrace is drawn twice below, and the same seed makes both passes give the same row
        // of houses.
        ulong terraceSeed = rng.Fork("terrace").NextULong();
        // Fronts all the way round, one gap where a lane leaves the square and the spire stands.
        float gapX = rng.Range(0.1f, 0.9f) * w;
        // Ground between the far hills and the square, seen through the gap where the lane leaves.
        using (var verge = Paints.Fill(Terrain.Grass(mood, 0.7f)))
            canvas.DrawRect(0, horizon - 2, w, street - horizon + 4, verge);
        // The spire is painted before the houses, so they cover whatever of it reaches beyond the
        // gap.
        Buildings.Spire(canvas, gapX, street - storey * 0.5f, h * 0.3f, mood);
        // The pub test comes first, which settles numbers that fit both: 9 leaves 2 by 7 and 4 by
        // 5, and becomes a pub.
        var kinds = Enumerable.Range(0, 40).Select(i => i % 7 == 2 ? Frontage.Pub : i % 5 == 4 ? Frontage.Shop : Frontage.House).ToList();
        canvas.Save();
        // The row fills 0.94w and leaves a gap of 0.06w around gapX. With gapX at 0.4w it runs
        // from 0.43w to 1.37w, and this pass shows the part up to w.
        canvas.ClipRect(new SKRect(gapX + w * 0.03f, 0, gapX + w * 0.97f, h));
        Buildings.Terrace(canvas, new Rng(terraceSeed), gapX + w * 0.03f, gapX + w * 0.97f, street, storey, mood, kinds);
        canvas.Restore();
        // The stretch past the right edge belongs at the left: draw it again one width over.
        canvas.Save();
        // The clip is set before the shift, so it is measured on the picture itself. gapX is at
        // least 0.1w, so the strip is at least 0.07w wide. In the example above, this pass fills 0
        // to 0.37w.
        canvas.ClipRect(new SKRect(0, 0, gapX - w * 0.03f, h));
        canvas.Translate(-w, 0);
        // Seed, span and kinds must equal those of the first pass, or a house cut by the seam
        // would not match its other half.
        Buildings.Terrace(canvas, new Rng(terraceSeed), gapX + w * 0.03f, gapX + w * 0.97f, street, storey, mood, kinds);
        canvas.Restore();

        var stone = Colors.Lerp(SKColor.Parse("#CFC6B5"), mood.Light, 0.15f);
        using (var fill = Paints.Vertical(street, h, Colors.Lerp(stone, mood.Haze, 0.25f), stone.Shade(-0.15f)))
            canvas.DrawRect(0, street, w, h - street, fill);
        using var joint = Paints.Stroke(stone.Shade(-0.3f).Alpha(0.45f), 1.5f);
        // Radial joints are vertical lines here, rings of flagstones horizontal ones.
        for (int i = 0; i < 96; i++) canvas.DrawLine(i * w / 96, street, i * w / 96, h, joint);
        float y = street + h * 0.006f, step = h * 0.006f;
        while (y < h)
        {
            // The first rings would be far thinner than a pixel, 0.36 at h 1000, hence the lower
            // limit of 1.
            joint.StrokeWidth = Math.Max(1, step * 0.06f);
            canvas.DrawLine(0, y, w, y, joint);
            y += step;
            step *= 1.18f;
        }
        var furniture = rng.Fork("furniture");
        for (int i = 0; i < 8; i++)
        {
            // One lamp stands in each eighth, away from the slot's ends, so neighbours are at
            // least 0.05w apart.
            float x = (i + furniture.Range(0.2f, 0.8f)) * w / 8;
            Wrapped(canvas, w, () => Props.Lamp(canvas, x, street + h * 0.06f, h * 0.2f, mood, mood.Name == "dusk"));
        }
        float sx = furniture.Range(0, w);
        var piece = furniture.Fork("piece");
        // The pick runs over the enum's values, so adding or removing a form changes the sculpture
        // that existing seeds give.
        var form = piece.Pick(Enum.GetValues<SculptureForm>());
        var mat = Sculptures.DefaultMaterial(form, piece);
        ulong pieceSeed = piece.NextULong();
        Wrapped(canvas, w, () => Sculptures.Draw(canvas, form, mat, sx, street + h * 0.12f, h * 0.28f, mood, new Rng(pieceSeed)));
        BottomFade(canvas, w, h, stone.Shade(-0.2f));
    }

    /// <summary>The nadir is one point stretched across the bottom row: fade to one colour so it closes cleanly.</summary>
    static void BottomFade(SKCanvas canvas, float w, float h, SKColor colour)
    {
        // The fade starts 63 degrees below the horizon and is solid at the last row. It must be
        // the last paint on the ground, since path or tufts drawn later would show at the nadir
        // again.
        using var p = Paints.Vertical(h * 0.85f, h, colour.Alpha(0), colour);
        canvas.DrawRect(0, h * 0.85f, w, h * 0.15f, p);
    }

    /// <summary>Draws at the position and one width either side, so shapes cross the seam whole.</summary>
    static void Wrapped(SKCanvas canvas, float w, Action draw)
    {
        // A place x also appears at x - w and x + w, and the canvas cuts off what falls outside.
        // The three passes match if the callback draws the same shapes on each run.
        foreach (var dx in new[] { -w, 0f, w })
        {
            canvas.Save();
            canvas.Translate(dx, 0);
            draw();
            canvas.Restore();
        }
    }

    /// <summary>
    /// Water in front of the viewer: a straight bank at distance d meets the ground where
    /// tan(angle below horizon) = eye / (d / cos(bearing offset)); it fills the half of the view it faces,
    /// and a far bank closes it when the water is a river.
    /// </summary>
    /// <returns>Whether a tree at bearing x and depth d (0 far, 1 near) would stand in the water.</returns>
    static Func<float, float, bool> Water(SKCanvas canvas, float w, float h, Rng rng, Mood mood)
    {
        float horizon = h / 2;
        float facing = rng.Range(0, w);
        float near = rng.Range(2.2f, 3.2f), eye = 1.7f;
        bool river = rng.Chance(0.6f);
        float far = near + rng.Range(18f, 30f);
        // Straight ahead the cosine is 1, so a bank at 2.2 lies atan(1.7 / 2.2), about 37.7
        // degrees, down: 0.21h below the horizon. One at 25 lies just 0.02h below. Dividing by pi
        // fits because h covers half a turn.
        float Edge(float x, float dist)
        {
            float off = (x - facing) / w * MathF.Tau;
            float c = MathF.Cos(off);
            // Looking along the bank or away from it, the line of sight does not reach it.
            // Returning the horizon makes near and far edge coincide there, so the water has no
            // height behind the viewer.
            if (c <= 0.02f) return horizon;
            return horizon + MathF.Atan(eye * c / dist) / MathF.PI * h;
        }
        using var area = new SKPath();
        area.MoveTo(0, horizon);
        // The outline goes right along the far edge and back along the near one. A lake has the
        // horizon as its far edge, so its water runs up to the hills.
        for (float x = 0; x <= w; x += 4) area.LineTo(x, river ? Edge(x, far) : horizon);
        for (float x = w; x >= 0; x -= 4) area.LineTo(x, Edge(x, near));
        area.Close();
        using (var wp = Paints.Vertical(horizon, horizon + h * 0.22f, Colors.Lerp(mood.SkyHorizon, mood.SkyTop, 0.55f), Colors.Lerp(mood.SkyTop, SKColor.Parse("#23414E"), 0.65f)))
            canvas.DrawPath(area, wp);
        canvas.Save();
        canvas.ClipPath(area, antialias: true);
        using (var glint = Paints.Stroke(SKColors.White.Alpha(0.3f), 2))
            for (int i = 0; i < 160; i++)
            {
                // The power of 1.5 gathers glints near the horizon: a draw of 0.25 gives 0.025h,
                // where an even spread would give 0.05h. Width and length grow with the distance
                // below it.
                float y = horizon + h * 0.2f * MathF.Pow(rng.Next(), 1.5f);
                float x = rng.Range(0, w);
                glint.StrokeWidth = 1 + (y - horizon) / h * 10;
                canvas.DrawLine(x - 6 - (y - horizon) * 0.3f, y, x + 6 + (y - horizon) * 0.3f, y, glint);
            }
        canvas.Restore();
        using var bank = Paints.Stroke(SKColor.Parse("#5E4A34").Alpha(0.7f), 3);
        using var nearEdge = new SKPath();
        nearEdge.MoveTo(0, Edge(0, near));
        for (float x = 0; x <= w; x += 4) nearEdge.LineTo(x, Edge(x, near));
        canvas.DrawPath(nearEdge, bank);
        // The limit of -0.1 keeps trees off a little more than the half turn that holds the water,
        // about 96 degrees to either side. For a river, places with d up to 0.1 pass as standing
        // on the far bank.
        return (x, d) => MathF.Cos((x - facing) / w * MathF.Tau) > -0.1f && (!river || d > 0.1f);
    }

    static void Bog(SKCanvas canvas, float w, float h, Rng rng, Mood mood)
    {
        float horizon = h / 2;
        var far = Colors.Lerp(SKColor.Parse("#A58F5B"), mood.Haze, 0.35f);
        var near = SKColor.Parse("#7A5F38").Shade(mood.GrassTint);
        using (var fill = Paints.Vertical(horizon, h, far, near, near.Shade(-0.15f)))
            canvas.DrawRect(0, horizon, w, h - horizon, fill);
        var heather = Colors.Lerp(Colors.Heather, SKColor.Parse("#8E5A7A"), 0.6f);
        for (int i = 0; i < 260; i++)
        {
            float d = rng.Next();
            // As in Rural, squaring d crowds the tufts towards the horizon and makes near ones
            // larger: d 0.5 gives 0.11h below it and a size of 0.019h.
            float y = horizon + h * (0.01f + d * d * 0.4f);
            float x = rng.Range(0, w);
            float rw = h * (0.004f + d * d * 0.06f);
            var c = (rng.Chance(0.5f) ? heather : SKColor.Parse("#9C7B3C")).Alpha(0.3f + 0.3f * d);
            using var p = Paints.Soft(c, rw * 0.25f);
            Wrapped(canvas, w, () => canvas.DrawOval(x, y, rw * 2, rw * 0.3f, p));
        }
        for (int i = 0; i < 26; i++)
        {
            float d = rng.Range(0.05f, 0.8f);
            float y = horizon + h * (0.006f + d * d * 0.3f);
            float x = rng.Range(0, w);
            float rw = h * (0.01f + d * d * 0.12f);
            // The gradient follows the pool's own y, so each pool goes from light at its far rim
            // to dark at the near one, wherever it lies.
            using var pool = Paints.Vertical(y - rw * 0.1f, y + rw * 0.1f, Colors.Lerp(mood.SkyHorizon, mood.SkyTop, 0.4f), mood.SkyTop.Shade(-0.25f));
            Wrapped(canvas, w, () => canvas.DrawOval(x, y, rw * 1.6f, rw * 0.14f, pool));
        }
        var stacks = rng.Fork("turf");
        for (int i = 0; i < 14; i++)
        {
            float d = stacks.Range(0.05f, 0.6f);
            float y = horizon + h * (0.006f + d * d * 0.3f);
            float x = stacks.Range(0, w);
            float s = h * (0.005f + d * 0.05f);
            using var stack = new SKPath();
            stack.MoveTo(x - s * 0.7f, y);
            stack.LineTo(x - s * 0.2f, y - s);
            stack.LineTo(x + s * 0.2f, y - s);
            stack.LineTo(x + s * 0.7f, y);
            stack.Close();
            using var p = Paints.Fill(SKColor.Parse("#4A3323"));
            Wrapped(canvas, w, () => canvas.DrawPath(stack, p));
        }
        // The boardwalk the visitor stands on, running off in two directions.
        var wood = Colors.Lerp(SKColor.Parse("#A9845A"), mood.Light, 0.15f);
        float bx = rng.Range(0.1f, 0.6f) * w;
        // The second walk starts between 0.6w and 1.1w, so it can lie past the right edge and rely
        // on Wrapped.
        foreach (var cx in new[] { bx, bx + w / 2 })
        {
            using var walk = new SKPath();
            walk.MoveTo(cx - 2, horizon + 2);
            walk.LineTo(cx + 2, horizon + 2);
            walk.LineTo(cx + w * 0.08f, h);
            walk.LineTo(cx - w * 0.08f, h);
            walk.Close();
            using var p = Paints.Vertical(horizon, h, Colors.Lerp(wood, mood.Haze, 0.4f), wood.Shade(-0.1f));
            using var planks = Paints.Stroke(wood.Shade(-0.35f).Alpha(0.6f), 1.5f);
            Wrapped(canvas, w, () =>
            {
                canvas.DrawPath(walk, p);
                canvas.Save();
                // Planks are drawn 0.1w to either side, wider than the walk at its widest, and the
                // clip trims them to its slanting edges. Save and Restore inside the callback drop
                // the clip but keep the shift made by Wrapped.
                canvas.ClipPath(walk, antialias: true);
                // y moves by the old step before the step grows, so at h 1000 the planks lie at
                // 510, 514, 518.6 and so on.
                for (float y = horizon + h * 0.01f, step = h * 0.004f; y < h; y += step, step *= 1.15f)
                    canvas.DrawLine(cx - w * 0.1f, y, cx + w * 0.1f, y, planks);
                canvas.Restore();
            });
        }
        BottomFade(canvas, w, h, wood.Shade(-0.2f));
    }

    static void Garden(SKCanvas canvas, float w, float h, Rng rng, Mood mood)
    {
        float horizon = h / 2;
        // Lawn all round, then the old brick wall of the garden ringing it at a short distance.
        using (var grass = Paints.Vertical(horizon, h, Terrain.Grass(mood, 0.85f), Terrain.Grass(mood, 1f), Terrain.Grass(mood, 1f).Shade(-0.1f)))
            canvas.DrawRect(0, horizon, w, h - horizon, grass);
        // The wall straddles the horizon: its top is 0.05h above and its foot 0.03h below. Doors,
        // paths and flowers are placed from wallFoot and follow it when it moves.
        float wallTop = horizon - h * 0.05f, wallFoot = horizon + h * 0.03f;
        var brick = SKColor.Parse("#A65A43");
        using (var wall = Paints.Vertical(wallTop, wallFoot, Colors.Lerp(brick, mood.Light, 0.15f), brick.Shade(-0.15f)))
            canvas.DrawRect(0, wallTop, w, wallFoot - wallTop, wall);
        using (var course = Paints.Stroke(SKColor.Parse("#D9CBB8").Alpha(0.3f), 1))
            for (float y = wallTop; y < wallFoot; y += 4) canvas.DrawLine(0, y, w, y, course);
        using (var cope = Paints.Stroke(SKColor.Parse("#BDB5A6"), h * 0.006f))
            canvas.DrawLine(0, wallTop, w, wallTop, cope);
        // Doorways in the wall at four quarters, with the gravel paths that lead to them.
        var gravel = Colors.Lerp(SKColor.Parse("#DCCFB4"), mood.Light, 0.2f);
        // Starting within the first quarter keeps the four centres inside the picture, a quarter
        // turn apart.
        float start = rng.Range(0, w / 4);
        for (int q = 0; q < 4; q++)
        {
            float cx = start + q * w / 4;
            using var door = Paints.Fill(Colors.Moss);
            canvas.DrawRect(cx - h * 0.008f, wallFoot - h * 0.035f, h * 0.016f, h * 0.035f, door);
            // The circle has the same radius as half the door's width and sits on its top edge,
            // which rounds the arch.
            canvas.DrawCircle(cx, wallFoot - h * 0.035f, h * 0.008f, door);
            using var path = new SKPath();
            path.MoveTo(cx - 2, wallFoot);
            path.LineTo(cx + 2, wallFoot);
            path.LineTo(cx + w * 0.03f, h);
            path.LineTo(cx - w * 0.03f, h);
            path.Close();
            using var gp = Paints.Vertical(wallFoot, h, Colors.Lerp(gravel, mood.Haze, 0.3f), gravel.Shade(-0.1f));
            Wrapped(canvas, w, () => canvas.DrawPath(path, gp));
            // Clipped yews either side of each path.
            for (int s = -1; s <= 1; s += 2)
            {
                // With the foot at 0.09h below the horizon and a height of 0.1h, the tip rises
                // 0.01h above the horizon and overlaps the wall behind.
                float yx = cx + s * h * 0.06f, yy = horizon + h * 0.09f, ys = h * 0.1f;
                var yew = SKColor.Parse("#2E5438").Shade(mood.GrassTint);
                using var shape = new SKPath();
                shape.MoveTo(yx - ys * 0.3f, yy);
                shape.QuadTo(yx - ys * 0.35f, yy - ys * 0.6f, yx, yy - ys);
                shape.QuadTo(yx + ys * 0.35f, yy - ys * 0.6f, yx + ys * 0.3f, yy);
                shape.Close();
                using var yp = Paints.Linear(new SKPoint(yx - ys * 0.3f, 0), new SKPoint(yx + ys * 0.3f, 0), Colors.Lerp(yew, mood.Light, 0.2f), yew.Shade(-0.2f));
                Wrapped(canvas, w, () => canvas.DrawPath(shape, yp));
            }
        }
        var blooms = rng.Fork("borders");
        SKColor[] petals = [Colors.Heather, SKColor.Parse("#F2C14E"), SKColor.Parse("#F4EBDD"), SKColor.Parse("#8E5A9A"), SKColor.Parse("#D97B93")];
        for (int i = 0; i < 900; i++)
        {
            // Like the flowers in Rural, these keep clear of the edges instead of being wrapped.
            // They come after the paths, so the border also runs across the path ends at the wall.
            float x = blooms.Range(h * 0.01f, w - h * 0.01f);
            float y = wallFoot + blooms.Range(0, h * 0.02f);
            using var p = Paints.Fill(blooms.Pick(petals));
            canvas.DrawCircle(x, y, 1.5f + blooms.Next() * 2.5f, p);
        }
        var tufts = rng.Fork("tufts");
        Terrain.Tufts(canvas, tufts, h * 0.02f, w - h * 0.02f, horizon + h * 0.12f, h, mood, 160);
        BottomFade(canvas, w, h, Terrain.Grass(mood, 1f).Shade(-0.15f));
    }
}
