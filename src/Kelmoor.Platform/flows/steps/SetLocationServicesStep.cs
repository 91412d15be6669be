namespace Kelmoor.Platform.Flows;

/// <summary>Switches the device's location services off or on, as the visitor would in the system settings.</summary>
public sealed record SetLocationServicesStep(bool On, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("on or off");
        return r.Text(v).ToLowerInvariant() switch
        {
            "on" or "true" => new SetLocationServicesStep(true, r.Line),
            "off" or "false" => new SetLocationServicesStep(false, r.Line),
            var s => throw r.Error(v, $"setLocationServices takes on or off, not '{s}'"),
        };
    }

    public override string Describe() => "setLocationServices " + (On ? "on" : "off");

    internal override void Run(FlowContext flow)
    {
        _ = flow.App;
        LocationService.Current.IsEnabledByUser = On;
    }
}
