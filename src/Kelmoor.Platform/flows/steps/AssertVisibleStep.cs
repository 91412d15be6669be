/*
 * Waits for a matching text to show up, and on timeout fails with a summary from the flow added to
 * the message.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Waits until a text matching the whole pattern is visible.</summary>
public sealed record AssertVisibleStep(string Text, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r) => r.TextAndTimeout((t, to) => new AssertVisibleStep(t, to, r.Line));

    public override string Describe() => "assertVisible " + Quote(Text);

    internal override void Run(FlowContext flow)
    {
        var host = flow.App;
        // The pattern is anchored at both ends: "Save" does not match "Save all", but "Save.*"
        // does.
        var re = ScreenTexts.WholeText(Text);
        float timeout = flow.Timeout(Timeout);
        if (!flow.WaitUntil(() => host.IsTextVisible(re), timeout))
        {
            throw flow.Fail($"\"{Text}\" is not visible after {timeout:0.##} s; {flow.Summary()}");
        }
    }
}
