using System.Globalization;
using System.Text.Json;

namespace Kelmoor.Platform;

/// <summary>Walks a line of points at a steady speed (metres per second of app time) from its start time; stays at the end. Made
/// without a start time it stands at the first point until <see cref="Begin"/>.</summary>
public sealed class RouteLocationProvider : ILocationProvider
{
    private readonly (double Lat, double Lon)[] _points;
    private readonly double[] _distances;
    private double _startTime;
    private bool _running;
    private bool _atEnd;

    public RouteLocationProvider(IReadOnlyList<(double Latitude, double Longitude)> points, double speed, double? startTime)
    {
        if (points.Count == 0) throw new ArgumentException("A route needs at least one point.", nameof(points));
        if (!(speed > 0) || !double.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), "The walking speed must be a positive number of metres per second.");
        _points = points.Select(p => (p.Latitude, p.Longitude)).ToArray();
        _distances = new double[_points.Length];
        for (int i = 1; i < _points.Length; i++) _distances[i] = _distances[i - 1] + Metres(_points[i - 1], _points[i]);
        Speed = speed;
        _startTime = startTime ?? double.PositiveInfinity;
    }

    /// <summary>True once the walk has set off.</summary>
    public bool HasBegun => !double.IsPositiveInfinity(_startTime);

    /// <summary>Sets off at an app time, unless the walk has already begun.</summary>
    public void Begin(double now)
    {
        if (HasBegun) return;
        _startTime = now;
        _atEnd = false;
    }

    public double Speed { get; }

    /// <summary>Length of the route in metres.</summary>
    public double Length => _distances[^1];

    public string Name => "route";

    public void Start(LocationService service) => _running = true;

    public void Stop() => _running = false;

    // Before the walk and at its end the device stands still, as at a fixed position.
    public bool NeedsFrames => HasBegun && !_atEnd;

    public void Tick(LocationService service, double now)
    {
        if (!_running) return;
        var (lat, lon) = At(now);
        _atEnd = _points.Length == 1 || (HasBegun && Math.Max(0, now - _startTime) * Speed >= Length);
        service.ReportFix(lat, lon, 60, 5);
    }

    /// <summary>The position at an app time.</summary>
    public (double Latitude, double Longitude) At(double now)
    {
        // Times before the start count as 0, which gives the first point.
        double d = Math.Max(0, now - _startTime) * Speed;
        if (_points.Length == 1 || d >= Length) return _points[^1];
        // Finds the segment whose end is the first at or beyond d. With distances 0, 100, 250 and
        // d = 150, i moves to 2 and t is (150 - 100) / 150, a third of the way.
        int i = 1;
        while (i < _distances.Length - 1 && _distances[i] < d) i++;
        double span = _distances[i] - _distances[i - 1];
        // Two equal neighbouring points give a span of 0; taking the end point avoids dividing by
        // it.
        double t = span <= 0 ? 1 : (d - _distances[i - 1]) / span;
        var a = _points[i - 1];
        var b = _points[i];
        return (a.Lat + (b.Lat - a.Lat) * t, a.Lon + (b.Lon - a.Lon) * t);
    }

    /// <summary>Great-circle distance in metres.</summary>
    public static double Metres((double Lat, double Lon) a, (double Lat, double Lon) b)
    {
        const double r = 6371008.8;
        double f1 = a.Lat * Math.PI / 180, f2 = b.Lat * Math.PI / 180;
        double df = f2 - f1, dl = (b.Lon - a.Lon) * Math.PI / 180;
        // Haversine formula, with the angles in radians. Rounding could lift the root slightly
        // above 1, where Asin gives NaN, hence the Min below.
        double h = Math.Sin(df / 2) * Math.Sin(df / 2) + Math.Cos(f1) * Math.Cos(f2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        return 2 * r * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    /// <summary>The first LineString of a GeoJSON file (a feature collection, a feature or a bare geometry) as (latitude, longitude) points.</summary>
    public static List<(double Latitude, double Longitude)> ReadGeoJsonLine(string path) => ParseGeoJsonLine(File.ReadAllBytes(path), path);

    /// <summary>As <see cref="ReadGeoJsonLine"/>, from the file's bytes; <paramref name="source"/> names it in errors.</summary>
    public static List<(double Latitude, double Longitude)> ParseGeoJsonLine(byte[] json, string source)
    {
        using var doc = JsonDocument.Parse(json);
        var line = FindLine(doc.RootElement) ?? throw new InvalidDataException($"{source} holds no LineString.");
        var points = new List<(double, double)>();
        foreach (var c in line.EnumerateArray())
        {
            if (c.GetArrayLength() < 2) throw new InvalidDataException($"{source}: a position needs longitude and latitude.");
            points.Add((c[1].GetDouble(), c[0].GetDouble()));
        }
        if (points.Count == 0) throw new InvalidDataException($"{source}: the line has no points.");
        return points;
    }

    /// <summary>
    /// Searches depth first and returns the coordinates of the first LineString in document order.
    /// A null geometry or another type, such as MultiLineString, yields null, and the search goes
    /// on to the next feature.
    /// </summary>
    private static JsonElement? FindLine(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("type", out var t) && t.GetString() == "LineString" && e.TryGetProperty("coordinates", out var c)) return c;
        if (e.TryGetProperty("geometry", out var g)) return FindLine(g);
        if (e.TryGetProperty("features", out var fs))
        {
            foreach (var f in fs.EnumerateArray())
            {
                if (FindLine(f) is { } found) return found;
            }
        }
        return null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"route of {_points.Length} points, {Length:0} m at {Speed} m/s");
}
