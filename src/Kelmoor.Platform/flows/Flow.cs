namespace Kelmoor.Platform.Flows;

/// <summary>A parsed flow: its header and its commands in order.</summary>
public sealed record Flow(string Name, IReadOnlyDictionary<string, string> Env, IReadOnlyList<FlowStep> Steps, string Source);

/// <summary>
/// One flow command; <see cref="Line"/> is where it stands in its file (1-based). Each kind is one record in
/// <c>flows/steps/</c> that reads itself (a static <c>Read</c> listed in <see cref="FlowParser"/>), describes
/// itself and runs itself.
/// </summary>
public abstract record FlowStep(int Line)
{
    /// <summary>The command as printed while the flow runs.</summary>
    public abstract string Describe();

    /// <summary>Carries the command out; throws <see cref="FlowContext.Fail"/> when it does not hold.</summary>
    internal abstract void Run(FlowContext flow);

    protected static string Quote(string s) => "\"" + s.Replace("\"", "\\\"") + "\"";
}

/// <summary>A point in percent of the screen from the top-left corner.</summary>
public readonly record struct PercentPoint(float X, float Y)
{
    public override string ToString() => FormattableString.Invariant($"{X}%,{Y}%");
}
