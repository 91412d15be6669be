using System.Globalization;
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tiles;

/// <summary>
/// The town map's tiles as files for the static export: at the coarse zooms the whole town map, at the fine ones the
/// box of the trails' stops plus a margin (the whole town at zoom 19 would be thousands of tiles of fields). Each area
/// gets one more tile on every side, so a map fitted to the stops never shows an edge.
/// </summary>
internal static class TileExport
{
    /// <summary>Zooms at and above this one cover the stops' box only.</summary>
    public const int FineFromZoom = 17;

    /// <summary>Margin around the stops' box in degrees: the app's offline map uses the same.</summary>
    public const double StopsMargin = 0.001;

    public sealed record Result(int Tiles, long Bytes);

    /// <summary>The tiles to export, in zoom order; none when there is no map file.</summary>
    public static List<(int Z, int X, int Y)> Plan(ContentSite site, int fromZoom, int toZoom)
    {
        var tiles = new List<(int, int, int)>();
        if (!File.Exists(site.MapFile)) return tiles;
        var map = TownMap.Load(site.MapFile);
        if (map.Features.Count == 0) return tiles;
        // World pixels at zoom 0 (y down), as the renderer keeps them.
        var town = (map.Features.Min(f => f.MinX), map.Features.Min(f => f.MinY), map.Features.Max(f => f.MaxX), map.Features.Max(f => f.MaxY));
        var stops = StopsBox(site) ?? town;
        for (int z = fromZoom; z <= toZoom; z++)
        {
            var (minX, minY, maxX, maxY) = z >= FineFromZoom ? stops : town;
            double scale = (1 << z) / 256.0;
            int last = (1 << z) - 1;
            int x0 = Math.Max(0, (int)Math.Floor(minX * scale) - 1), x1 = Math.Min(last, (int)Math.Floor(maxX * scale) + 1);
            int y0 = Math.Max(0, (int)Math.Floor(minY * scale) - 1), y1 = Math.Min(last, (int)Math.Floor(maxY * scale) + 1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    tiles.Add((z, x, y));
        }
        return tiles;
    }

    /// <summary>Draws the planned tiles on every core and writes them under siteDir/tiles/{z}/{x}/{y}.png.</summary>
    public static Result Write(ContentSite site, string siteDir, int fromZoom, int toZoom, TextWriter log)
    {
        var plan = Plan(site, fromZoom, toZoom);
        if (plan.Count == 0)
        {
            log.WriteLine($"/tiles/: no town map at {site.MapFile}, so no tiles; point the app's Map:TileUrl at a tile server.");
            return new Result(0, 0);
        }
        var renderer = new TileRenderer(TownMap.Load(site.MapFile));
        long bytes = 0;
        Parallel.ForEach(plan, t =>
        {
            var png = renderer.Render(t.Z, t.X, t.Y);
            var path = Path.Combine(siteDir, "tiles", t.Z.ToString(CultureInfo.InvariantCulture), t.X.ToString(CultureInfo.InvariantCulture),
                t.Y.ToString(CultureInfo.InvariantCulture) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, png);
            Interlocked.Add(ref bytes, png.Length);
        });
        var areas = new List<string>();
        if (fromZoom < FineFromZoom) areas.Add($"zooms {fromZoom}-{Math.Min(toZoom, FineFromZoom - 1)} over the town map");
        if (toZoom >= FineFromZoom) areas.Add($"zooms {Math.Max(fromZoom, FineFromZoom)}-{toZoom} over the stops");
        log.WriteLine(FormattableString.Invariant($"/tiles/: {plan.Count} tiles ({bytes / 1048576.0:0.0} MB), {string.Join(", ", areas)}"));
        return new Result(plan.Count, bytes);
    }

    private static (double, double, double, double)? StopsBox(ContentSite site)
    {
        if (site.Content.Data("pois", site.Content.English) is not JsonArray pois) return null;
        var points = new List<(double X, double Y)>();
        foreach (var poi in pois)
        {
            if (double.TryParse(poi?["longitude"]?.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)
                && double.TryParse(poi?["latitude"]?.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
                && Math.Abs(lat) <= 85 && Math.Abs(lon) <= 180)
            {
                points.Add(TownMap.Project(lon - StopsMargin, lat + StopsMargin));
                points.Add(TownMap.Project(lon + StopsMargin, lat - StopsMargin));
            }
        }
        if (points.Count == 0) return null;
        return (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }
}
