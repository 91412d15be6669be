/*
 * Reads two percent points and an optional duration, then has the host press, move and release
 * between them.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Drags a finger from one point of the screen to another over the given app time.</summary>
public sealed record SwipeStep(PercentPoint Start, PercentPoint End, float Seconds, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("{start: \"80%,50%\", end: \"20%,50%\"}");
        var f = r.Fields(v, "start", "end", "duration");
        if (!f.TryGetValue("start", out var start) || !f.TryGetValue("end", out var end)) throw r.Error(v, "swipe needs start and end");
        // The default of 0.3 s becomes 18 move frames of 1/60 s in Drag.
        float seconds = f.TryGetValue("duration", out var d) ? r.Number(d, "duration") : 0.3f;
        return new SwipeStep(r.Point(start), r.Point(end), seconds, r.Line);
    }

    public override string Describe() => FormattableString.Invariant($"swipe {Start} -> {End} in {Seconds} s");

    internal override void Run(FlowContext flow)
    {
        var host = flow.App;
        // Percents count down from the top-left corner but design points have Y up, so 20% lands
        // at 80% of the height.
        host.Drag(host.PercentToDesign(Start.X, Start.Y), host.PercentToDesign(End.X, End.Y), Seconds);
    }
}
