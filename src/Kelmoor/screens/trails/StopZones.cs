using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One stop as a trigger zone: a circle of <see cref="Radius"/> metres around the stop.</summary>
public readonly record struct StopZone(string Num, double Latitude, double Longitude, double Radius)
{
    /// <summary>The radius of a stop whose own is empty, not a number or not positive.</summary>
    public const double DefaultRadius = 30;

    /// <summary>A radius text in metres, read with a point as the decimal separator; the default when it is unusable.</summary>
    public static double ParseRadius(string? text) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && double.IsFinite(r) && r > 0 ? r : DefaultRadius;

    /// <summary>The stop's zone; none when its coordinates are missing or not numbers.</summary>
    public static StopZone? Of(Poi poi)
    {
        if (!TryDegrees(poi.latitude, 90, out var lat) || !TryDegrees(poi.longitude, 180, out var lon)) return null;
        return new StopZone(poi.num, lat, lon, ParseRadius(poi.radius));
    }

    private static bool TryDegrees(string? text, double limit, out double value) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && Math.Abs(value) <= limit;
}

/// <summary>The visitor entered (<see cref="Entered"/> true) or left the zone of stop <see cref="Num"/>.</summary>
public readonly record struct ZoneChange(string Num, bool Entered);

/// <summary>
/// Which stop zone the visitor is in, from a stream of position fixes.
/// </summary>
/// <remarks>
/// Rules:
/// - A fix whose horizontal accuracy is worse than <see cref="MaxAccuracy"/> metres (or unknown) changes nothing.
/// - The visitor enters a zone at a distance of at most its radius from the stop, and leaves it only beyond the radius plus
///   <see cref="Hysteresis"/>, so a visitor standing on the edge gets one notice, not one per fix.
/// - The visitor is in one zone at most. Where zones overlap it is the one whose stop is nearest when entering; the visitor
///   moves on to another zone only once that stop is nearer than the current one by more than <see cref="Hysteresis"/>
///   (the current zone is left first, then the other entered). Equal distances go to the stop listed first.
/// - Every entry is matched by one exit: when the visitor walks out, when the zone goes away (the trail closed) and when the
///   position is lost (<see cref="Lose"/>).
/// </remarks>
public sealed class StopZones
{
    public const double MaxAccuracy = 50;
    public const double Hysteresis = 10;

    private StopZone[] _zones = [];
    private readonly Dictionary<string, double> _distances = new();

    public IReadOnlyList<StopZone> Zones => _zones;

    /// <summary>The stop whose zone the visitor is in, or none.</summary>
    public string? Current { get; private set; }

    /// <summary>Metres from the last accepted fix to each stop; empty while the position is unknown.</summary>
    public IReadOnlyDictionary<string, double> Distances => _distances;

    /// <summary>The stop nearest to the last accepted fix, or none while the position is unknown.</summary>
    public string? Nearest { get; private set; }

    /// <summary>True once a fix was accepted for the current zones and the position has not been lost since.</summary>
    public bool HasPosition { get; private set; }

    /// <summary>Replaces the zones (another trail opened). The same zones again change nothing; otherwise the current zone is left
    /// and the distances wait for the next fix.</summary>
    public List<ZoneChange> SetZones(IEnumerable<StopZone> zones)
    {
        var next = zones.GroupBy(z => z.Num).Select(g => g.First()).ToArray();
        var changes = new List<ZoneChange>();
        if (next.SequenceEqual(_zones)) return changes;
        _zones = next;
        if (Current != null) changes.Add(new ZoneChange(Current, false));
        Current = null;
        _distances.Clear();
        Nearest = null;
        HasPosition = false;
        return changes;
    }

    /// <summary>A position fix with its horizontal accuracy in metres; answers the zones left and entered, in that order.</summary>
    public List<ZoneChange> Fix(double latitude, double longitude, double accuracy)
    {
        var changes = new List<ZoneChange>();
        if (!(accuracy >= 0 && accuracy <= MaxAccuracy) || !double.IsFinite(latitude) || !double.IsFinite(longitude)) return changes;
        HasPosition = true;
        _distances.Clear();
        Nearest = null;
        double nearest = double.PositiveInfinity;
        StopZone? inside = null;
        double insideDistance = double.PositiveInfinity;
        foreach (var z in _zones)
        {
            double d = RouteLocationProvider.Metres((latitude, longitude), (z.Latitude, z.Longitude));
            _distances[z.Num] = d;
            if (d < nearest)
            {
                nearest = d;
                Nearest = z.Num;
            }
            if (d <= z.Radius && d < insideDistance)
            {
                inside = z;
                insideDistance = d;
            }
        }

        if (Current != null)
        {
            var current = _zones.First(z => z.Num == Current);
            double d = _distances[Current];
            bool stays = d <= current.Radius + Hysteresis;
            bool clearlyNearer = inside is { } other && other.Num != Current && insideDistance + Hysteresis < d;
            if (stays && !clearlyNearer) return changes;
            changes.Add(new ZoneChange(Current, false));
            Current = null;
        }
        if (inside is { } entered)
        {
            Current = entered.Num;
            changes.Add(new ZoneChange(entered.Num, true));
        }
        return changes;
    }

    /// <summary>The position is unknown (location switched off or failing): the current zone is left and the distances cleared.</summary>
    public List<ZoneChange> Lose()
    {
        var changes = new List<ZoneChange>();
        if (Current != null) changes.Add(new ZoneChange(Current, false));
        Current = null;
        _distances.Clear();
        Nearest = null;
        HasPosition = false;
        return changes;
    }
}
