namespace Kelmoor.Platform.Flows;

/// <summary>A parsed flow: its header and its commands in order.</summary>
public sealed record Flow(string Name, IReadOnlyDictionary<string, string> Env, IReadOnlyList<FlowStep> Steps, string Source);

/// <summary>One flow command; <see cref="Line"/> is where it stands in its file (1-based).</summary>
public abstract record FlowStep(int Line)
{
    /// <summary>The command as printed while the flow runs.</summary>
    public abstract string Describe();

    protected static string Quote(string s) => "\"" + s.Replace("\"", "\\\"") + "\"";
}

/// <summary>Starts the app (again); with ClearState the data folder and preferences are wiped first.</summary>
public sealed record LaunchAppStep(bool ClearState, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => ClearState ? "launchApp {clearState: true}" : "launchApp";
}

/// <summary>A point in percent of the screen from the top-left corner.</summary>
public readonly record struct PercentPoint(float X, float Y)
{
    public override string ToString() => FormattableString.Invariant($"{X}%,{Y}%");
}

/// <summary>Taps a visible text (waiting for it to appear) or a point of the screen.</summary>
public sealed record TapOnStep(string? Text, PercentPoint? Point, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => "tapOn " + (Text != null ? Quote(Text) : Point.ToString());
}

/// <summary>Waits until a text matching the whole pattern is visible.</summary>
public sealed record AssertVisibleStep(string Text, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => "assertVisible " + Quote(Text);
}

/// <summary>Waits until no text matching the whole pattern is visible.</summary>
public sealed record AssertNotVisibleStep(string Text, float? Timeout = null, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => "assertNotVisible " + Quote(Text);
}

/// <summary>Drags a finger from one point of the screen to another over the given app time.</summary>
public sealed record SwipeStep(PercentPoint Start, PercentPoint End, float Seconds, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => FormattableString.Invariant($"swipe {Start} -> {End} in {Seconds} s");
}

/// <summary>Presses the back key.</summary>
public sealed record BackStep(int Line = 0) : FlowStep(Line)
{
    public override string Describe() => "back";
}

/// <summary>Lets app time pass.</summary>
public sealed record WaitStep(float Seconds, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => FormattableString.Invariant($"wait {Seconds} s");
}

/// <summary>Writes a PNG of the screen into the screenshot folder.</summary>
public sealed record TakeScreenshotStep(string Name, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => "takeScreenshot " + Name;
}

/// <summary>Runs another flow file (relative to this one) in place.</summary>
public sealed record RunFlowStep(string File, int Line = 0) : FlowStep(Line)
{
    public override string Describe() => "runFlow " + File;
}
