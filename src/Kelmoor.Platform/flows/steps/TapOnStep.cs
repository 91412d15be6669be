/*
 * Reads either a text pattern or a screen point and taps it. A point is tapped at once, while a
 * text goes through three stages: wait until it is visible, wait until it rests, then tap.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Taps a visible text (waiting for it to appear) or a point of the screen.</summary>
public sealed record TapOnStep(string? Text, PercentPoint? Point, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("a text or {point: \"50%,80%\"}");
        if (r.IsScalar(v)) return new TapOnStep(r.Pattern(v), null, null, r.Line);
        var f = r.Fields(v, "text", "point", "timeout");
        float? timeout = f.TryGetValue("timeout", out var t) ? r.Number(t, "timeout") : null;
        bool hasText = f.TryGetValue("text", out var text), hasPoint = f.TryGetValue("point", out var point);
        // Equal flags mean that both keys or neither were given.
        if (hasText == hasPoint) throw r.Error(v, "tapOn takes either text or point");
        return hasText ? new TapOnStep(r.Pattern(text!), null, timeout, r.Line) : new TapOnStep(null, r.Point(point!), timeout, r.Line);
    }

    public override string Describe() => "tapOn " + (Text != null ? Quote(Text) : Point.ToString());

    internal override void Run(FlowContext flow)
    {
        var host = flow.App;
        if (Point is { } p)
        {
            host.TapPercent(p.X, p.Y);
            return;
        }
        var re = ScreenTexts.WholeText(Text!);
        float timeout = flow.Timeout(Timeout);
        if (!flow.WaitUntil(() => ScreenTexts.Find(host.Runtime, re) != null, timeout))
        {
            throw flow.Fail($"no visible text matches \"{Text}\" after {timeout:0.##} s; {flow.Summary()}");
        }
        // As a visitor would, wait for the target to stop moving (screens slide in) before tapping it.
        var last = ScreenTexts.Find(host.Runtime, re)?.Center;
        // Counts checks in a row with an unchanged centre; a move sets it back to 0. A vanished
        // text gives null, and two nulls compare equal, so that counts as still too.
        int still = 0;
        // The result is ignored on purpose: a text still moving at the timeout is tapped anyway.
        flow.WaitUntil(() =>
        {
            var now = ScreenTexts.Find(host.Runtime, re)?.Center;
            still = now == last ? still + 1 : 0;
            last = now;
            return still >= 3;
        }, timeout);
        // TapText searches again, so the tap goes to the current centre and not to the one last
        // compared.
        if (!host.TapText(re)) throw flow.Fail($"\"{Text}\" disappeared before it could be tapped; {flow.Summary()}");
    }
}
