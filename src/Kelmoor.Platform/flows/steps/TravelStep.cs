/*
 * Reads a non-empty list of positions and a speed, and when run replaces the location provider
 * with one that follows that route.
 */
using YamlDotNet.RepresentationModel;

namespace Kelmoor.Platform.Flows;

/// <summary>Walks the device along points at a speed in metres per second of app time, from now on (the flow goes on meanwhile).</summary>
public sealed record TravelStep(IReadOnlyList<(double Latitude, double Longitude)> Points, double Speed, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("{points: [{latitude: 53.1, longitude: -7.87}, ...], speed: 1.4}");
        var f = r.Fields(v, "points", "speed");
        if (!f.TryGetValue("points", out var pointsNode) || pointsNode is not YamlSequenceNode list || list.Children.Count == 0)
        {
            throw r.Error(v, "travel needs a list of points");
        }
        var points = list.Children.Select(r.Position).ToList();
        double speed = f.TryGetValue("speed", out var s) ? r.Number(s, "speed") : 1.4;
        return new TravelStep(points, speed, r.Line);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point, so 1.4 is not printed as 1,4 under another
    /// culture.
    /// </summary>
    public override string Describe() => FormattableString.Invariant($"travel {Points.Count} points at {Speed} m/s");

    internal override void Run(FlowContext flow)
    {
        _ = flow.App;
        // The route is timed from the present app time and the step does not wait for it; a
        // following wait of 10 s at 1.4 m/s covers about 14 m.
        LocationService.Current.SetProvider(new RouteLocationProvider(Points, Speed, Time.TimeSinceStart));
    }
}
