namespace Kelmoor.Platform.Flows;

/// <summary>Runs another flow file (relative to this one) in place.</summary>
public sealed record RunFlowStep(string File, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r) => new RunFlowStep(r.Text(r.Option(r.Need("a flow file"), "file")), r.Line);

    public override string Describe() => "runFlow " + File;

    internal override void Run(FlowContext flow) => flow.RunFlow(File);
}
