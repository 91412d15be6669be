/*
 * Paints a landscape whose subject comes from words and whose details come from a seeded random
 * generator. Draw finds the kind with KindFor, or picks one of five open-country kinds when no
 * word fits. Canal, Harbour, Bridge and Garden go to methods that paint the entire picture
 * themselves, and Draw then returns. The other kinds share a sky, clouds and far ridge, after
 * which the switch adds Layer callbacks from the distance to the foreground, each covering the
 * last. The words are tested again along the way to switch on details such as a well or turf
 * stacks.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Open country: patchwork fields, hills, bog, a river or a wood.</summary>
public sealed partial class LandscapeScene : Scene
{
    /// <summary>
    /// The last four kinds are reached through a matching word only; the random fallback in Draw
    /// chooses among the first five.
    /// </summary>
    public enum Kind { Fields, Hills, Bog, River, Woodland, Canal, Harbour, Bridge, Garden }

    /// <summary>
    /// Maps subject words to a kind. Several keys are tested again later for details, so they do
    /// two jobs: "whitethorn" selects Fields here and also puts the blossoming tree in it.
    /// </summary>
    static readonly (string[] Keys, Kind Value)[] Kinds =
    [
        (["canal", "lock", "barge", "towpath"], Kind.Canal),
        (["harbour", "quay", "pier", "marina"], Kind.Harbour),
        (["bridge", "weir"], Kind.Bridge),
        (["garden", "walled", "sundial", "yew", "demesne", "orchard"], Kind.Garden),
        (["bog", "moor", "peat", "turf", "cotton", "reserve", "curlew", "skylark"], Kind.Bog),
        (["river", "stream", "water", "lake"], Kind.River),
        (["wood", "woods", "woodland", "forest", "oaks", "bluebells"], Kind.Woodland),
        (["hill", "hills", "mountain", "view"], Kind.Hills),
        (["field", "fields", "farm", "meadow", "planting", "well", "whitethorn"], Kind.Fields),
    ];

    /// <summary>The kind of country the words name first; null when they name none.</summary>
    public static Kind? KindFor(string words) => Words.First(words, Kinds);

    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var rng = new Rng(seed);
        var mood = Mood.For(words, rng.Fork("mood"));
        // The pick is drawn only when no word names a kind. A named Bog and a picked Bog on the
        // same seed can therefore differ, because rng has moved on in the second case.
        Kind kind = KindFor(words) ?? rng.Pick([Kind.Fields, Kind.Hills, Kind.Bog, Kind.River, Kind.Woodland]);
        // These four cases must return, or the open-country sky below would be painted over the
        // finished scene.
        switch (kind)
        {
            case Kind.Canal: Canal(canvas, rng, w, h, mood, motion, words); return;
            case Kind.Harbour: Harbour(canvas, rng, w, h, mood, motion, words); return;
            case Kind.Bridge: Bridge(canvas, rng, w, h, mood, motion, words); return;
            case Kind.Garden: Garden(canvas, rng, w, h, mood, motion, words); return;
        }
        // The bog's horizon sits lower on the canvas than the others', which leaves more sky above
        // flat ground.
        float horizon = h * (kind == Kind.Bog ? rng.Range(0.5f, 0.56f) : rng.Range(0.42f, 0.52f));
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, rng.Int(4, 8));
        Sky.Draw(canvas, w, horizon, mood, w * mood.SunX);
        Layer(canvas, w, motion, 0f, () => Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f));

        // Sets the relief of the ridges. For h 1000 it is 160 for hills, 30 for bog and 70 for the
        // rest; the middle ridge takes 0.7 of that.
        float hillAmp = kind == Kind.Hills ? h * 0.16f : kind == Kind.Bog ? h * 0.03f : h * 0.07f;
        var far = new Ridge(rng.Fork("far"), horizon - hillAmp * 0.6f, hillAmp, w * 1.9f, 5, 0.55f);
        var mid = new Ridge(rng.Fork("mid"), horizon + h * 0.02f, hillAmp * 0.7f, w * 1.5f);
        var near = new Ridge(rng.Fork("near"), horizon + h * 0.12f, h * 0.06f, w * 1.3f);
        Layer(canvas, w, motion, 0.05f, () => Terrain.Hill(canvas, far, -w * 0.3f, w * 1.3f, h, mood, 0f));
        // One generator feeds the callbacks in the switch, so adding or removing a pick in one
        // detail changes those made after it.
        var layers = rng.Fork("layers");

        switch (kind)
        {
            case Kind.Bog:
                Layer(canvas, w, motion, 0.4f, () => Terrain.Bog(canvas, layers, w, horizon, h, mood));
                bool turf = Words.Has(words, "turf", "stacks", "peat");
                // The coin toss happens only when neither a walk word nor a turf word is present.
                // A bog named for its turf gets no boardwalk unless the words ask for one.
                bool walk = Words.Has(words, "boardwalk", "walk", "reserve", "hide") || (!turf && layers.Chance(0.5f));
                Layer(canvas, w, motion, 0.7f, () =>
                {
                    for (int i = 0; i < 3; i++)
                        Trees.Broadleaf(canvas, layers, w * layers.Range(0.05f, 0.95f), horizon + h * layers.Range(0.03f, 0.2f), h * layers.Range(0.08f, 0.2f), mood, 0.1f);
                    if (turf) Details.TurfStacks(canvas, layers, w, h, horizon, mood);
                    if (walk) Boardwalk(canvas, w, h, horizon, mood, layers.Range(-0.2f, 0.2f) * w);
                    if (Words.Has(words, "hide", "skylark")) Details.BirdHide(canvas, w * layers.Range(0.6f, 0.8f), horizon + h * 0.14f, h * 0.16f, mood);
                    if (Words.Has(words, "people", "walk", "guided")) Details.Walkers(canvas, layers, w * 0.5f, horizon + h * 0.3f, h * 0.16f, mood);
                });
                if (Words.Has(words, "curlew", "bird")) Layer(canvas, w, motion, 0.9f, () => Details.Curlew(canvas, w * layers.Range(0.3f, 0.7f), h * 0.86f, h * 0.2f, mood));
                if (Words.Has(words, "cotton", "june")) Layer(canvas, w, motion, 1f, () => Details.BogCotton(canvas, layers, w, h, horizon, 220));
                break;
            case Kind.River:
                Layer(canvas, w, motion, 0.2f, () => Terrain.Hill(canvas, mid, -w * 0.3f, w * 1.3f, h, mood, 0.3f));
                Layer(canvas, w, motion, 0.4f, () =>
                {
                    Terrain.Meadow(canvas, w, horizon + h * 0.05f, h, mood);
                    Trees.Treeline(canvas, layers, mid, -w * 0.3f, w * 1.3f, h * 0.03f, mood, 0.3f);
                    // The river starts at the same height as the meadow, 0.05 h below the horizon,
                    // and is drawn after it so that it lies on the grass.
                    Terrain.River(canvas, layers, w, horizon + h * 0.05f, h, mood);
                });
                Layer(canvas, w, motion, 0.8f, () =>
                {
                    for (int i = 0; i < 4; i++)
                    {
                        // Trees keep to the outer quarters of the frame, leaving the middle open
                        // for the river.
                        float x = layers.Chance(0.5f) ? w * layers.Range(-0.05f, 0.25f) : w * layers.Range(0.75f, 1.05f);
                        float gy = horizon + h * layers.Range(0.15f, 0.4f);
                        // Trees lower in the picture are nearer and so taller: 0.15 h below the
                        // horizon gives a height of 0.285 h, and 0.4 h below gives 0.51 h.
                        Trees.Broadleaf(canvas, layers, x, gy, h * (0.15f + (gy - horizon) / h * 0.9f), mood);
                    }
                });
                break;
            case Kind.Woodland:
                Layer(canvas, w, motion, 0.2f, () => Terrain.Hill(canvas, mid, -w * 0.3f, w * 1.3f, h, mood, 0.3f));
                Layer(canvas, w, motion, 0.4f, () =>
                {
                    Terrain.Meadow(canvas, w, horizon + h * 0.06f, h, mood);
                    if (Words.Has(words, "bluebells", "bluebell", "spring"))
                        Details.Bluebells(canvas, layers, w, horizon + h * 0.04f, h, 900);
                    // Drawn after the bluebells so that the path stays clear of them. It ends at
                    // 0.55 w at the bottom, the column the tree loop below keeps open.
                    Terrain.Path(canvas, w, w * layers.Range(0.4f, 0.6f), horizon + h * 0.08f, w * 0.55f, h, w * 0.3f, mood, layers.Range(-0.2f, 0.2f) * w);
                });
                Layer(canvas, w, motion, 0.7f, () =>
                {
                    var spots = new List<(float x, float y)>();
                    for (int i = 0; i < 14; i++) spots.Add((w * layers.Range(-0.1f, 1.1f), horizon + h * layers.Range(0.04f, 0.5f)));
                    // All positions are picked first and then sorted by y, so that nearer trees,
                    // which stand lower, cover those behind.
                    foreach (var (x, y) in spots.OrderBy(s => s.y))
                    {
                        // Leaves out trees between 0.45 w and 0.65 w once they stand more than
                        // 0.15 h below the horizon, where they would block the path. The wood can
                        // thus have fewer than 14.
                        if (Math.Abs(x - w * 0.55f) < w * 0.1f && y > horizon + h * 0.15f) continue;
                        float th = h * (0.18f + (y - horizon) / h * 1.1f);
                        if (layers.Chance(0.35f)) Trees.Conifer(canvas, layers, x, y, th, mood, 0.1f);
                        else Trees.Broadleaf(canvas, layers, x, y, th, mood, 0.1f);
                    }
                });
                break;
            default:
                // Fields and Hills share this branch; they differ in the ridge height set above
                // and in the path added for Hills at the end.
                Layer(canvas, w, motion, 0.2f, () => Terrain.Patchwork(canvas, mid, -w * 0.3f, w * 1.3f, h, mood, layers, 0.4f));
                Layer(canvas, w, motion, 0.3f, () => Trees.Treeline(canvas, layers, mid, -w * 0.3f, w * 1.3f, h * 0.025f, mood, 0.3f, 0.5f));
                Layer(canvas, w, motion, 0.6f, () =>
                {
                    Terrain.Patchwork(canvas, near, -w * 0.3f, w * 1.3f, h, mood, layers, 0.9f);
                    float tx = w * layers.Range(0.15f, 0.85f);
                    if (Words.Has(words, "whitethorn", "hawthorn", "blossom", "well"))
                    {
                        Trees.Broadleaf(canvas, layers, tx, near.At(tx) + h * 0.12f, h * 0.42f, mood);
                        // The blossom gets the same x, base and height as the tree before it.
                        // Change them together or the flowers will float beside the crown.
                        Details.Blossom(canvas, layers, tx, near.At(tx) + h * 0.12f, h * 0.42f);
                        // "well" is also in the outer test, so a well is never drawn without the
                        // blossoming tree beside it.
                        if (Words.Has(words, "well")) Details.Well(canvas, tx + h * 0.22f, near.At(tx) + h * 0.2f, h * 0.09f, mood);
                    }
                    else
                    {
                        Trees.Broadleaf(canvas, layers, tx, near.At(tx) + h * 0.1f, h * 0.3f, mood);
                    }
                    if (Words.Has(words, "castle", "view", "town"))
                        Buildings.Village(canvas, layers, w * layers.Range(0.35f, 0.65f), mid.At(w / 2) + h * 0.05f, w * 0.16f, h, mood);
                    if (Words.Has(words, "planting", "community", "volunteers"))
                        Details.Planting(canvas, layers, w, h, near.At(w / 2) + h * 0.2f, mood);
                });
                if (kind == Kind.Hills)
                    Layer(canvas, w, motion, 0.8f, () => Terrain.Path(canvas, w, w * layers.Range(0.3f, 0.7f), near.At(w / 2) + h * 0.02f, w * 0.45f, h, w * 0.2f, mood, layers.Range(-0.2f, 0.2f) * w));
                break;
        }
        var tufts = rng.Fork("tufts");
        // The bog brings its own foreground, so the grass tufts along the bottom 18% are left out
        // there.
        if (kind != Kind.Bog)
            Layer(canvas, w, motion, 1f, () => Terrain.Tufts(canvas, tufts, -w * 0.2f, w * 1.2f, h * 0.82f, h, mood, 90));
        Vignette(canvas, w, h, 0.18f);
    }

    /// <summary>A plank walkway across the bog, narrowing away from the viewer.</summary>
    static void Boardwalk(SKCanvas canvas, float w, float h, float horizon, Mood mood, float curve)
    {
        var wood = Colors.Lerp(SKColor.Parse("#A9845A"), mood.Light, 0.15f);
        float top = horizon + h * 0.08f;
        for (int i = 0; i < 34; i++)
        {
            // Each plank fills 0.8 of its step, and the remaining fifth shows as a gap.
            float t0 = i / 34f, t1 = (i + 0.8f) / 34f;
            // Squaring t packs the planks together in the distance and widens them towards the
            // viewer. At t 0.5 the row is a quarter of the way down, and half the walkway's width
            // there is 0.04 w.
            float y0 = top + (h - top) * t0 * t0, y1 = top + (h - top) * t1 * t1;
            float half0 = w * (0.01f + 0.12f * t0 * t0), half1 = w * (0.01f + 0.12f * t1 * t1);
            // The sideways bend is zero at both ends and largest half way, where it equals half of
            // curve: a curve of 0.2 w moves the middle by 0.1 w.
            float x0 = w * 0.5f + curve * (1 - t0) * t0 * 2, x1 = w * 0.5f + curve * (1 - t1) * t1 * 2;
            using var plank = new SKPath();
            plank.MoveTo(x0 - half0, y0);
            plank.LineTo(x0 + half0, y0);
            plank.LineTo(x1 + half1, y1);
            plank.LineTo(x1 - half1, y1);
            plank.Close();
            // Every third plank is darker, to break up the surface. Haze falls from 0.4 at the far
            // end to almost nothing at the near end.
            using var p = Paints.Fill(Colors.Lerp(wood.Shade(i % 3 == 0 ? -0.08f : 0.02f), mood.Haze, 0.4f * (1 - t0)));
            canvas.DrawPath(plank, p);
        }
    }
}
