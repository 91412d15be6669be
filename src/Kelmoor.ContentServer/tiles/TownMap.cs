/*
 * Turns a GeoJSON file into a list of map features measured in world pixels. Load walks the file's
 * features once, sends each longitude and latitude through Project, and stores the points with the
 * box that bounds them. The constructor is private, so a TownMap comes from Load, and Features is
 * not reassigned afterwards.
 */
using System.Text.Json;

namespace Kelmoor.ContentServer.Tiles;

/// <summary>One feature of the town map, with its points already in world pixels at zoom 0 (Web Mercator, 256 per world).</summary>
internal sealed record MapFeature(string Kind, string Name, string Class, float Width, int Rank, IReadOnlyList<(double X, double Y)[]> Parts, bool Closed)
{
    public double MinX { get; init; }
    public double MinY { get; init; }
    public double MaxX { get; init; }
    public double MaxY { get; init; }
}

/// <summary>The demo town's features (streets, river, parks, buildings, the trail) read from a GeoJSON file.</summary>
internal sealed class TownMap
{
    private TownMap(IReadOnlyList<MapFeature> features) => Features = features;

    public IReadOnlyList<MapFeature> Features { get; }

    /// <summary>Longitude and latitude to world pixels at zoom 0 (x right, y down).</summary>
    public static (double X, double Y) Project(double lon, double lat)
    {
        // The clamp keeps the logarithm below finite, since at a pole s reaches 1 or -1. At these
        // limits y lands on the edge of the world, about 0 in the north and 256 in the south.
        // Longitude 0, latitude 0 gives (128, 128).
        lat = Math.Clamp(lat, -85.05112878, 85.05112878);
        double x = (lon + 180.0) / 360.0 * 256.0;
        double s = Math.Sin(lat * Math.PI / 180.0);
        double y = (0.5 - Math.Log((1 + s) / (1 - s)) / (4 * Math.PI)) * 256.0;
        return (x, y);
    }

    public static TownMap Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var list = new List<MapFeature>();
        foreach (var f in doc.RootElement.GetProperty("features").EnumerateArray())
        {
            var props = f.GetProperty("properties");
            // A property that is missing or of another JSON type reads as "" here and as 0 in Num,
            // so it does not stop the load.
            string Str(string key) => props.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            float Num(string key) => props.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0;
            var geometry = f.GetProperty("geometry");
            var type = geometry.GetProperty("type").GetString();
            var coords = geometry.GetProperty("coordinates");
            var parts = new List<(double, double)[]>();
            bool closed = false;
            // The continue in the default case moves on to the next feature, so other geometry
            // types add nothing to the list.
            switch (type)
            {
                case "Point":
                    parts.Add([Project(coords[0].GetDouble(), coords[1].GetDouble())]);
                    break;
                case "LineString":
                    parts.Add(Ring(coords));
                    break;
                case "Polygon":
                    closed = true;
                    foreach (var ring in coords.EnumerateArray()) parts.Add(Ring(ring));
                    break;
                default:
                    continue;
            }
            // The box covers the points of each part together. A Point gets a box of zero size,
            // and Min and Max throw on an empty array, so a listed feature needs at least one
            // position.
            var all = parts.SelectMany(p => p).ToArray();
            list.Add(new MapFeature(Str("kind"), Str("name"), Str("cls"), Num("width"), (int)Num("rank"), parts, closed)
            {
                MinX = all.Min(p => p.Item1),
                MinY = all.Min(p => p.Item2),
                MaxX = all.Max(p => p.Item1),
                MaxY = all.Max(p => p.Item2),
            });
        }
        return new TownMap(list);
    }

    private static (double, double)[] Ring(JsonElement coords) =>
        coords.EnumerateArray().Select(c => Project(c[0].GetDouble(), c[1].GetDouble())).ToArray();
}
