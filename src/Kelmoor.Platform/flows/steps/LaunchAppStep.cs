namespace Kelmoor.Platform.Flows;

/// <summary>Starts the app (again); with ClearState the data folder and preferences are wiped first.</summary>
public sealed record LaunchAppStep(bool ClearState, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r) =>
        new LaunchAppStep(r.Fields(r.Value, "clearState").TryGetValue("clearState", out var cs) && r.Bool(cs), r.Line);

    public override string Describe() => ClearState ? "launchApp {clearState: true}" : "launchApp";

    internal override void Run(FlowContext flow) => flow.Launch(ClearState);
}
