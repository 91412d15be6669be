/*
 * Paints one sculpture in a layered setting, taking its choices from the subject's words or the
 * seed. Draw zooms in for detail shots, calls DrawScene for the sky, hills, setting and piece,
 * then lays the vignette over the unzoomed frame. DrawScene leaves the middle ground to either
 * Park or Square. Layer runs its callback at once, so source order is both painting order and the
 * order of random draws, and moving a call changes the picture a seed gives.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>A sculpture on its plinth, in a park or on a paved town square.</summary>
public sealed class SculptureScene : Scene
{
    void DrawScene(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var rng = new Rng(seed);
        var mood = Mood.For(words, rng.Fork("mood"));
        var form = Sculptures.FormFromWords(words) ?? rng.Pick(Enum.GetValues<SculptureForm>());
        var material = Material.FromWords(words) ?? Sculptures.DefaultMaterial(form, rng.Fork("material"));
        // Square words win over park words, so "town garden" gives a square. With neither, a 30%
        // draw decides; the operators stop early, so a named setting uses up no random value.
        bool square = Words.Has(words, "square") || Words.Has(words, "plaza") || Words.Has(words, "town") || Words.Has(words, "street")
            || (!Words.Has(words, "park") && !Words.Has(words, "garden") && rng.Chance(0.3f));
        float horizon = h * rng.Range(0.5f, 0.58f);
        float sunX = w * mood.SunX;
        var cloudRng = rng.Fork("clouds");
        // The strip is 1.6w wide and starts at -0.3w, leaving 0.3w spare on both sides for
        // panning. Time then moves it right by 0.012w a second.
        var clouds = Sky.Layout(cloudRng, w * 1.6f, horizon, cloudRng.Int(3, 7));

        Sky.Draw(canvas, w, horizon, mood, sunX);
        Layer(canvas, w, motion, 0f, () => Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f));

        var far = new Ridge(rng.Fork("far"), horizon - h * 0.07f, h * 0.06f, w * 2.2f);
        // Park stands its treeline on this same ridge, so the object is kept and passed on.
        var mid = new Ridge(rng.Fork("mid"), horizon - h * 0.02f, h * 0.045f, w * 1.7f);
        Layer(canvas, w, motion, 0.1f, () =>
        {
            Terrain.Hill(canvas, far, -w * 0.3f, w * 1.3f, horizon + h * 0.05f, mood, 0.05f);
            Terrain.Hill(canvas, mid, -w * 0.3f, w * 1.3f, horizon + h * 0.05f, mood, 0.35f);
        });

        var sceneRng = rng.Fork("setting");
        if (square) Square(canvas, sceneRng, w, h, horizon, mood, motion);
        else Park(canvas, sceneRng, w, h, horizon, mood, motion, mid);

        // The piece stays within 0.08w of the centre, which the detail zoom and the gap in Park's
        // back trees both rely on.
        float cx = w * rng.Range(0.42f, 0.58f);
        float groundY = h * rng.Range(0.8f, 0.86f);
        float height = h * rng.Range(0.5f, 0.6f);
        var pieceRng = rng.Fork("piece");
        Layer(canvas, w, motion, 0.75f, () => Sculptures.Draw(canvas, form, material, cx, groundY, height, mood, pieceRng));
    }

    /// <summary>Detail shots: the same scene drawn closer in on the piece.</summary>
    public static bool IsDetail(string words) =>
        Words.Has(Words.Stem(words), "close", "detail", "kernel", "rivets", "threads", "slean", "owl", "reflection");

    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        // Restore must come before the vignette, or the zoom would enlarge it and push its dark
        // rim out of the frame.
        canvas.Save();
        if (IsDetail(words))
        {
            // The piece always stands near the middle, so zooming about it frames it close.
            float zoom = 1.5f + new Rng(seed ^ 0x5EEDUL).Next() * 0.5f;
            // Scaling about (0.5w, 0.6h) keeps that point still. At zoom 1.5 the frame shows 0.2h
            // to 0.87h of the scene, at 2 it shows 0.3h to 0.8h. The zoom has its own Rng, so it
            // takes nothing from the scene's sequence.
            canvas.Scale(zoom, zoom, w * 0.5f, h * 0.6f);
        }
        DrawScene(canvas, w, h, seed, words, motion);
        canvas.Restore();
        Vignette(canvas, w, h);
    }

    static void Park(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood, Motion motion, Ridge mid)
    {
        var treeRng = rng.Fork("treeline");
        Layer(canvas, w, motion, 0.2f, () => Trees.Treeline(canvas, treeRng, mid, -w * 0.3f, w * 1.3f, h * 0.035f, mood, 0.35f));
        var tuftRng = rng.Fork("tufts");
        Layer(canvas, w, motion, 0.4f, () =>
        {
            Terrain.Meadow(canvas, w, horizon + h * 0.02f, h, mood);
            Terrain.Tufts(canvas, tuftRng, -w * 0.2f, w * 1.2f, horizon + h * 0.2f, h, mood, 160);
        });
        float pathFar = w * rng.Range(0.35f, 0.65f);
        float curve = rng.Range(-0.15f, 0.15f) * w;
        Layer(canvas, w, motion, 0.6f, () => Terrain.Path(canvas, w, pathFar, horizon + h * 0.03f, w * 0.5f, h, w * 0.42f, mood, curve));
        var backTrees = rng.Fork("back");
        Layer(canvas, w, motion, 0.45f, () =>
        {
            int n = backTrees.Int(3, 6);
            for (int i = 0; i < n; i++)
            {
                float x = backTrees.Range(-0.1f, 1.1f) * w;
                // A tree within 0.12w of the centre would crowd the piece, so it moves right by
                // 0.25w: 0.45w becomes 0.70w. The band from 0.38w to 0.62w lands on 0.63w to
                // 0.87w, clear of the gap.
                if (Math.Abs(x - w / 2) < w * 0.12f) x += w * 0.25f;
                float gy = horizon + h * backTrees.Range(0.04f, 0.1f);
                if (backTrees.Chance(0.3f)) Trees.Conifer(canvas, backTrees, x, gy, h * backTrees.Range(0.14f, 0.22f), mood, 0.2f);
                else Trees.Broadleaf(canvas, backTrees, x, gy, h * backTrees.Range(0.14f, 0.24f), mood, 0.2f);
            }
        });
        var near = rng.Fork("near");
        bool benchLeft = near.Chance(0.5f);
        // These trees pan further than the piece (0.123w against 0.105w at full pan) but are
        // painted before it, so it covers them where they overlap.
        Layer(canvas, w, motion, 0.9f, () =>
        {
            Trees.Broadleaf(canvas, near, w * near.Range(-0.08f, 0.06f), h * 0.9f, h * near.Range(0.65f, 0.85f), mood);
            Trees.Broadleaf(canvas, near, w * near.Range(0.94f, 1.08f), h * 0.93f, h * near.Range(0.6f, 0.8f), mood);
            Props.Bench(canvas, benchLeft ? w * 0.22f : w * 0.78f, h * 0.78f, w * 0.11f, mood);
        });
    }

    static void Square(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood, Motion motion)
    {
        float storey = h * 0.11f;
        float street = horizon + h * 0.06f;
        var terraceRng = rng.Fork("terrace");
        bool spire = rng.Chance(0.6f);
        float spireX = w * rng.Range(0.15f, 0.85f);
        Layer(canvas, w, motion, 0.3f, () =>
        {
            if (spire) Buildings.Spire(canvas, spireX, street - storey * 1.5f, h * 0.48f, mood);
            var kinds = new List<Frontage>();
            for (int i = 0; i < 12; i++) kinds.Add(i == 3 ? Frontage.Pub : i == 6 ? Frontage.Cafe : Frontage.House);
            Buildings.Terrace(canvas, terraceRng, -w * 0.35f, w * 1.35f, street, storey, mood, kinds);
        });
        Layer(canvas, w, motion, 0.6f, () => Paving(canvas, w, h, street, mood));
        var lampRng = rng.Fork("lamps");
        Layer(canvas, w, motion, 0.85f, () =>
        {
            bool lit = mood.Name == "dusk";
            Props.Lamp(canvas, w * lampRng.Range(0.08f, 0.18f), h * 0.95f, h * 0.5f, mood, lit);
            Props.Lamp(canvas, w * lampRng.Range(0.82f, 0.92f), h * 0.95f, h * 0.5f, mood, lit);
            for (int i = 0; i < 3; i++)
                Props.Person(canvas, lampRng, w * lampRng.Range(0.05f, 0.95f), street + h * lampRng.Range(0.02f, 0.08f), h * 0.1f, mood, 0.15f);
        });
    }

    /// <summary>Flagstones in perspective towards a vanishing point on the horizon.</summary>
    static void Paving(SKCanvas canvas, float w, float h, float top, Mood mood)
    {
        var stone = Colors.Lerp(SKColor.Parse("#CFC6B5"), mood.Light, 0.15f);
        using (var fill = Paints.Vertical(top, h, Colors.Lerp(stone, mood.Haze, 0.3f), stone.Shade(-0.12f)))
            canvas.DrawRect(-w, top, w * 3, h - top + 2, fill);
        using var joint = Paints.Stroke(stone.Shade(-0.28f).Alpha(0.45f), Math.Max(1, h * 0.0015f));
        float vx = w / 2;
        // The joints are 0.008w apart at the top and 0.12w apart at 1.6h. With the horizon at
        // 0.54h the top is 0.60h, and the lines would meet at about 0.53h, close to the horizon.
        for (int i = -30; i <= 30; i++)
            canvas.DrawLine(vx + i * w * 0.008f, top, vx + i * w * 0.12f, h * 1.6f, joint);
        // Gaps between cross joints grow by a factor of 1.3 (0.01h, 0.013h, 0.0169h), so the
        // stones seem to recede. The loop changes the shared paint's width, so the radiating lines
        // must come first.
        float y = top + h * 0.01f, step = h * 0.01f;
        while (y < h)
        {
            joint.StrokeWidth = Math.Max(1, step * 0.08f);
            canvas.DrawLine(-w, y, w * 2, y, joint);
            y += step;
            step *= 1.3f;
        }
    }
}
