/*
 * Passes as soon as no text on screen matches the whole pattern, and throws the flow's failure
 * when a match outlasts the timeout.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Waits until no text matching the whole pattern is visible.</summary>
public sealed record AssertNotVisibleStep(string Text, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r) => r.TextAndTimeout((t, to) => new AssertNotVisibleStep(t, to, r.Line));

    public override string Describe() => "assertNotVisible " + Quote(Text);

    internal override void Run(FlowContext flow)
    {
        var host = flow.App;
        var re = ScreenTexts.WholeText(Text);
        float timeout = flow.Timeout(Timeout);
        // A text that never appeared passes too, since the condition asks only about the present
        // screen.
        if (!flow.WaitUntil(() => !host.IsTextVisible(re), timeout))
        {
            throw flow.Fail($"\"{Text}\" is still visible after {timeout:0.##} s");
        }
    }
}
