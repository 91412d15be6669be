namespace Kelmoor.Platform.Flows;

/// <summary>Types text into the text field that has the keyboard, waiting for one to take it (a screen may still be opening).</summary>
public sealed record InputTextStep(string Text, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("the text to type, or {text, timeout}");
        if (r.IsScalar(v)) return new InputTextStep(r.Text(v), null, r.Line);
        var f = r.Fields(v, "text", "timeout");
        if (!f.TryGetValue("text", out var text)) throw r.Error(v, "inputText needs text");
        return new InputTextStep(r.Text(text), f.TryGetValue("timeout", out var t) ? r.Number(t, "timeout") : null, r.Line);
    }

    public override string Describe() => "inputText " + Quote(Text);

    internal override void Run(FlowContext flow)
    {
        var host = flow.App;
        float timeout = flow.Timeout(Timeout);
        if (!flow.WaitUntil(() => host.Runtime.Events.KeyboardCaptured, timeout))
        {
            throw flow.Fail($"no text field has the keyboard after {timeout:0.##} s (tap one first); {flow.Summary()}");
        }
        host.TypeText(Text);
    }
}
