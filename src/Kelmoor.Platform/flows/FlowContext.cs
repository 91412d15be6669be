namespace Kelmoor.Platform.Flows;

/// <summary>What a step sees while it runs: the app, the runner's options, and how to fail with a reason.</summary>
internal sealed class FlowContext(FlowRunner runner, Flow flow, string baseDir, string label, FlowStep step, List<string> stack)
{
    public FlowRunnerOptions Options => runner.Options;

    public TextWriter Output => runner.Options.Output;

    /// <summary>The running app; a step that needs it fails when no launchApp came first.</summary>
    public HeadlessHost App => runner.Host ?? throw Fail("the app is not running; start the flow with launchApp");

    /// <summary>The failure of this step, to throw.</summary>
    public Exception Fail(string reason) => new FlowStepFailed(label, step.Describe(), reason);

    /// <summary>A step's own timeout, else the runner's default.</summary>
    public float Timeout(float? seconds) => seconds ?? Options.DefaultTimeout;

    /// <summary>Steps the app until the condition holds; gives up once both the timeout's app time and the same wall time have passed.
    /// While real I/O is in flight app time follows the wall clock, as on a device: a splash's wait must not run out while its
    /// lists are still on their way only because this machine is busy.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds) => App.StepUntilPaced(condition, seconds);

    public void Launch(bool clearState) => runner.Launch(clearState, Fail);

    /// <summary>Runs another flow file, relative to this one, as sub-steps of this step.</summary>
    public void RunFlow(string file, IReadOnlyDictionary<string, string>? env = null) => runner.RunNested(file, flow, baseDir, label, stack, Fail, env);

    public void AddScreenshot(string path) => runner.Screenshots.Add(path);

    /// <summary>The visible texts, for a failure message.</summary>
    public string Summary()
    {
        var texts = App.VisibleTexts().Select(t => t.Text).Distinct().ToList();
        if (texts.Count == 0) return "no text is visible";
        var shown = texts.Take(20).Select(t => "\"" + (t.Length > 60 ? t[..57] + "..." : t).ReplaceLineEndings(" ") + "\"");
        return "visible: " + string.Join(", ", shown) + (texts.Count > 20 ? $" and {texts.Count - 20} more" : "");
    }
}

/// <summary>A step that did not hold: where it stands (1, 2.3, …), the command and why.</summary>
internal sealed class FlowStepFailed(string label, string step, string reason) : Exception(reason)
{
    public string Label { get; } = label;

    public string Step { get; } = step;
}
