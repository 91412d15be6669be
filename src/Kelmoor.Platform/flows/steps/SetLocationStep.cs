namespace Kelmoor.Platform.Flows;

/// <summary>Puts the device at a fixed position, as a mobile test tool sets the simulated location.</summary>
public sealed record SetLocationStep(double Latitude, double Longitude, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var (lat, lon) = r.Position(r.Need("{latitude: 53.1, longitude: -7.87}"));
        return new SetLocationStep(lat, lon, r.Line);
    }

    public override string Describe() => FormattableString.Invariant($"setLocation {Latitude}, {Longitude}");

    internal override void Run(FlowContext flow)
    {
        _ = flow.App;
        LocationService.Current.SetProvider(new FixedLocationProvider(Latitude, Longitude, startSeconds: 0.5f));
    }
}
