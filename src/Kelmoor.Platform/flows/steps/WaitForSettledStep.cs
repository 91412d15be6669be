/*
 * Reads an optional time limit, lets the host step frames until the app is at rest, and reports
 * how long that took.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Runs the app until it is at rest: nothing moving, loading or drawing; fails with what was still busy after the timeout.</summary>
public sealed record WaitForSettledStep(float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        // A bare waitForSettled is valid, so Need is not used; the null timeout is replaced by
        // SettleTimeout in Run.
        if (r.Value == null) return new WaitForSettledStep(null, r.Line);
        return new WaitForSettledStep(r.Number(r.Option(r.Value, "timeout"), "timeout"), r.Line);
    }

    public override string Describe() => "waitForSettled" + (Timeout is { } t ? FormattableString.Invariant($" (at most {t} s)") : "");

    internal override void Run(FlowContext flow)
    {
        float timeout = Timeout ?? flow.Options.SettleTimeout;
        // Both clocks are read before stepping, since the report prints differences from these
        // starts.
        double app0 = flow.App.Runtime.Clock.UnscaledTime, wall0 = flow.App.WallSeconds;
        var result = flow.App.StepUntilSettled(timeout);
        // Written before the failure check, so a timed-out wait also reports its frames and times.
        flow.Output.WriteLine(FormattableString.Invariant(
            $"     {(result.Settled ? "settled" : "still busy")} after {result.Frames} frames, {flow.App.Runtime.Clock.UnscaledTime - app0:0.00} s of app time, {flow.App.WallSeconds - wall0:0.00} s of wall time"));
        if (!result.Settled)
        {
            throw flow.Fail($"the app did not settle within {timeout:0.##} s; still busy: {string.Join(", ", result.Busy)}");
        }
    }
}
