/*
 * Paints one picture for a link, choosing what to show from the words and the rest from the seed.
 * Draw first hands an indoor building to InteriorScene or a recognised landscape to LandscapeScene
 * and stops there. What remains is painted back to front: sky, clouds, hills, meadow, then either
 * Hall or the crossroads with its signpost, then grass and vignette. Later paint covers earlier
 * paint, so the order of the calls is the depth order, and the depth passed to Layer rises with it
 * from 0 to 1.
 */
using Kelmoor.MediaGen.Drawing;
using SkiaSharp;

namespace Kelmoor.MediaGen.Scenes;

/// <summary>Local links: a finger-post at a crossroads, or the community hall on its green.</summary>
public sealed class LinkScene : Scene
{
    /// <summary>
    /// "inside" stands here and in the indoor test in Draw, so that one word is enough to lead to
    /// InteriorScene. "exhibition" is not in this list and needs a building word beside it, as in
    /// "museum exhibition".
    /// </summary>
    static readonly string[] BuildingWords = ["hall", "library", "centre", "center", "club", "school", "museum", "house", "inside"];

    public override void Draw(SKCanvas canvas, float w, float h, ulong seed, string words, Motion motion)
    {
        // A link about a place outdoors shows the place; a building's link shows the building.
        bool building = Words.Has(words, BuildingWords);
        if (building && Words.Has(words, "inside", "interior", "exhibition"))
        {
            new InteriorScene().Draw(canvas, w, h, seed, words, motion);
            return;
        }
        // A null kind means the words name no landscape. A sign word keeps the crossroads even
        // when a landscape is named too, and a building word rules this branch out.
        if (!building && !Words.Has(words, "sign", "signpost") && LandscapeScene.KindFor(words) != null)
        {
            new LandscapeScene().Draw(canvas, w, h, seed, words, motion);
            return;
        }
        var rng = new Rng(seed);
        var mood = Mood.Pick(rng.Fork("mood"), allowDusk: false);
        // The coin is tossed when there is neither a building word nor "sign". Skipping the toss
        // leaves rng at another point in its stream, so the cloud count drawn below changes as
        // well.
        bool hall = building || (!Words.Has(words, "sign") && rng.Chance(0.5f));
        float horizon = h * 0.55f;
        var clouds = Sky.Layout(rng.Fork("clouds"), w * 1.6f, horizon, rng.Int(3, 7));
        Sky.Draw(canvas, w, horizon, mood, w * mood.SunX);
        // The clouds were laid out over 1.6 widths and start 0.3w left of the frame. The drift is
        // 0.012w per unit of time, so that spare left part is used up at time 25.
        Layer(canvas, w, motion, 0f, () => Sky.DrawClouds(canvas, clouds, mood, -w * 0.3f + motion.Time * w * 0.012f));
        var far = new Ridge(rng.Fork("far"), horizon - h * 0.05f, h * 0.08f, w * 1.9f);
        var mid = new Ridge(rng.Fork("mid"), horizon + h * 0.02f, h * 0.05f, w * 1.4f);
        var fields = rng.Fork("fields");
        Layer(canvas, w, motion, 0.1f, () =>
        {
            // Hills run from -0.3w to 1.3w so that a sideways shift of the layer bares no edge.
            Terrain.Hill(canvas, far, -w * 0.3f, w * 1.3f, h, mood, 0.05f);
            Terrain.Patchwork(canvas, mid, -w * 0.3f, w * 1.3f, h, mood, fields, 0.5f);
        });
        Layer(canvas, w, motion, 0.4f, () => Terrain.Meadow(canvas, w, horizon + h * 0.12f, h, mood));
        var set = rng.Fork("set");
        if (hall) Hall(canvas, set, w, h, horizon, mood, motion);
        else
        {
            Layer(canvas, w, motion, 0.6f, () =>
            {
                Terrain.Path(canvas, w, w * 0.3f, horizon + h * 0.12f, w * 0.7f, h, w * 0.5f, mood, -w * 0.1f);
                Terrain.Path(canvas, w, w * 0.85f, horizon + h * 0.14f, w * 0.5f, h * 0.8f, w * 0.2f, mood, w * 0.05f);
                Trees.Broadleaf(canvas, set, w * 0.12f, h * 0.78f, h * 0.5f, mood);
            });
            // The tree above has already drawn from set, so swapping the two layers would move the
            // post as well as change the tree.
            Layer(canvas, w, motion, 0.85f, () => Props.Signpost(canvas, set, w * set.Range(0.5f, 0.62f), h * 0.9f, h * 0.55f, mood));
        }
        var tufts = rng.Fork("tufts");
        Layer(canvas, w, motion, 1f, () => Terrain.Tufts(canvas, tufts, -w * 0.2f, w * 1.2f, h * 0.8f, h, mood, 80));
        Vignette(canvas, w, h, 0.16f);
    }

    /// <summary>
    /// Measures hang on cx, ground, bw and bh, so the building moves as one. With w 1000 and h 600,
    /// bw is 380 and bh 168: the ground lies at 468, the eaves at 300 and the gable tip near 178.
    /// </summary>
    static void Hall(SKCanvas canvas, Rng rng, float w, float h, float horizon, Mood mood, Motion motion)
    {
        Layer(canvas, w, motion, 0.6f, () =>
        {
            float cx = w * rng.Range(0.4f, 0.6f), ground = h * 0.78f, bw = w * 0.38f, bh = h * 0.28f;
            Trees.GroundShadow(canvas, cx, ground, bw * 0.7f, bh, mood);
            var stone = Colors.Lerp(SKColor.Parse("#CFC3AC"), mood.Light, 0.15f);
            float side = mood.LightSide;
            // LightSide sets the direction of the gradient: at 1 it starts from the left wall
            // edge, at -1 from the right.
            using (var wall = Paints.Linear(new SKPoint(cx - side * bw / 2, 0), new SKPoint(cx + side * bw / 2, 0), stone.Shade(0.08f), stone.Shade(-0.12f)))
            {
                using var gable = new SKPath();
                gable.MoveTo(cx - bw / 2, ground);
                gable.LineTo(cx - bw / 2, ground - bh);
                gable.LineTo(cx, ground - bh - bw * 0.32f);
                gable.LineTo(cx + bw / 2, ground - bh);
                gable.LineTo(cx + bw / 2, ground);
                gable.Close();
                canvas.DrawPath(gable, wall);
            }
            using (var roofEdge = Paints.Stroke(Buildings.Slate, h * 0.02f))
            {
                canvas.DrawLine(cx - bw / 2 - h * 0.01f, ground - bh + h * 0.005f, cx, ground - bh - bw * 0.32f - h * 0.008f, roofEdge);
                canvas.DrawLine(cx, ground - bh - bw * 0.32f - h * 0.008f, cx + bw / 2 + h * 0.01f, ground - bh + h * 0.005f, roofEdge);
            }
            // Arched door and tall windows either side, a round window in the gable.
            var door = new SKRect(cx - bw * 0.09f, ground - bh * 0.55f, cx + bw * 0.09f, ground);
            using (var dp = Paints.Fill(Colors.Moss))
            {
                // The rectangle starts half a door width below the top and the half circle fills
                // that part, so the arch adds no height. This needs a door taller than half its
                // width, which holds while w is below about 4.5h.
                canvas.DrawRect(door.Left, door.Top + door.Width / 2, door.Width, door.Height - door.Width / 2, dp);
                canvas.DrawArc(new SKRect(door.Left, door.Top, door.Right, door.Top + door.Width), 180, 180, true, dp);
            }
            for (int s = -1; s <= 1; s += 2)
                Buildings.Window(canvas, new SKRect(cx + s * bw * 0.3f - bw * 0.07f, ground - bh * 0.8f, cx + s * bw * 0.3f + bw * 0.07f, ground - bh * 0.3f), mood, null);
            using (var rose = Paints.Fill(Colors.Lerp(mood.SkyTop, SKColor.Parse("#2B3A44"), 0.5f)))
                canvas.DrawCircle(cx, ground - bh - bw * 0.1f, bw * 0.06f, rose);
            using (var roseRim = Paints.Stroke(SKColor.Parse("#F7F5EE"), bw * 0.012f))
                canvas.DrawCircle(cx, ground - bh - bw * 0.1f, bw * 0.06f, roseRim);
            // Noticeboard by the door, with blank pinned notes.
            var board = new SKRect(cx + bw * 0.55f, ground - bh * 0.55f, cx + bw * 0.75f, ground - bh * 0.2f);
            using (var post = Paints.Stroke(SKColor.Parse("#6B5440"), h * 0.008f))
            {
                canvas.DrawLine(board.Left + board.Width * 0.15f, board.Bottom, board.Left + board.Width * 0.15f, ground, post);
                canvas.DrawLine(board.Right - board.Width * 0.15f, board.Bottom, board.Right - board.Width * 0.15f, ground, post);
            }
            using (var bp = Paints.Fill(SKColor.Parse("#6B5440"))) canvas.DrawRect(board, bp);
            // A negative inflate shrinks the rectangle, leaving 0.006h of the brown board showing
            // as a frame.
            using (var cork = Paints.Fill(SKColor.Parse("#C9A36E"))) canvas.DrawRect(SKRect.Inflate(board, -h * 0.006f, -h * 0.006f), cork);
            for (int i = 0; i < 3; i++)
            {
                using var note = Paints.Fill(i == 1 ? SKColor.Parse("#F2E6A6") : SKColors.White);
                // Notes start at 0.12, 0.40 and 0.68 of the board and are 0.24 wide, so they stay
                // 0.04 apart. i % 2 drops the middle one by 0.3 of the height.
                canvas.DrawRect(board.Left + board.Width * (0.12f + i * 0.28f), board.Top + board.Height * (0.15f + (i % 2) * 0.3f), board.Width * 0.24f, board.Height * 0.35f, note);
            }
            Terrain.Path(canvas, w, cx, ground, cx + w * 0.05f, h, w * 0.3f, mood);
            Trees.Broadleaf(canvas, rng, cx - bw * 0.85f, ground + h * 0.02f, h * 0.45f, mood);
            Trees.Conifer(canvas, rng, cx + bw * 1.1f, ground + h * 0.03f, h * 0.42f, mood);
        });
    }
}
