/*
 * Turns descriptive words into a sculpture form and material, then paints the piece on a plinth.
 * FormFromWords and Material.FromWords may return null, and DefaultMaterial supplies a material
 * suited to a given form. Draw splits the total height between plinth and piece, paints ground
 * shadow, plinth and sculpture in that order, and hands the piece to the method for its form.
 * Those methods build paths in fractions of the piece height h, upward from baseY (y decreases
 * upward), and mostly pass them to Shaded for sunlit colour and gloss. Mood supplies the light,
 * and Rng supplies the variation, so the order of random calls affects the result.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>
/// A new member needs a row in Forms to be found from words, and arms in DefaultMaterial and Draw.
/// Without those arms it falls into their default cases: a pick of corten, steel or bronze, drawn
/// as a Wave.
/// </summary>
public enum SculptureForm { Heron, Ring, Ribbon, Cairn, Figure, Monolith, Wave, Horse, Hare, Seed, Chair, Arch }

/// <summary>A surface colour family: lit, mid and shaded tones, and a gloss strength.</summary>
public sealed record Material(string Name, SKColor Light, SKColor Mid, SKColor Dark, float Gloss)
{
    public static readonly Material Bronze = new("bronze", SKColor.Parse("#E0AE66"), SKColor.Parse("#9A6633"), SKColor.Parse("#3F2714"), 0.5f);
    public static readonly Material Patina = new("patina", SKColor.Parse("#9FC9B4"), SKColor.Parse("#5E8F7C"), SKColor.Parse("#2B4A41"), 0.25f);
    public static readonly Material Steel = new("steel", SKColor.Parse("#F2F5F7"), SKColor.Parse("#9DA8B1"), SKColor.Parse("#434C55"), 0.9f);
    /// <summary>
    /// A gloss of 0.05 sits exactly on the cut-off in Shaded, so stone gets the colour gradient and
    /// no highlight. Raising it at all switches the highlight on.
    /// </summary>
    public static readonly Material Stone = new("stone", SKColor.Parse("#E3DCCD"), SKColor.Parse("#ABA292"), SKColor.Parse("#615A50"), 0.05f);
    public static readonly Material Corten = new("corten", SKColor.Parse("#D98A52"), SKColor.Parse("#9C4D26"), SKColor.Parse("#4E2211"), 0.15f);
    public static readonly Material Granite = new("granite", SKColor.Parse("#D2CFCB"), SKColor.Parse("#8D8A86"), SKColor.Parse("#4D4B49"), 0.45f);
    public static readonly Material Iron = new("iron", SKColor.Parse("#8C8F93"), SKColor.Parse("#4A4D52"), SKColor.Parse("#1E2023"), 0.35f);
    public static readonly Material Oak = new("oak", SKColor.Parse("#8A6A4E"), SKColor.Parse("#4A3526"), SKColor.Parse("#1F1510"), 0.2f);

    /// <summary>
    /// Static fields initialise in textual order, so this table has to stay below the materials it
    /// refers to. Moved above them, it would capture nulls.
    /// </summary>
    static readonly (string[] Keys, Material Value)[] Table =
    [
        (["bronze", "copper", "brass"], Bronze),
        (["patina", "verdigris"], Patina),
        (["steel", "silver", "stainless", "aluminium"], Steel),
        (["corten", "rust", "rusted", "weathering"], Corten),
        (["iron", "cast"], Iron),
        (["granite"], Granite),
        (["oak", "wood", "wooden", "timber", "carved"], Oak),
        (["stone", "limestone", "marble", "sandstone"], Stone),
    ];

    /// <summary>The first material the words name, reading from the start.</summary>
    public static Material? FromWords(string words) => Words.FirstRef(words, Table);
}

/// <summary>Stylised sculptures on plinths, lit by the scene's sun and casting a soft shadow.</summary>
public static partial class Sculptures
{
    static readonly (string[] Keys, SculptureForm Value)[] Forms =
    [
        (["heron", "bird", "crane", "swan", "egret", "curlew"], SculptureForm.Heron),
        (["horse", "pony", "foal"], SculptureForm.Horse),
        (["hare", "rabbit"], SculptureForm.Hare),
        (["seed", "kernel", "pod", "acorn", "egg"], SculptureForm.Seed),
        (["chair", "throne", "seat"], SculptureForm.Chair),
        (["arch", "threshold", "doorway", "portal", "gate"], SculptureForm.Arch),
        (["ring", "circle", "loop", "halo", "torus", "wheel", "moon"], SculptureForm.Ring),
        (["spiral", "ribbon", "twist", "helix", "flame"], SculptureForm.Ribbon),
        (["cairn", "stack", "balance", "pebble"], SculptureForm.Cairn),
        (["figure", "walker", "woman", "man", "child", "dancer", "pilgrim", "farmer", "poet", "family", "weaver", "cutter", "worker"], SculptureForm.Figure),
        (["monolith", "standing", "ogham", "dolmen"], SculptureForm.Monolith),
        (["wave", "sail", "wing", "leaf", "boat", "feather"], SculptureForm.Wave),
    ];

    /// <summary>The form the words name first (the file name comes first in the words, so it wins).</summary>
    public static SculptureForm? FormFromWords(string words) => Words.First(words, Forms);

    /// <summary>
    /// Hare, Seed and Chair have one fixed material and leave rng untouched, while the other arms
    /// make one Pick. Changing an arm from fixed to picked therefore shifts the random values that
    /// later drawing receives from the same rng. Wave is served by the default arm.
    /// </summary>
    public static Material DefaultMaterial(SculptureForm form, Rng rng) => form switch
    {
        SculptureForm.Heron => rng.Pick([Material.Bronze, Material.Steel, Material.Patina]),
        SculptureForm.Ring => rng.Pick([Material.Steel, Material.Bronze, Material.Corten]),
        SculptureForm.Ribbon => rng.Pick([Material.Steel, Material.Corten]),
        SculptureForm.Cairn => rng.Pick([Material.Stone, Material.Granite]),
        SculptureForm.Figure => rng.Pick([Material.Bronze, Material.Patina]),
        SculptureForm.Monolith => rng.Pick([Material.Stone, Material.Granite, Material.Corten]),
        SculptureForm.Horse => rng.Pick([Material.Iron, Material.Bronze]),
        SculptureForm.Hare => Material.Bronze,
        SculptureForm.Seed => Material.Granite,
        SculptureForm.Chair => Material.Oak,
        SculptureForm.Arch => rng.Pick([Material.Steel, Material.Stone]),
        _ => rng.Pick([Material.Corten, Material.Steel, Material.Bronze]),
    };

    /// <summary>Draws plinth, shadow and piece; <paramref name="height"/> is the whole height above the ground.</summary>
    public static void Draw(SKCanvas canvas, SculptureForm form, Material mat, float cx, float groundY, float height, Mood mood, Rng rng)
    {
        // The plinth takes a fifth of the height and the piece the rest. With height 500 and
        // groundY 900, ph is 100, hs is 400 and the piece stands at topY 800. The plinth's width
        // depends on the form, its height does not.
        float pw = height * PlinthShare(form), ph = height * 0.2f;
        float hs = height - ph;
        float topY = groundY - ph;
        // Later painting covers earlier, so the order matters: the plinth hides the near part of
        // the shadow, and the piece then stands in front of the plinth's top face.
        CastShadow(canvas, form, cx, groundY, pw, height, mood);
        Plinth(canvas, cx, groundY, pw, ph, mood);
        switch (form)
        {
            case SculptureForm.Heron: Heron(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Ring: Ring(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Ribbon: Ribbon(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Cairn: Cairn(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Figure: Figure(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Monolith: Monolith(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Horse: Horse(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Hare: Hare(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Seed: Seed(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Chair: Chair(canvas, mat, cx, topY, hs, mood, rng); break;
            case SculptureForm.Arch: Arch(canvas, mat, cx, topY, hs, mood, rng); break;
            default: Wave(canvas, mat, cx, topY, hs, mood, rng); break;
        }
    }

    /// <summary>
    /// Paints the shadow as one slanted quad sized from the plinth width and whole height. A
    /// positive LightSide means light from the left, matching Shaded, so the far edge moves right
    /// by side * len. That edge rises only 5 to 7 percent of the height, which keeps the shape
    /// looking flat on the ground.
    /// </summary>
    static void CastShadow(SKCanvas canvas, SculptureForm form, float cx, float groundY, float pw, float height, Mood mood)
    {
        float side = mood.LightSide;
        // SunY runs downward from the top of the sky, so a lower sun gives a longer shadow: SunY
        // 0.2 gives 0.53 of the height and SunY 0.8 gives 1.07.
        float len = height * (0.35f + mood.SunY * 0.9f);
        // A hidden sun triples the blur, giving the diffuse edge of overcast light. The opacity
        // below stops growing at 0.6, which a ShadowStrength of 0.4 already reaches.
        float blur = height * (mood.SunVisible ? 0.02f : 0.06f);
        using var p = Paints.Soft(new SKColor(25, 30, 28).Alpha(Math.Min(0.6f, mood.ShadowStrength * 1.5f)), blur);
        using var path = new SKPath();
        path.MoveTo(cx - pw / 2, groundY);
        path.LineTo(cx + pw / 2, groundY);
        path.LineTo(cx + pw / 2 + side * len, groundY - height * 0.05f);
        path.LineTo(cx - pw / 2 + side * len * 0.9f, groundY - height * 0.07f);
        path.Close();
        canvas.DrawPath(path, p);
        // A second, narrow shadow hugs the base whatever the sun does, so the plinth looks seated
        // on the ground. Its horizontal radius of 0.6 pw reaches a tenth of the plinth width past
        // each side, and the plinth later covers its upper half.
        using var contact = Paints.Soft(new SKColor(20, 24, 22).Alpha(0.35f), height * 0.015f);
        canvas.DrawOval(cx, groundY, pw * 0.6f, height * 0.015f, contact);
    }

    /// <summary>
    /// Draws three visible faces of a block in its own pale stone, whatever the sculpture is made
    /// of. The side face is on the right for either light direction; only the tones swap with
    /// LightSide. The slanted faces extend 0.096 pw to the right and 0.056 pw upward beyond the
    /// front rectangle.
    /// </summary>
    static void Plinth(SKCanvas canvas, float cx, float groundY, float pw, float ph, Mood mood)
    {
        var stone = Colors.Lerp(SKColor.Parse("#D6D0C4"), mood.Light, 0.15f);
        float side = mood.LightSide;
        float depth = pw * 0.16f;
        float x0 = cx - pw / 2, x1 = cx + pw / 2, y0 = groundY - ph;
        // Side face on the right, the top face seen slightly from above.
        using (var sideFace = new SKPath())
        {
            sideFace.MoveTo(x1, y0);
            sideFace.LineTo(x1 + depth * 0.6f, y0 - depth * 0.35f);
            sideFace.LineTo(x1 + depth * 0.6f, groundY - depth * 0.35f);
            sideFace.LineTo(x1, groundY);
            sideFace.Close();
            using var p = Paints.Fill(stone.Shade(side > 0 ? -0.35f : 0.05f));
            canvas.DrawPath(sideFace, p);
        }
        using (var top = new SKPath())
        {
            top.MoveTo(x0, y0);
            top.LineTo(x1, y0);
            top.LineTo(x1 + depth * 0.6f, y0 - depth * 0.35f);
            top.LineTo(x0 + depth * 0.6f, y0 - depth * 0.35f);
            top.Close();
            using var p = Paints.Fill(stone.Shade(0.2f));
            canvas.DrawPath(top, p);
        }
        // The gradient runs from the front's top left to its bottom right, and its two shades
        // change places in strength when the light comes from the right.
        using (var front = Paints.Linear(new SKPoint(x0, y0), new SKPoint(x1, groundY),
                   stone.Shade(side > 0 ? 0.05f : -0.2f), stone.Shade(side > 0 ? -0.18f : 0.02f)))
            canvas.DrawRect(x0, y0, pw, ph, front);
        // The groove lies 15 percent of the way down the front. The floor of 1 keeps the line from
        // thinning below one unit on small plinths.
        using var joint = Paints.Stroke(stone.Shade(-0.3f).Alpha(0.5f), Math.Max(1, ph * 0.02f));
        canvas.DrawLine(x0, y0 + ph * 0.15f, x1, y0 + ph * 0.15f, joint);
    }

    /// <summary>Fills a path with the material lit from the sun's side, plus a soft gloss.</summary>
    internal static void Shaded(SKCanvas canvas, SKPath path, Material m, Mood mood, float glossScale = 1f)
    {
        var b = path.Bounds;
        float side = mood.LightSide;
        // The gradient goes corner to corner, from the upper corner on the sun's side to the
        // opposite lower one. With side > 0 that is top left to bottom right.
        var from = new SKPoint(side > 0 ? b.Left : b.Right, b.Top);
        var to = new SKPoint(side > 0 ? b.Right : b.Left, b.Bottom);
        var lit = Colors.Lerp(m.Light, mood.Light, 0.25f);
        using (var fill = Paints.Linear(from, to, lit, m.Mid, m.Dark))
            canvas.DrawPath(path, fill);
        if (m.Gloss <= 0.05f) return;
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        float r = Math.Max(b.Width, b.Height) * 0.35f;
        // The highlight's centre moves a quarter of the width towards the light and sits 30
        // percent down from the top. Its peak opacity is 0.45 * Gloss * glossScale, so steel in a
        // Ring gets 0.45 * 0.9 * 1.4, about 0.57. The clip keeps the rectangle below from
        // lightening the background, and Restore removes that clip for later drawing.
        var gc = new SKPoint(b.MidX - side * b.Width * 0.25f, b.Top + b.Height * 0.3f);
        using (var gloss = Paints.Radial(gc, r, SKColors.White.Alpha(0.45f * m.Gloss * glossScale), SKColors.White.Alpha(0)))
            canvas.DrawRect(b, gloss);
        canvas.Restore();
    }

    /// <summary>
    /// Builds body, neck and head as separate paths, joins them into one silhouette and shades that
    /// once. Details are stroked on top. Horizontal offsets from cx are multiplied by f, so the
    /// whole bird mirrors when f is -1; a new detail needs the same factor.
    /// </summary>
    static void Heron(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float f = rng.Chance(0.5f) ? 1 : -1;
        // The legs are painted before the body and end at 0.4 h, slightly inside its underside, so
        // the body covers their upper ends and no gap shows.
        float legTop = baseY - h * 0.4f;
        using (var legs = Paints.Stroke(m.Dark, h * 0.02f))
        {
            canvas.DrawLine(cx - f * h * 0.03f, baseY, cx - f * h * 0.005f, legTop, legs);
            // One leg bent back at the knee, as a wading bird stands.
            canvas.DrawLine(cx + f * h * 0.05f, baseY, cx + f * h * 0.07f, baseY - h * 0.2f, legs);
            canvas.DrawLine(cx + f * h * 0.07f, baseY - h * 0.2f, cx + f * h * 0.01f, legTop, legs);
        }
        float by = legTop - h * 0.07f;
        using var body = new SKPath();
        // A teardrop body, breast forward, tail drooping back.
        body.MoveTo(cx - f * h * 0.3f, by + h * 0.06f);
        body.CubicTo(cx - f * h * 0.15f, by + h * 0.12f, cx + f * h * 0.12f, by + h * 0.1f, cx + f * h * 0.15f, by - h * 0.02f);
        body.CubicTo(cx + f * h * 0.17f, by - h * 0.1f, cx + f * h * 0.02f, by - h * 0.13f, cx - f * h * 0.08f, by - h * 0.08f);
        body.CubicTo(cx - f * h * 0.17f, by - h * 0.04f, cx - f * h * 0.25f, by + h * 0.02f, cx - f * h * 0.3f, by + h * 0.06f);
        body.Close();
        // The neck: an S drawn as a thick stroke, turned into an outline so it shades with the body.
        float hx = cx + f * h * 0.1f, hy = baseY - h * 0.9f;
        using var neckLine = new SKPath();
        neckLine.MoveTo(cx + f * h * 0.1f, by - h * 0.05f);
        neckLine.CubicTo(cx + f * h * 0.22f, by - h * 0.2f, cx - f * h * 0.06f, by - h * 0.26f, cx + f * h * 0.02f, hy + h * 0.15f);
        neckLine.CubicTo(cx + f * h * 0.06f, hy + h * 0.07f, hx - f * h * 0.02f, hy + h * 0.03f, hx, hy + h * 0.01f);
        // The stroke is converted to a filled outline for the union below. Only its shape is used,
        // so the black never reaches the canvas; the width of 0.045 h sets the neck's thickness.
        using var neckPaint = Paints.Stroke(SKColors.Black, h * 0.045f);
        using var neck = neckPaint.GetFillPath(neckLine);
        using var head = new SKPath();
        head.AddOval(new SKRect(hx - h * 0.045f, hy - h * 0.03f, hx + h * 0.045f, hy + h * 0.035f));
        head.MoveTo(hx + f * h * 0.02f, hy - h * 0.012f);
        head.LineTo(hx + f * h * 0.2f, hy + h * 0.012f);
        head.LineTo(hx + f * h * 0.02f, hy + h * 0.025f);
        head.Close();
        // Op returns null when the path operation fails. The fallback is a copy of the shape so
        // far, which loses the neck or head but still draws a bird. A copy is used, not the same
        // object, because each using variable disposes its own path.
        using var bird = body.Op(neck, SKPathOp.Union) ?? new SKPath(body);
        using var whole = bird.Op(head, SKPathOp.Union) ?? new SKPath(bird);
        Shaded(canvas, whole, m, mood);
        using var wing = Paints.Stroke(m.Dark.Alpha(0.5f), h * 0.007f);
        using var wingPath = new SKPath();
        wingPath.MoveTo(cx + f * h * 0.1f, by - h * 0.02f);
        wingPath.QuadTo(cx - f * h * 0.02f, by + h * 0.05f, cx - f * h * 0.24f, by + h * 0.04f);
        canvas.DrawPath(wingPath, wing);
        using var eye = Paints.Fill(m.Dark);
        canvas.DrawCircle(hx + f * h * 0.012f, hy - h * 0.002f, h * 0.006f, eye);
        // A plume trailing from the back of the head.
        using var plume = Paints.Stroke(m.Dark.Alpha(0.8f), h * 0.006f);
        canvas.DrawLine(hx - f * h * 0.03f, hy - h * 0.01f, hx - f * h * 0.12f, hy + h * 0.02f, plume);
    }

    /// <summary>
    /// Draws a foot, a hollow ring over it and, half the time, a narrow inner ring in front. The
    /// ring's outer radius is 0.4 h whatever the thickness, since r is the middle of the band. The
    /// ring thus spans 0.1 h to 0.9 h above baseY, and a thicker band only shrinks the hole.
    /// </summary>
    static void Ring(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float thick = h * rng.Range(0.1f, 0.15f);
        float r = h * 0.4f - thick / 2;
        float cy = baseY - h * 0.1f - r - thick / 2;
        using (var foot = new SKPath())
        {
            // The foot's top edge lies within the band of the ring, which is painted afterwards
            // and hides the join.
            foot.AddRect(new SKRect(cx - h * 0.06f, cy + r - thick * 0.2f, cx + h * 0.06f, baseY));
            Shaded(canvas, foot, m, mood);
        }
        // Even-odd filling makes the second oval a hole. With the default winding rule, two ovals
        // added in the same direction would fill solid.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddOval(new SKRect(cx - r - thick / 2, cy - r - thick / 2, cx + r + thick / 2, cy + r + thick / 2));
        ring.AddOval(new SKRect(cx - r + thick / 2, cy - r + thick / 2, cx + r - thick / 2, cy + r - thick / 2));
        Shaded(canvas, ring, m, mood, 1.4f);
        if (rng.Chance(0.5f))
        {
            // A second, smaller ring turned edge-on through the first.
            using var inner = new SKPath { FillType = SKPathFillType.EvenOdd };
            float ir = r * 0.62f;
            inner.AddOval(new SKRect(cx - ir * 0.35f - thick * 0.4f, cy - ir - thick * 0.4f, cx + ir * 0.35f + thick * 0.4f, cy + ir + thick * 0.4f));
            // The hole's half-width is 0.35 ir minus 0.4 thick. At the thickest band, 0.15 h, that
            // leaves only about 0.01 h, so a larger thickness or smaller ir could turn the
            // rectangle inside out.
            inner.AddOval(new SKRect(cx - ir * 0.35f + thick * 0.4f, cy - ir + thick * 0.4f, cx + ir * 0.35f - thick * 0.4f, cy + ir - thick * 0.4f));
            // The with expression makes a changed copy, leaving the shared Material instance as it
            // was.
            Shaded(canvas, inner, m with { Mid = m.Mid.Shade(-0.08f) }, mood);
        }
    }

    /// <summary>
    /// Builds a twisting band from 60 stacked slices, each a quad between two heights. The width
    /// follows the cosine of the turn angle, so the band narrows to nothing edge-on and widens
    /// again, while the colour follows the sine. Slices are filled directly, without Shaded, so the
    /// material's gloss plays no part here.
    /// </summary>
    static void Ribbon(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        int steps = 60;
        float turns = rng.Range(1.2f, 2.2f);
        float width = h * rng.Range(0.16f, 0.24f);
        float lean = rng.Range(-0.12f, 0.12f) * h;
        float phase = rng.Range(0, MathF.PI);
        var lit = Colors.Lerp(m.Light, mood.Light, 0.25f);
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            float a0 = phase + t0 * turns * MathF.Tau, a1 = phase + t1 * turns * MathF.Tau;
            // The band tapers to 45 percent of its width at the top. The lean grows with t
            // squared, so the foot stays centred and half way up only a quarter of the lean has
            // been applied.
            float taper0 = 1 - t0 * 0.55f, taper1 = 1 - t1 * 0.55f;
            float y0 = baseY - t0 * h, y1 = baseY - t1 * h;
            float x0 = cx + lean * t0 * t0, x1 = cx + lean * t1 * t1;
            // The widths are signed. With phase 0 and turns 2, slice 15 has t0 0.25, angle pi and
            // taper 0.8625, giving w0 = -0.8625 * width. A negative width swaps the left and right
            // edges, which is what makes the band cross over itself.
            float w0 = width * taper0 * MathF.Cos(a0), w1 = width * taper1 * MathF.Cos(a1);
            using var quad = new SKPath();
            quad.MoveTo(x0 - w0 / 2, y0);
            quad.LineTo(x0 + w0 / 2, y0);
            quad.LineTo(x1 + w1 / 2, y1);
            quad.LineTo(x1 - w1 / 2, y1);
            quad.Close();
            // Front and back faces catch the light differently as the band turns.
            float face = MathF.Sin(a0) * mood.LightSide;
            var c = face > 0 ? Colors.Lerp(m.Mid, lit, face) : Colors.Lerp(m.Mid, m.Dark, -face);
            using var p = Paints.Fill(c);
            p.IsAntialias = true;
            canvas.DrawPath(quad, p);
            // Stroking the slice in its own colour covers the hairline gaps that antialiasing
            // leaves between neighbouring quads.
            using var seam = Paints.Stroke(c, 1.2f);
            canvas.DrawPath(quad, seam);
        }
    }

    /// <summary>
    /// Stacks stones from the bottom up, each painted over the one beneath. Heights vary around h /
    /// n, so the pile ends near h rather than exactly on it.
    /// </summary>
    static void Cairn(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        int n = rng.Int(4, 7);
        float y = baseY;
        float w = h * 0.5f;
        float drift = 0;
        for (int i = 0; i < n; i++)
        {
            float sh = h / n * rng.Range(0.85f, 1.1f);
            // The offset accumulates, so each stone shifts relative to the one below and the pile
            // wanders instead of scattering around cx.
            drift += rng.Range(-0.04f, 0.04f) * h;
            using var stone = new SKPath();
            stone.AddOval(new SKRect(cx + drift - w / 2, y - sh, cx + drift + w / 2, y + sh * 0.08f));
            var tone = m with { Mid = m.Mid.Jitter(rng, 0.08f) };
            Shaded(canvas, stone, tone, mood);
            // Moving up by 92 percent of the height, with each oval reaching 8 percent below its
            // own y, makes neighbours overlap. Two stones 100 high overlap by 16, so no daylight
            // shows between them.
            y -= sh * 0.92f;
            w *= rng.Range(0.72f, 0.88f);
        }
    }

    /// <summary>
    /// Draws a robed shape and a separate head, shaded apart. The lean is added to the shoulders
    /// and head but not to the feet, so the figure tilts from a fixed base. With h 400 the
    /// shoulders are at 312 and the head's top at about 382.
    /// </summary>
    static void Figure(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float lean = rng.Range(-0.05f, 0.05f) * h;
        float headR = h * 0.06f;
        float shoulder = baseY - h * 0.78f;
        using var body = new SKPath();
        body.MoveTo(cx - h * 0.05f, baseY);
        body.CubicTo(cx - h * 0.06f, baseY - h * 0.3f, cx - h * 0.12f + lean, baseY - h * 0.55f, cx - h * 0.1f + lean, shoulder);
        body.QuadTo(cx + lean, shoulder - h * 0.05f, cx + h * 0.1f + lean, shoulder);
        body.CubicTo(cx + h * 0.12f + lean, baseY - h * 0.55f, cx + h * 0.07f, baseY - h * 0.3f, cx + h * 0.05f, baseY);
        body.Close();
        Shaded(canvas, body, m, mood);
        using var head = new SKPath();
        head.AddOval(new SKRect(cx + lean - headR * 0.85f, shoulder - h * 0.05f - headR * 2.1f, cx + lean + headR * 0.85f, shoulder - h * 0.03f));
        Shaded(canvas, head, m, mood);
        if (rng.Chance(0.6f))
        {
            // A smaller companion figure leaning in.
            float sx = cx + h * 0.2f * (rng.Chance(0.5f) ? 1 : -1);
            // The companion is built from its own height, 0.55 h, and stands 0.2 h to either side.
            // Its head is added to the body's path, so one gradient runs across both.
            float sh = h * 0.55f;
            using var small = new SKPath();
            small.MoveTo(sx - sh * 0.06f, baseY);
            small.CubicTo(sx - sh * 0.08f, baseY - sh * 0.4f, sx - sh * 0.12f, baseY - sh * 0.7f, sx - sh * 0.09f, baseY - sh * 0.8f);
            small.QuadTo(sx, baseY - sh * 0.86f, sx + sh * 0.09f, baseY - sh * 0.8f);
            small.CubicTo(sx + sh * 0.12f, baseY - sh * 0.7f, sx + sh * 0.08f, baseY - sh * 0.4f, sx + sh * 0.06f, baseY);
            small.Close();
            small.AddOval(new SKRect(sx - sh * 0.07f, baseY - sh * 1.0f, sx + sh * 0.07f, baseY - sh * 0.84f));
            Shaded(canvas, small, m, mood);
        }
    }

    /// <summary>
    /// Draws a rounded standing stone with a round hole. The circle joins the outline under
    /// even-odd filling, so Shaded leaves the background visible through it. The hole's radius
    /// scales with the width and its height with h.
    /// </summary>
    static void Monolith(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float w = h * rng.Range(0.3f, 0.42f);
        using var stone = new SKPath { FillType = SKPathFillType.EvenOdd };
        stone.MoveTo(cx - w / 2, baseY);
        stone.CubicTo(cx - w * 0.55f, baseY - h * 0.5f, cx - w * 0.45f, baseY - h * 0.95f, cx - w * 0.1f, baseY - h);
        stone.CubicTo(cx + w * 0.3f, baseY - h * 1.02f, cx + w * 0.55f, baseY - h * 0.7f, cx + w / 2, baseY);
        stone.Close();
        float hr = w * rng.Range(0.18f, 0.26f);
        float hy = baseY - h * rng.Range(0.55f, 0.7f);
        stone.AddCircle(cx, hy, hr);
        Shaded(canvas, stone, m, mood);
        // The hole's inner wall: shaded on the side facing the sun.
        canvas.Save();
        using var hole = new SKPath();
        hole.AddCircle(cx, hy, hr);
        canvas.ClipPath(hole, antialias: true);
        using var wall = Paints.Fill(m.Dark.Alpha(0.75f));
        // A disc the size of the hole is moved 0.8 hr towards the light and clipped to the hole.
        // Across the middle it covers 60 percent of the opening; the crescent left over stays
        // see-through. hy and hr must match the circle cut above.
        canvas.DrawCircle(cx - mood.LightSide * hr * 0.8f, hy, hr, wall);
        canvas.Restore();
        using var grain = Paints.Stroke(m.Dark.Alpha(0.18f), Math.Max(1, h * 0.004f));
        for (int i = 0; i < 5; i++)
        {
            float gy = baseY - h * rng.Range(0.1f, 0.9f);
            canvas.DrawLine(cx - w * 0.35f, gy, cx + w * rng.Range(-0.1f, 0.3f), gy + h * rng.Range(-0.02f, 0.02f), grain);
        }
    }

    /// <summary>
    /// Draws a sheet rising from a base 0.3 w wide to a tip 0.55 w to one side. The factor dir
    /// mirrors both paths, so new offsets need it too.
    /// </summary>
    static void Wave(SKCanvas canvas, Material m, float cx, float baseY, float h, Mood mood, Rng rng)
    {
        float dir = rng.Chance(0.5f) ? 1 : -1;
        float w = h * rng.Range(0.5f, 0.7f);
        using var sheet = new SKPath();
        sheet.MoveTo(cx - dir * w * 0.15f, baseY);
        sheet.CubicTo(cx - dir * w * 0.3f, baseY - h * 0.4f, cx + dir * w * 0.1f, baseY - h * 0.85f, cx + dir * w * 0.55f, baseY - h);
        sheet.CubicTo(cx + dir * w * 0.2f, baseY - h * 0.7f, cx + dir * w * 0.05f, baseY - h * 0.35f, cx + dir * w * 0.15f, baseY);
        sheet.Close();
        Shaded(canvas, sheet, m, mood, 1.3f);
        // The dark sliver starts and ends at the sheet's tip, suggesting a turned-over edge. It
        // repeats the tip's coordinates, so moving the tip means changing both paths.
        using var back = new SKPath();
        back.MoveTo(cx + dir * w * 0.55f, baseY - h);
        back.CubicTo(cx + dir * w * 0.35f, baseY - h * 0.8f, cx + dir * w * 0.2f, baseY - h * 0.6f, cx + dir * w * 0.12f, baseY - h * 0.45f);
        back.CubicTo(cx + dir * w * 0.18f, baseY - h * 0.7f, cx + dir * w * 0.3f, baseY - h * 0.86f, cx + dir * w * 0.55f, baseY - h);
        back.Close();
        using var edge = Paints.Fill(m.Dark.Alpha(0.7f));
        canvas.DrawPath(back, edge);
    }
}
