/*
 * Rejects a value when read, and when run sends Escape down and up with a frame after each.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Presses the back key.</summary>
public sealed record BackStep(int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r) =>
        r.Value == null ? new BackStep(r.Line) : throw r.Error(r.Item, "back takes no value");

    public override string Describe() => "back";

    internal override void Run(FlowContext flow) => flow.App.Back();
}
