/*
 * Checks the demo walk first as data, against the trail line on the town map and the stops of
 * trail 1, and then in a running app. There the route provider must wait until a walking trail is
 * opened and then enter the zones of stops 1 and 2. The second test moves the rig's time forward
 * and collects what Events.OnNearestSculpture reports.
 */
using System.Text.Json;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

/// <summary>The walk that --Location:Provider=route takes when no route file is named.</summary>
public class DemoWalkTests
{
    [Fact]
    public void The_demo_walk_is_the_trails_route_on_the_town_map_and_passes_every_stop()
    {
        var walk = LocationSetup.DemoWalk();
        using var map = JsonDocument.Parse(File.ReadAllBytes(RepoFiles.Find("demo/map/kelmoor.geojson")));
        // Features without a "kind" are passed over rather than throwing.
        var trail = map.RootElement.GetProperty("features").EnumerateArray()
            .First(f => f.GetProperty("properties").TryGetProperty("kind", out var k) && k.GetString() == "trail");
        // GeoJSON puts longitude first, while the walk holds latitude first, so the pair is
        // swapped.
        var line = trail.GetProperty("geometry").GetProperty("coordinates").EnumerateArray().Select(c => (c[1].GetDouble(), c[0].GetDouble())).ToList();
        Assert.Equal(line, walk);
        using var pois = JsonDocument.Parse(File.ReadAllBytes(RepoFiles.Find("demo/content/common/pois.json")));
        var stops = pois.RootElement.EnumerateArray().Where(p => p.GetProperty("intro_id").GetString() == "1").ToList();
        Assert.Equal(8, stops.Count);
        foreach (var stop in stops)
        {
            var at = (double.Parse(stop.GetProperty("latitude").GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(stop.GetProperty("longitude").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
            double radius = double.Parse(stop.GetProperty("radius").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            // Measured to the walk's points, not to the lines between them, so each stop needs a
            // point inside its own radius.
            double nearest = walk.Min(p => RouteLocationProvider.Metres(p, at));
            Assert.True(nearest < radius, $"stop {stop.GetProperty("num").GetString()} is {nearest:0} m off the walk");
        }
    }

    [Fact]
    public void The_route_provider_without_a_route_file_walks_the_trail_from_when_a_walking_trail_opens()
    {
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Location:Provider"] = "route", ["Location:Route"] = "", ["Location:Speed"] = "8" });
        var walk = Assert.IsType<RouteLocationProvider>(LocationService.Current.Provider);
        Assert.Contains(app.LogLines, l => l.Contains("demo route", StringComparison.Ordinal));
        // Looking around first: the walk waits at its start.
        app.Host.Advance(60);
        Assert.False(walk.HasBegun);
        var heard = new List<(string Num, bool In)>();
        // Subscribed before the trail opens, so that entering the first zone cannot be missed; the
        // list keeps every report, even after the walk has left a zone.
        Events.OnNearestSculpture += (num, inside) => heard.Add((num, inside));
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        app.Show(ScreenType.PhysicalPoi);
        app.Until(() => walk.HasBegun, "the walk to set off");
        // It starts at the first stop and walks on to the second.
        app.Until(() => heard.Contains(("1", true)), "the first stop's zone", 10);
        app.Until(() => heard.Contains(("2", true)), "the second stop's zone", 120);
    }
}
