/*
 * Turns the word portrait or landscape, in any letter case, into a screen orientation, and
 * requests it from the display when run.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Turns the device to portrait or landscape, as the visitor turning the phone.</summary>
public sealed record SetOrientationStep(ScreenOrientation Orientation, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("portrait or landscape");
        return r.Text(v).ToLowerInvariant() switch
        {
            "portrait" => new SetOrientationStep(ScreenOrientation.Portrait, r.Line),
            "landscape" => new SetOrientationStep(ScreenOrientation.LandscapeLeft, r.Line),
            var s => throw r.Error(v, $"setOrientation takes portrait or landscape, not '{s}'"),
        };
    }

    public override string Describe() => "setOrientation " + (Orientation == ScreenOrientation.Portrait ? "portrait" : "landscape");

    internal override void Run(FlowContext flow)
    {
        var app = flow.App;
        app.Runtime.DisplayState.RequestOrientation(Orientation);
        // The host answers a request by swapping width and height if the shape differs, so 400x800
        // becomes 800x400; two frames then run before the next step.
        app.Step(2);
    }
}
