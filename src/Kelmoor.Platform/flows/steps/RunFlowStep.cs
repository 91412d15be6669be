namespace Kelmoor.Platform.Flows;

/// <summary>Runs another flow file (relative to this one) in place, with this flow's variables and any it sets (`env`).</summary>
public sealed record RunFlowStep(string File, int Line = 0) : FlowStep(Line)
{
    /// <summary>Variables set for the flow run, over the ones it inherits; none when it sets none.</summary>
    public IReadOnlyDictionary<string, string>? Env { get; init; }

    internal static FlowStep Read(FlowStepReader r)
    {
        var value = r.Need("a flow file");
        if (r.IsScalar(value)) return new RunFlowStep(r.Text(value), r.Line);
        var fields = r.Fields(value, "file", "env");
        if (!fields.TryGetValue("file", out var file)) throw new FlowFormatException($"line {r.Line}: runFlow needs file");
        var env = new Dictionary<string, string>();
        if (fields.TryGetValue("env", out var vars))
        {
            if (vars is not YamlDotNet.RepresentationModel.YamlMappingNode map) throw new FlowFormatException($"line {r.Line}: runFlow's env is a mapping of names to texts");
            foreach (var (k, v) in map.Children) env[((YamlDotNet.RepresentationModel.YamlScalarNode)k).Value ?? ""] = r.Text(v);
        }
        return new RunFlowStep(r.Text(file), r.Line) { Env = env.Count > 0 ? env : null };
    }

    public override string Describe() => "runFlow " + File;

    internal override void Run(FlowContext flow) => flow.RunFlow(File, Env);
}
