/*
 * Tests the location service with simulated providers, one fixed and one walking a route, and the
 * flow steps that control location. The service tests install it in a TestApp and move the app
 * clock with Advance, so fixes and status changes come without real waiting. The route is also
 * checked alone, as a function of time, and the flow steps only as parsed data.
 */
using Kelmoor.Platform.Flows;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Location;

public class LocationServiceTests
{
    [Fact]
    public void A_route_is_walked_at_its_speed_and_stays_at_its_end()
    {
        var points = new List<(double, double)> { (53.1064, -7.8747), (53.1051, -7.8721), (53.1039, -7.8752) };
        var route = new RouteLocationProvider(points, 1.4, startTime: 10);
        double first = RouteLocationProvider.Metres((53.1064, -7.8747), (53.1051, -7.8721));
        // The walk starts at second 10, so at second 5 the position is still the first point.
        Assert.Equal(points[0], route.At(5));
        // Halfway along the first leg.
        var half = route.At(10 + first / 2 / 1.4);
        Assert.Equal((53.1064 + 53.1051) / 2, half.Latitude, 6);
        Assert.Equal((-7.8747 + -7.8721) / 2, half.Longitude, 6);
        Assert.Equal(points[2], route.At(10 + route.Length / 1.4 + 60));
    }

    [Fact]
    public void The_service_starts_initialising_runs_with_the_first_fix_and_fails_when_switched_off()
    {
        using var app = new TestApp();
        var service = new LocationService(new FixedLocationProvider(53.1, -7.87, startSeconds: 1));
        LocationService.Install(app.Runtime, service);
        Assert.Equal(LocationServiceStatus.Stopped, service.Status);
        service.Start();
        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        // The provider gives its first fix after one second, so 1.1 s is just enough.
        app.Advance(1.1f);
        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal(53.1f, service.LastData.Latitude);
        Assert.True(service.LastData.Timestamp > 0.9);
        service.Stop();
        // Set while the service is stopped, so the next Start is what meets the refusal.
        service.IsEnabledByUser = false;
        service.Start();
        Assert.Equal(LocationServiceStatus.Failed, service.Status);
    }

    [Fact]
    public void A_running_service_keeps_the_host_awake_only_while_its_position_moves()
    {
        using var app = new TestApp();
        var service = new LocationService(new FixedLocationProvider(53.1, -7.87, startSeconds: 1));
        LocationService.Install(app.Runtime, service);
        service.Start();
        Assert.True(app.Runtime.HasActiveTickers);
        app.Advance(1.1f);
        Assert.Equal(LocationServiceStatus.Running, service.Status);
        // Standing still: an unchanged screen may sleep.
        Assert.False(app.Runtime.HasActiveTickers);

        // The leg is a little over 200 m, so at 50 m/s it takes more than four seconds and the
        // position is still moving after the first one. Starting at the current app time keeps the
        // walk from being over already.
        var route = new RouteLocationProvider([(53.1064, -7.8747), (53.1051, -7.8721)], 50, Time.TimeSinceStart);
        service.SetProvider(route);
        app.Advance(1f);
        Assert.True(app.Runtime.HasActiveTickers);
        // Half a second more than the whole walk, although one second has already passed, so the
        // end is surely reached and the position rests.
        app.Advance((float)(route.Length / 50) + 0.5f);
        Assert.Equal(53.1051f, service.LastData.Latitude);
        Assert.False(app.Runtime.HasActiveTickers);
    }

    [Fact]
    public void Flows_set_the_location_switch_services_and_travel()
    {
        var flow = FlowParser.Parse("""
            name: location
            ---
            - setLocation: {latitude: 53.1, longitude: -7.87}
            - setLocationServices: off
            - travel: {points: [{latitude: 53.1064, longitude: -7.8747}, {latitude: 53.1051, longitude: -7.8721}], speed: 2}
            """);
        var set = Assert.IsType<SetLocationStep>(flow.Steps[0]);
        Assert.Equal((53.1, -7.87), (set.Latitude, set.Longitude));
        Assert.False(Assert.IsType<SetLocationServicesStep>(flow.Steps[1]).On);
        var travel = Assert.IsType<TravelStep>(flow.Steps[2]);
        Assert.Equal(2, travel.Points.Count);
        Assert.Equal(2, travel.Speed);
        // Latitude ends at 90 degrees, so 95 must be refused during parsing, before any step runs.
        var bad = Assert.Throws<FlowFormatException>(() => FlowParser.Parse("name: x\n---\n- setLocation: {latitude: 95, longitude: 0}\n"));
        Assert.Contains("latitude", bad.Message);
    }
}
