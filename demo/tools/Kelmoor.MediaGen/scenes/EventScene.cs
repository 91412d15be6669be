/*
 * Paints one frame of an outdoor event from back to front: sky, clouds, hills, meadow, then either
 * a lit stage with a crowd or a row of stalls with strollers, and a vignette last. Draw reads the
 * words to choose between Stage and Market, and hands walking events to LandscapeScene instead.
 * The random stream is rebuilt from the seed on each call, so frames that share seed and words
 * share their layout, and movement comes from Motion alone. The number given to Layer never falls
 * from one layer to the next, from 0 for the clouds to 1 for the people in front.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>A festival: an open-air stage under bunting, or a market on the green.</summary>
public sealed class EventScene : Scene
{
    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        var stem = Words.Stem(words);
        // The extra "people" goes in front of each separator in the full words, not the stem;
        // words with no separator pass through unchanged.
        if (Words.Has(stem, "walk", "hike", "ramble"))
        {
            // An outing rather than a gathering: the place itself, with the walkers in it.
            new LandscapeScene().Draw(canvas, w, h, seed, words.Replace(Words.Separator, "people " + Words.Separator), motion);
            return;
        }
        var rng = new Rng(seed);
        // Stage words are tested first and win, so "food night" gives a stage.
        bool stage = Words.Has(stem, "stage", "music", "concert", "session", "ceili", "dancers", "dance", "storytelling", "night", "gig");
        // The coin toss is reached only when neither list matches. If it fails, both flags stay
        // false and the else branch below still draws a stage.
        bool market = !stage && (Words.Has(stem, "market", "fair", "food", "craft", "workshop", "carving", "festival", "harvest") || rng.Chance(0.5f));
        // Markets rule dusk out, "night" forces it on a stage, and other stages get dusk six times
        // in ten and golden light otherwise.
        var mood = market ? Mood.Pick(rng.Fork("mood"), allowDusk: false) : (Words.Has(stem, "night") || rng.Chance(0.6f) ? Mood.Dusk : Mood.Golden);
        float horizon = h * 0.5f;
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, rng.Int(3, 6));
        Sky.Draw(canvas, w, horizon, mood, w * mood.SunX);
        // The cloud strip is 1.6w wide and starts 0.3w left of the frame; at 0.012w a second its
        // offset reaches 0 after 25 seconds.
        Layer(canvas, w, motion, 0f, () => Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f));
        var hills = new Ridge(rng.Fork("hills"), horizon - h * 0.02f, h * 0.06f, w * 1.8f);
        var treeRng = rng.Fork("trees");
        Layer(canvas, w, motion, 0.1f, () =>
        {
            Terrain.Hill(canvas, hills, -w * 0.3f, w * 1.3f, h, mood, 0.2f);
            Trees.Treeline(canvas, treeRng, hills, -w * 0.3f, w * 1.3f, h * 0.035f, mood, 0.25f);
        });
        Layer(canvas, w, motion, 0.3f, () => Terrain.Meadow(canvas, w, horizon + h * 0.03f, h, mood));
        var setRng = rng.Fork("set");
        // "sculpture" and "clay" are not market words, so they add a piece only when the market
        // was chosen by another word or by the coin toss.
        if (market) Market(canvas, setRng, w, h, horizon, mood, motion, Words.Has(stem, "sculpture", "carving", "workshop", "clay"));
        else Stage(canvas, setRng, w, h, horizon, mood, motion);
        Vignette(canvas, w, h, market ? 0.16f : 0.26f);
    }

    static void Stage(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood, Motion motion)
    {
        float cx = w * rng.Range(0.42f, 0.58f);
        float sw = w * 0.5f, floorY = h * 0.66f, roofY = h * 0.26f;
        Layer(canvas, w, motion, 0.5f, () =>
        {
            using (var back = Paints.Vertical(roofY, floorY, SKColor.Parse("#2A3440"), SKColor.Parse("#1B222A")))
                canvas.DrawRect(cx - sw / 2, roofY, sw, floorY - roofY, back);
            using (var truss = Paints.Stroke(SKColor.Parse("#9AA4AD"), h * 0.008f))
            {
                canvas.DrawLine(cx - sw / 2, floorY, cx - sw / 2, roofY, truss);
                canvas.DrawLine(cx + sw / 2, floorY, cx + sw / 2, roofY, truss);
                canvas.DrawLine(cx - sw / 2, roofY, cx + sw / 2, roofY, truss);
                truss.StrokeWidth = h * 0.003f;
                for (float x = cx - sw / 2; x < cx + sw / 2; x += sw / 16)
                    canvas.DrawLine(x, roofY, x + sw / 32, roofY + h * 0.025f, truss);
                canvas.DrawLine(cx - sw / 2, roofY + h * 0.025f, cx + sw / 2, roofY + h * 0.025f, truss);
            }
            // Stage lights: warm beams fanning down onto the boards.
            SKColor[] beams = [SKColor.Parse("#FFD9A0"), SKColor.Parse("#F2A3B5"), SKColor.Parse("#A7D3E8")];
            for (int i = 0; i < 5; i++)
            {
                float lx = cx - sw * 0.4f + i * sw * 0.2f;
                // The random aim repeats on each frame and only the sine moves it. With Next()
                // between 0 and 1, aim strays at most 0.35sw from the centre, so the beam's
                // half-width of 0.09sw still lands within the 0.5sw to either side.
                float aim = cx + (rng.Next() - 0.5f) * sw * 0.6f + MathF.Sin(motion.Time * 0.8f + i) * sw * 0.05f;
                var c = beams[i % beams.Length];
                using var beam = new SKPath();
                beam.MoveTo(lx - sw * 0.01f, roofY + h * 0.03f);
                beam.LineTo(lx + sw * 0.01f, roofY + h * 0.03f);
                beam.LineTo(aim + sw * 0.09f, floorY);
                beam.LineTo(aim - sw * 0.09f, floorY);
                beam.Close();
                using var p = Paints.Vertical(roofY, floorY, c.Alpha(0.45f), c.Alpha(0.05f));
                canvas.DrawPath(beam, p);
                using var lamp = Paints.Fill(c);
                canvas.DrawCircle(lx, roofY + h * 0.035f, h * 0.012f, lamp);
            }
            // Players.
            int players = rng.Int(2, 4);
            for (int i = 0; i < players; i++)
            {
                // Spreads the players over 0.6sw: three stand at -0.3sw, 0 and +0.3sw from the
                // centre. Max keeps the divisor from being zero for a single player.
                float px = cx - sw * 0.3f + i * sw * 0.6f / Math.Max(1, players - 1);
                Props.Person(canvas, rng, px, floorY - h * 0.005f, h * 0.2f, mood with { Haze = SKColor.Parse("#1B222A") }, 0.45f);
            }
            // Painted after the players, so the front of the boards covers anything of theirs
            // below floorY.
            using (var boards = Paints.Vertical(floorY, floorY + h * 0.07f, SKColor.Parse("#8A6A4A"), SKColor.Parse("#4E3A28")))
                canvas.DrawRect(cx - sw / 2 - w * 0.02f, floorY, sw + w * 0.04f, h * 0.07f, boards);
            Props.Bunting(canvas, rng, new SKPoint(cx - sw / 2, roofY + h * 0.03f), new SKPoint(cx + sw / 2, roofY + h * 0.03f), h * 0.03f, h * 0.035f, motion.Time);
        });
        var lineRng = rng.Fork("bunting");
        Layer(canvas, w, motion, 0.8f, () =>
        {
            for (int i = 0; i < 2; i++)
                Props.Bunting(canvas, lineRng, new SKPoint(-w * 0.1f, h * (0.05f + i * 0.08f)), new SKPoint(w * 1.1f, h * (0.12f + i * 0.05f)), h * 0.05f, h * 0.05f, motion.Time + i);
        });
        var crowd = rng.Fork("crowd");
        Layer(canvas, w, motion, 1f, () =>
        {
            // Later rows are larger and overlap earlier ones. Feet sit near 1.02h, 1.10h and
            // 1.18h, below the frame, so only upper bodies show; heads reach about 0.76h to 0.80h,
            // just under the boards that end at 0.73h.
            for (int row = 0; row < 3; row++)
            {
                int n = 12 + row * 3;
                for (int i = 0; i < n; i++)
                {
                    float x = (i + crowd.Range(0, 1)) / n * w * 1.3f - w * 0.15f;
                    float gy = h * (0.86f + row * 0.08f);
                    float bob = MathF.Sin(motion.Time * 3 + i * 1.7f + row) * h * 0.004f;
                    Props.Person(canvas, crowd, x, gy + bob + h * 0.16f, h * (0.26f + row * 0.06f), mood, 0.35f - row * 0.15f);
                }
            }
        });
    }

    static void Market(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood, Motion motion, bool sculpture)
    {
        var terraceRng = rng.Fork("terrace");
        float street = horizon + h * 0.08f;
        Layer(canvas, w, motion, 0.3f, () => Buildings.Terrace(canvas, terraceRng, -w * 0.3f, w * 1.3f, street, h * 0.1f, mood));
        Layer(canvas, w, motion, 0.4f, () =>
        {
            using var green = Paints.Vertical(street, h, Terrain.Grass(mood, 0.8f), Terrain.Grass(mood, 1f));
            canvas.DrawRect(-w, street, w * 3, h - street, green);
        });
        var lineRng = rng.Fork("bunting");
        Layer(canvas, w, motion, 0.6f, () =>
        {
            Props.Bunting(canvas, lineRng, new SKPoint(-w * 0.1f, h * 0.3f), new SKPoint(w * 1.1f, h * 0.34f), h * 0.05f, h * 0.04f, motion.Time);
        });
        var stallRng = rng.Fork("stalls");
        Layer(canvas, w, motion, 0.7f, () =>
        {
            int n = 4;
            for (int i = 0; i < n; i++)
            {
                // Stalls are 0.267w apart, and jitter of 0.03w each way still leaves at least
                // 0.207w, a little more than the 0.2w passed as the stall's size.
                float x = w * (0.1f + i * 0.8f / (n - 1)) + stallRng.Range(-0.03f, 0.03f) * w;
                Props.Stall(canvas, stallRng, x, h * 0.8f, w * 0.2f, mood);
            }
        });
        if (sculpture)
        {
            // A piece on show between the stalls for the sculpture festival.
            var piece = rng.Fork("piece");
            var form = piece.Pick(Enum.GetValues<SculptureForm>());
            var mat = Sculptures.DefaultMaterial(form, piece);
            float sx = w * piece.Range(0.35f, 0.65f);
            Layer(canvas, w, motion, 0.85f, () => Sculptures.Draw(canvas, form, mat, sx, h * 0.9f, h * 0.42f, mood, piece));
        }
        var people = rng.Fork("people");
        Layer(canvas, w, motion, 1f, () =>
        {
            for (int i = 0; i < 7; i++)
            {
                // Lower on the green means nearer: height follows gy, from about 0.185h at 0.84h
                // to 0.216h at 0.98h.
                float gy = h * people.Range(0.84f, 0.98f);
                Props.Person(canvas, people, w * people.Range(0f, 1f) + MathF.Sin(motion.Time * 0.5f + i) * w * 0.01f, gy, h * 0.22f * (gy / h), mood);
            }
        });
    }
}
