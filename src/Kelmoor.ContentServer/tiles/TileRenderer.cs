/*
 * Turns the features of a town map into one PNG per tile address. Render picks the features near
 * the tile, paints them in layers from ground areas up to labels, each layer covering the ones
 * before it, and encodes the result. The nested View holds the tile's address and converts map
 * coordinates and metres to output pixels for the drawing helpers. Map coordinates are pixels of
 * the zoom 0 world, 256 units wide, so the same feature can be drawn at any zoom.
 */
using SkiaSharp;

namespace Kelmoor.ContentServer.Tiles;

/// <summary>Draws 512-pixel PNG tiles (twice the 256 of the tile grid, for sharp maps on dense screens) of the town map.</summary>
/// <remarks>Every tile draws every feature near it in world coordinates, so labels that cross a tile edge line up with the neighbour.</remarks>
internal sealed class TileRenderer(TownMap map)
{
    public const int TileSize = 512;
    private const float Scale = TileSize / 256f;
    /// <summary>
    /// Ground metres per pixel at the equator at zoom 0 on the 256-pixel grid; Width corrects it
    /// for latitude, zoom and Scale.
    /// </summary>
    private const double EarthMetresPerPixel = 156543.03392804097;
    /// <summary>
    /// Output pixels around the tile within which a feature still counts as near, so that a label
    /// centred just outside is drawn here too and its overlapping part is not cut off at the edge.
    /// </summary>
    private const float LabelMargin = 160;

    private static readonly SKColor Land = new(0xF3, 0xEF, 0xE6);
    private static readonly SKColor Water = new(0xA9, 0xCF, 0xE0);
    private static readonly SKColor RoadCasing = new(0xD5, 0xCC, 0xBE);
    private static readonly SKColor Trail = new(0xC8, 0x55, 0x3D);

    private static readonly SKTypeface Regular = Face(SKFontStyle.Normal);
    private static readonly SKTypeface Bold = Face(SKFontStyle.Bold);
    private static readonly SKTypeface Italic = Face(SKFontStyle.Italic);

    /// <summary>
    /// MatchFamily gives null for a family that is not installed. If both are missing, all three
    /// styles fall back to the same default typeface, so label widths depend on the fonts of the
    /// machine.
    /// </summary>
    private static SKTypeface Face(SKFontStyle style) =>
        SKFontManager.Default.MatchFamily("Noto Sans", style) ?? SKFontManager.Default.MatchFamily("DejaVu Sans", style) ?? SKTypeface.Default;

    public byte[] Render(int z, int x, int y)
    {
        using var surface = SKSurface.Create(new SKImageInfo(TileSize, TileSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Land);
        var view = new View(z, x, y);
        var near = map.Features.Where(f => view.Near(f, LabelMargin)).ToList();

        // The order of the kinds is the stacking order: water comes last here so that it covers
        // woods and parks. Squares, yards and buildings follow the rivers and therefore lie over
        // them.
        foreach (var kind in new[] { "wetland", "wood", "park", "pitch", "water" }) Areas(canvas, view, near, kind);
        foreach (var f in near.Where(f => f.Kind is "river" or "canal")) Stroke(canvas, view, f, Water, view.Width(f.Width, 3), SKStrokeCap.Round);
        Areas(canvas, view, near, "square");
        Areas(canvas, view, near, "yard");
        if (z >= 15) foreach (var kind in new[] { "building", "castle", "church" }) Areas(canvas, view, near, kind);

        // Sorted by ascending rank, so primary roads are painted last and lie on top where roads
        // cross.
        var roads = near.Where(f => f.Kind == "road" && f.Class != "path").OrderBy(f => RoadRank(f.Class)).ToList();
        // All casings are drawn before any fill. Drawing each road complete in turn would leave
        // casing lines across the junctions. The casing is at least 2 pixels wider than the fill,
        // which shows as 1 pixel on each side.
        foreach (var r in roads) Stroke(canvas, view, r, RoadCasing, RoadWidth(view, r.Class) + Math.Max(2, view.Width(2.5f, 0)), SKStrokeCap.Round);
        foreach (var r in roads) Stroke(canvas, view, r, r.Class == "primary" ? new SKColor(0xFF, 0xF1, 0xCF) : SKColors.White, RoadWidth(view, r.Class), SKStrokeCap.Round);
        if (z >= 15)
        {
            foreach (var p in near.Where(f => f.Kind == "road" && f.Class == "path"))
                Stroke(canvas, view, p, new SKColor(0xA0, 0x8E, 0x74), Math.Max(2, view.Width(1.5f, 0)), SKStrokeCap.Butt, [8, 6]);
        }
        // The trail is partly transparent, so the road under it stays visible. Round caps lengthen
        // each dash by the line width: at the minimum width of 5, dashes of 18 and gaps of 12
        // appear as 23 and 7.
        foreach (var t in near.Where(f => f.Kind == "trail"))
            Stroke(canvas, view, t, Trail.WithAlpha(190), Math.Max(5, view.Width(3.5f, 0)), SKStrokeCap.Round, [18, 12]);

        Labels(canvas, view, near);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static int RoadRank(string cls) => cls switch { "primary" => 3, "secondary" => 2, _ => 1 };

    private static float RoadWidth(View v, string cls) => cls switch
    {
        "primary" => v.Width(13, 3),
        "secondary" => v.Width(10, 2.5f),
        _ => v.Width(7, 1.6f),
    };

    /// <summary>
    /// A null edge means the area gets no outline. Buildings take the last case, as does any kind
    /// not listed.
    /// </summary>
    private static (SKColor Fill, SKColor? Edge) AreaColours(string kind) => kind switch
    {
        "wetland" => (new SKColor(0xDB, 0xE6, 0xD2), null),
        "wood" => (new SKColor(0xC4, 0xDC, 0xB2), null),
        "park" => (new SKColor(0xD3, 0xE8, 0xC3), null),
        "pitch" => (new SKColor(0xBB, 0xDC, 0xA6), new SKColor(0xA6, 0xCB, 0x90)),
        "water" => (Water, null),
        "square" => (new SKColor(0xEC, 0xE4, 0xD4), new SKColor(0xD9, 0xCD, 0xB8)),
        "yard" => (new SKColor(0xE8, 0xE0, 0xD4), null),
        "castle" or "church" => (new SKColor(0xD3, 0xC5, 0xB1), new SKColor(0xBC, 0xAD, 0x97)),
        _ => (new SKColor(0xE2, 0xD8, 0xCA), new SKColor(0xCF, 0xC2, 0xB0)),
    };

    private static void Areas(SKCanvas canvas, View v, List<MapFeature> features, string kind)
    {
        var (fill, edge) = AreaColours(kind);
        using var paint = new SKPaint { IsAntialias = true, Color = fill, Style = SKPaintStyle.Fill };
        // The fill colour only stands in to give the paint a value; without an edge colour this
        // paint is not used.
        using var stroke = new SKPaint { IsAntialias = true, Color = edge ?? fill, Style = SKPaintStyle.Stroke, StrokeWidth = v.Z >= 17 ? 2 : 1 };
        foreach (var f in features)
        {
            // A feature that is not closed is skipped even when its kind matches, since it has no
            // inside to fill.
            if (f.Kind != kind || !f.Closed) continue;
            using var path = v.Path(f, true);
            canvas.DrawPath(path, paint);
            if (edge != null) canvas.DrawPath(path, stroke);
            if (kind == "wetland" && v.Z >= 14) Marsh(canvas, v, f, path);
        }
    }

    // Short blue dashes in rows, clipped to the bog, as printed maps mark wet ground.
    private static void Marsh(SKCanvas canvas, View v, MapFeature f, SKPath path)
    {
        // The clip must be undone after the dashes, or everything drawn later would be confined to
        // this wetland.
        int save = canvas.Save();
        canvas.ClipPath(path, antialias: true);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x7F, 0xA8, 0xC4, 150), StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        // The vertical remainder uses two steps because rows alternate in pairs. For tile y = 1
        // the origin is 512 and 512 % 56 = 8, so the first row lies at -8, which is world pixel
        // 504.
        const float step = 28;
        // Rows anchored to world pixels so neighbouring tiles continue the pattern.
        double ox = v.OriginX % step, oy = v.OriginY % (step * 2);
        for (float y = (float)-oy; y < TileSize + step; y += step)
        {
            // Parity comes from the row's number in the world, not in the tile, so both sides of a
            // tile edge shift the same rows: world pixel 504 is row 18, which is even and
            // unshifted.
            int row = (int)Math.Floor((v.OriginY + y) / step);
            float shift = row % 2 == 0 ? 0 : step / 2;
            // Starts one step further left so that a dash begun in the left neighbour is finished
            // here.
            for (float x = (float)-ox - step + shift; x < TileSize + step; x += step) canvas.DrawLine(x, y, x + 12, y, paint);
        }
        canvas.RestoreToCount(save);
    }

    /// <summary>
    /// Dash lengths are on and off in output pixels; null draws a solid line.
    /// </summary>
    private static void Stroke(SKCanvas canvas, View v, MapFeature f, SKColor colour, float width, SKStrokeCap cap, float[]? dashes = null)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = colour,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = cap,
            StrokeJoin = SKStrokeJoin.Round,
        };
        if (dashes != null) paint.PathEffect = SKPathEffect.CreateDash(dashes, (float)((v.OriginX + v.OriginY) % (dashes[0] + dashes[1])));
        using var path = v.Path(f, false);
        canvas.DrawPath(path, paint);
    }

    private static void Labels(SKCanvas canvas, View v, List<MapFeature> features)
    {
        // The halo is drawn before the ink for each name; about half of its 5 pixels shows outside
        // the letters and keeps them readable over roads and areas.
        using var halo = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(220), Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round };
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        if (v.Z >= 16)
        {
            foreach (var f in features.Where(f => f.Kind is "road" or "river" or "canal" && f.Name.Length > 0))
            {
                bool water = f.Kind != "road";
                using var font = new SKFont(water ? Italic : Regular, water ? 24 : f.Class == "path" ? 19 : 22);
                ink.Color = water ? new SKColor(0x3F, 0x74, 0x96) : new SKColor(0x4E, 0x57, 0x54);
                AlongPath(canvas, v, f, font, halo, ink);
            }
        }
        foreach (var f in features.Where(f => f.Kind == "place"))
        {
            bool town = f.Rank == 0;
            // Places of rank 0 are named up to zoom 15 and the others from zoom 15, so both appear
            // together only at 15.
            if (town ? v.Z > 15 : v.Z < 15) continue;
            using var font = new SKFont(Bold, town ? 40 : 24);
            ink.Color = town ? new SKColor(0x1E, 0x5A, 0x4C) : new SKColor(0x3E, 0x4A, 0x46);
            var (x, y) = v.Point(f.Parts[0][0]);
            canvas.DrawText(f.Name, x, y, SKTextAlign.Center, font, halo);
            canvas.DrawText(f.Name, x, y, SKTextAlign.Center, font, ink);
        }
    }

    private static void AlongPath(SKCanvas canvas, View v, MapFeature f, SKFont font, SKPaint halo, SKPaint ink)
    {
        // Only the first part of a feature carries its name. Turning it round makes a new array,
        // so the map shared by other tiles keeps its order.
        var points = f.Parts[0];
        // Read left to right: a line drawn westwards is turned round.
        if (points[^1].X < points[0].X) points = points.Reverse().ToArray();
        using var path = new SKPath();
        for (int i = 0; i < points.Length; i++)
        {
            var (x, y) = v.Point(points[i]);
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        using var measure = new SKPathMeasure(path);
        float length = measure.Length;
        float textWidth = font.MeasureText(f.Name);
        // The length is that of the whole line, not just the piece in this tile, so neighbouring
        // tiles decide and place alike. On a line of 200 pixels a name may take 170; one of 150
        // starts at 25.
        if (textWidth > length * 0.85f) return;
        float offset = (length - textWidth) / 2;
        // Lowers the baseline so that the letters sit across the line instead of on top of it, by
        // 7.7 pixels at size 22.
        float baseline = font.Size * 0.35f;
        canvas.DrawTextOnPath(f.Name, path, new SKPoint(offset, baseline), false, font, halo);
        canvas.DrawTextOnPath(f.Name, path, new SKPoint(offset, baseline), false, font, ink);
    }

    /// <summary>Where one tile sits in the world, in output pixels.</summary>
    private readonly struct View(int z, int x, int y)
    {
        public int Z => z;
        private double Factor => Math.Pow(2, z) * Scale;
        public double OriginX => x * (double)TileSize;
        public double OriginY => y * (double)TileSize;

        /// <summary>
        /// The subtraction is done in double and only the small result becomes float: at zoom 19
        /// world pixels reach about 268 million, beyond what float holds exactly. For example, X =
        /// 128 at zoom 1 is world pixel 512, the left edge of tile 1.
        /// </summary>
        public (float X, float Y) Point((double X, double Y) p) => ((float)(p.X * Factor - OriginX), (float)(p.Y * Factor - OriginY));

        /// <summary>
        /// Compares the feature's bounding box with the tile grown by the margin, so a feature may
        /// pass without touching the tile.
        /// </summary>
        public bool Near(MapFeature f, float margin)
        {
            double f0 = Factor;
            return f.MaxX * f0 >= OriginX - margin && f.MinX * f0 <= OriginX + TileSize + margin
                && f.MaxY * f0 >= OriginY - margin && f.MinY * f0 <= OriginY + TileSize + margin;
        }

        /// <summary>A width in metres as output pixels at this zoom, never thinner than the minimum.</summary>
        public float Width(float metres, float minPixels)
        {
            // The town lies near latitude 53.1°; one scale for the whole map is close enough.
            double metresPerPixel = EarthMetresPerPixel * Math.Cos(53.105 * Math.PI / 180) / Math.Pow(2, z) / Scale;
            // At zoom 16 a pixel covers about 0.717 m, so 13 m becomes about 18 pixels; at zoom 13
            // it would be 2.3, and a minimum of 3 takes over.
            return Math.Max(minPixels, (float)(metres / metresPerPixel));
        }

        /// <summary>
        /// Joins all parts into one path, which the caller must dispose. With the even-odd rule a
        /// part lying inside another becomes a hole, such as an island in water.
        /// </summary>
        public SKPath Path(MapFeature f, bool close)
        {
            var path = new SKPath { FillType = SKPathFillType.EvenOdd };
            foreach (var part in f.Parts)
            {
                for (int i = 0; i < part.Length; i++)
                {
                    var (px, py) = Point(part[i]);
                    if (i == 0) path.MoveTo(px, py);
                    else path.LineTo(px, py);
                }
                if (close) path.Close();
            }
            return path;
        }
    }
}
