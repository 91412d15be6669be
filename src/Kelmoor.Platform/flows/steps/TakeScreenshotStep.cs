namespace Kelmoor.Platform.Flows;

/// <summary>Writes a PNG of the screen into the screenshot folder.</summary>
public sealed record TakeScreenshotStep(string Name, int Line = 0) : FlowStep(Line)
{
    internal static FlowStep Read(FlowStepReader r)
    {
        var node = r.Option(r.Need("a file name"), "path");
        var name = r.Text(node);
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        // The name becomes a file inside the screenshot folder and must not lead out of it.
        if (name.Length == 0 || name.StartsWith('.') || name.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            throw r.Error(node, $"a screenshot name is a plain file name, not '{name}'");
        }
        return new TakeScreenshotStep(name, r.Line);
    }

    public override string Describe() => "takeScreenshot " + Name;

    internal override void Run(FlowContext flow)
    {
        var host = flow.App;
        var path = Path.Combine(flow.Options.ScreenshotDir, Name + ".png");
        // Pictures of a screen mid-slide help nobody: let running tweens finish first. A playing video, the camera or a walk
        // never stop by themselves, so they are not waited for (waitForSettled waits for the rest).
        host.StepUntil(() => host.Runtime.Get<TweenEngine>() is not { IsActive: true }, 3f);
        host.Screenshot(path);
        flow.AddScreenshot(path);
        flow.Output.WriteLine($"       -> {path}");
    }
}
