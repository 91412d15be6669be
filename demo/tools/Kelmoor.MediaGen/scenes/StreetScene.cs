/*
 * Builds a street in bands measured from one line at 0.8h and from the height of a storey, so
 * houses, lamp and people scale together. Draw paints from back to front: sky, clouds, hills,
 * spire, terrace, ground, then props, with nearer layers panning further. The words can force a
 * pub, fair, yard or spire; without them a seeded draw may still add a pub or spire. Layer runs
 * its callback at once, so the order of statements fixes the random sequence.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>A village street: a terrace of painted fronts, maybe a pub, the church spire behind.</summary>
public sealed class StreetScene : Scene
{
    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var rng = new Rng(seed);
        var mood = Mood.Pick(rng.Fork("mood"));
        float storey = h * rng.Range(0.17f, 0.21f);
        float street = h * 0.8f;
        // A storey of 0.17h puts the horizon at 0.426h, one of 0.21h at 0.338h.
        float horizon = street - storey * 2.2f;
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, rng.Int(3, 6));
        Sky.Draw(canvas, w, street, mood, w * mood.SunX);
        Layer(canvas, w, motion, 0f, () => Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f));
        var hills = new Ridge(rng.Fork("hills"), horizon, h * 0.08f, w * 1.8f);
        Layer(canvas, w, motion, 0.05f, () => Terrain.Hill(canvas, hills, -w * 0.3f, w * 1.3f, street, mood, 0.1f));

        // A matching word skips the Chance draw, so it also changes the values that later draws
        // from rng return.
        bool pub = Words.Has(words, "pub") || Words.Has(words, "inn") || rng.Chance(0.65f);
        bool fair = Words.Has(words, "fair", "drovers", "dealers", "cattle", "livestock");
        bool yard = Words.Has(words, "yard", "courtyard", "mill");
        bool spire = Words.Has(words, "church") || Words.Has(words, "spire") || rng.Chance(0.75f);
        float spireX = w * rng.Range(0.2f, 0.8f);
        Layer(canvas, w, motion, 0.2f, () =>
        {
            if (spire) Buildings.Spire(canvas, spireX, street - storey * 1.8f, h * 0.5f, mood);
        });
        var terraceRng = rng.Fork("terrace");
        int pubAt = rng.Int(1, 4);
        Layer(canvas, w, motion, 0.5f, () =>
        {
            // A yard overrides the pub: it gets ten houses with stone fronts, even when pub is
            // true.
            var kinds = Enumerable.Range(0, 10).Select(i => pub && i == pubAt && !yard ? Frontage.Pub : Frontage.House).ToList();
            Buildings.Terrace(canvas, terraceRng, -w * 0.3f, w * 1.3f, street, storey, mood, kinds, yard ? Buildings.StoneFacades : null);
        });

        Layer(canvas, w, motion, 0.7f, () =>
        {
            using (var pavement = Paints.Vertical(street, street + h * 0.08f, SKColor.Parse("#D6D0C4"), SKColor.Parse("#BDB6A8")))
                canvas.DrawRect(-w, street, w * 3, h * 0.08f, pavement);
            using (var kerb = Paints.Fill(SKColor.Parse("#9E978A")))
                canvas.DrawRect(-w, street + h * 0.08f, w * 3, h * 0.012f, kerb);
            // An old street or a yard is cobbled; today's street has tarmac and a painted line.
            bool cobbles = yard || fair || Words.Vintage(words);
            // The gradient starts under the kerb, at 0.892h, and ends at h; the rectangle runs on
            // below the frame.
            using (var road = cobbles
                       ? Paints.Vertical(street + h * 0.092f, h, SKColor.Parse("#9C9386"), SKColor.Parse("#7A7166"))
                       : Paints.Vertical(street + h * 0.092f, h, SKColor.Parse("#6C6F70"), SKColor.Parse("#4E5254")))
                canvas.DrawRect(-w, street + h * 0.092f, w * 3, h, road);
            if (cobbles)
            {
                using var sett = Paints.Stroke(SKColor.Parse("#5E574E").Alpha(0.5f), 1.2f);
                // Rows start at 0.9h and their spacing grows by 12%, so setts get larger towards
                // the viewer. The remainder of y * 7 shifts a row sideways by less than one step,
                // to break up the columns. Outlines are 1.4 steps wide at intervals of 1.6,
                // leaving a gap of 0.2.
                for (float y = street + h * 0.1f, step = h * 0.012f; y < h; y += step, step *= 1.12f)
                    for (float x = -w + (y * 7 % step); x < w * 2; x += step * 1.6f)
                        canvas.DrawOval(x, y, step * 0.7f, step * 0.38f, sett);
            }
            using var slabs = Paints.Stroke(SKColor.Parse("#A7A092").Alpha(0.6f), 1.2f);
            for (float x = -w; x < w * 2; x += storey * 0.6f) canvas.DrawLine(x, street, x - storey * 0.1f, street + h * 0.08f, slabs);
            // Leaves only this callback; the props and the vignette are still drawn.
            if (cobbles) return;
            using var line = Paints.Stroke(SKColor.Parse("#F3EEDF").Alpha(0.8f), h * 0.008f, SKStrokeCap.Butt);
            line.PathEffect = SKPathEffect.CreateDash([w * 0.05f, w * 0.04f], 0);
            canvas.DrawLine(-w, h * 0.955f, w * 2, h * 0.955f, line);
        });
        // One stream places the lamp, animals, people and planter in turn, so a fair's extra draws
        // also move the people and the planter.
        var props = rng.Fork("props");
        Layer(canvas, w, motion, 0.85f, () =>
        {
            Props.Lamp(canvas, w * props.Range(0.1f, 0.9f), street + h * 0.07f, storey * 2.1f, mood, mood.Name == "dusk");
            if (fair)
            {
                for (int i = 0; i < 3; i++)
                {
                    // Animals stand at 0.92h to 0.98h, on the road, while the people below stay at
                    // 0.83h to 0.87h, on the pavement.
                    float ax = w * props.Range(0.05f, 0.95f), ay = street + h * props.Range(0.12f, 0.18f);
                    if (props.Chance(0.5f)) Sculptures.LiveHorse(canvas, props, ax, ay, storey * 1.1f, mood);
                    else Props.Cow(canvas, props, ax, ay, storey * 0.6f, mood);
                }
            }
            int people = props.Int(fair ? 4 : 1, fair ? 8 : 4);
            for (int i = 0; i < people; i++)
                Props.Person(canvas, props, w * props.Range(0.05f, 0.95f), street + h * props.Range(0.03f, 0.07f), storey * 0.95f, mood);
            float planter = w * props.Range(0.1f, 0.9f);
            using (var tub = Paints.Fill(SKColor.Parse("#7A5A40")))
                canvas.DrawRect(planter - storey * 0.25f, street + h * 0.06f - storey * 0.22f, storey * 0.5f, storey * 0.22f, tub);
            Buildings.Blooms(canvas, props, planter - storey * 0.25f, planter + storey * 0.25f, street + h * 0.06f - storey * 0.22f, storey * 0.06f, 14);
        });
        Vignette(canvas, w, h, 0.16f);
    }
}
