using System.Globalization;

namespace Kelmoor.Tests.Trails;

public class StopZonesTests
{
    private const double Lat0 = 53.1, Lon0 = -7.87;

    // Metres per degree of latitude on the sphere the distances are measured on.
    private const double MetresPerDegree = 6371008.8 * Math.PI / 180;

    private static double North(double metres) => Lat0 + metres / MetresPerDegree;

    /// <summary>Zones "A:0:30 B:40:" — name, metres north of the origin, radius text (may be empty).</summary>
    private static List<StopZone> Zones(string spec) => spec.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(z =>
    {
        var p = z.Split(':');
        return new StopZone(p[0], North(double.Parse(p[1], CultureInfo.InvariantCulture)), Lon0, StopZone.ParseRadius(p[2].Replace('_', ' ')));
    }).ToList();

    /// <summary>Runs fixes "metres@accuracy …" (metres north of the origin) and writes each fix's changes: "+A", "-A", "." for none.</summary>
    private static string Walk(StopZones zones, string fixes) => string.Join(" ", fixes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f =>
    {
        var p = f.Split('@');
        var changes = zones.Fix(North(double.Parse(p[0], CultureInfo.InvariantCulture)), Lon0, double.Parse(p[1], CultureInfo.InvariantCulture));
        return changes.Count == 0 ? "." : string.Concat(changes.Select(c => (c.Entered ? "+" : "-") + c.Num));
    }));

    [Theory]
    // One zone of 30 m: in at 30, out only beyond 40.
    [InlineData("walk in and out", "A:0:30", "100@5 29.9@5 35@5 39.9@5 40.1@5 60@5", ". +A . . -A .")]
    [InlineData("edge of the zone gives one notice", "A:0:30", "30.5@5 29.5@5 30.5@5 29.5@5 39.5@5 30@5 31@5", ". +A . . . . .")]
    [InlineData("back in after leaving is a new arrival", "A:0:30", "10@5 45@5 25@5", "+A -A +A")]
    // Accuracy worse than 50 m changes nothing, in either direction; 50 m itself counts.
    [InlineData("inaccurate fixes are ignored", "A:0:30", "20@60 20@50.1 20@50", ". . +A")]
    [InlineData("an inaccurate fix far away does not leave", "A:0:30", "20@5 300@80 20@5 300@49", "+A . . -A")]
    [InlineData("unknown accuracy is ignored", "A:0:30", "20@-1 20@NaN 20@0", ". . +A")]
    // Radius: invariant text; empty, not a number, zero or negative give 30 m.
    [InlineData("empty radius is 30 m", "A:0:", "30.1@5 29.9@5", ". +A")]
    [InlineData("text radius is 30 m", "A:0:near", "30.1@5 29.9@5", ". +A")]
    [InlineData("comma radius is no number", "A:0:12,5", "30.1@5 29.9@5", ". +A")]
    [InlineData("zero radius is 30 m", "A:0:0", "30.1@5 29.9@5", ". +A")]
    [InlineData("negative radius is 30 m", "A:0:-20", "30.1@5 29.9@5", ". +A")]
    [InlineData("decimal radius with spaces", "A:0:_12.5_", "13@5 12@5 22@5 23@5", ". +A . -A")]
    [InlineData("large radius", "A:0:120", "121@5 119@5 129.9@5 130.1@5", ". +A . -A")]
    // Overlap: A and B 40 m apart, 30 m each. In the nearest only; over to the other once it is nearer by more than 10 m.
    [InlineData("overlap enters the nearest", "A:0:30 B:40:30", "-50@5 15@5 20@5 24.5@5 25.5@5 31@5", ". +A . . -A+B .")]
    [InlineData("overlap from the other side", "A:0:30 B:40:30", "90@5 30@5 15.5@5 14.5@5 13@5", ". +B . -B+A .")]
    [InlineData("overlap tie goes to the first listed", "A:0:30 B:0:30", "10@5 50@5", "+A -A")]
    [InlineData("overlap walk through all", "A:0:30 B:40:30 C:200:30", "-40@5 0@5 40@5 79@5 81@5 200@5", ". +A -A+B . -B +C")]
    public void Fixes_enter_and_leave_zones(string why, string zones, string fixes, string expected)
    {
        var z = new StopZones();
        Assert.Empty(z.SetZones(Zones(zones)));
        var got = Walk(z, fixes);
        Assert.True(expected == got, $"{why}: expected \"{expected}\", got \"{got}\"");
    }

    [Fact]
    public void Every_entry_is_matched_by_one_exit_when_the_zones_go_or_the_position_is_lost()
    {
        var z = new StopZones();
        z.SetZones(Zones("A:0:30 B:100:30"));
        Assert.Equal("+A", Walk(z, "5@5"));
        Assert.Equal("A", z.Current);
        Assert.Equal("A", z.Nearest);
        Assert.InRange(z.Distances["B"], 94.9, 95.1);

        // The same zones again (a language change brings the same stops) change nothing.
        Assert.Empty(z.SetZones(Zones("A:0:30 B:100:30")));
        Assert.Equal("A", z.Current);

        Assert.Equal(new[] { new ZoneChange("A", false) }, z.Lose());
        Assert.Null(z.Current);
        Assert.Null(z.Nearest);
        Assert.Empty(z.Distances);
        Assert.False(z.HasPosition);
        Assert.Empty(z.Lose());

        Assert.Equal("+B", Walk(z, "99@5"));
        // Another trail: its zones start unknown, and the stop left behind is left.
        Assert.Equal(new[] { new ZoneChange("B", false) }, z.SetZones(Zones("C:500:30")));
        Assert.Empty(z.Distances);
        Assert.Equal(".", Walk(z, "99@5"));
        Assert.Equal("C", z.Nearest);
    }

    [Theory]
    [InlineData("53.10640", "-7.87470", "30", 30)]
    [InlineData(" 53.1 ", "-7.87", "", 30)]
    [InlineData("53.1", "-7.87", "45.5", 45.5)]
    [InlineData("53.1", "-7.87", "Infinity", 30)]
    public void A_stop_with_coordinates_is_a_zone(string lat, string lon, string radius, double expected)
    {
        var zone = StopZone.Of(new Poi { num = "7", latitude = lat, longitude = lon, radius = radius });
        Assert.NotNull(zone);
        Assert.Equal(expected, zone.Value.Radius);
        Assert.Equal("7", zone.Value.Num);
    }

    [Theory]
    [InlineData("", "-7.87")]
    [InlineData("53.1", "")]
    [InlineData("53,1", "-7,87")]
    [InlineData("north", "-7.87")]
    [InlineData("95", "-7.87")]
    public void A_stop_without_usable_coordinates_is_no_zone(string lat, string lon) =>
        Assert.Null(StopZone.Of(new Poi { num = "7", latitude = lat, longitude = lon }));
}
