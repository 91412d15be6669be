namespace Kelmoor.Platform.Flows;

/// <summary>Lets app time pass, and the same wall time, so real I/O under way gets as long as the app.</summary>
public sealed record WaitStep(float Seconds, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r) =>
        new WaitStep(r.Number(r.Need("seconds of app time, such as 'wait: 1.5'"), "wait", allowZero: true), r.Line);

    public override string Describe() => FormattableString.Invariant($"wait {Seconds} s");

    internal override void Run(FlowContext flow) => flow.App.RunRealTime(Seconds);
}
