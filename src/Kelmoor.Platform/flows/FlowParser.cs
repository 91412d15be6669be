/*
 * Turns the YAML text of a flow into a Flow that FlowRunner can run. ParseFile reads the file and
 * passes its text to Parse, which loads the YAML documents, tells header from command list by
 * their count, builds the variables, and hands each list item to Step. Step looks the command up
 * in the Commands table and lets that kind's Read build the record from a FlowStepReader.
 * Malformed input surfaces as FlowFormatException, which the runner catches and turns into a
 * failed flow or a failed runFlow step, so new checks should throw it too, usually through Error.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kelmoor.Platform.Flows;

/// <summary>A flow file that cannot be read as a flow; the message names the file and line.</summary>
public sealed class FlowFormatException(string message) : Exception(message);

/// <summary>
/// Reads flows: a header (name, optional env), a line "---", then a list with one command per item. Values may
/// use ${NAME} for variables of the header's env (and of the flow that runs this one).
/// </summary>
public static class FlowParser
{
    // Each command's step kind reads its own value; a new kind adds its line here.
    private static readonly Dictionary<string, Func<FlowStepReader, FlowStep>> Commands = new()
    {
        ["launchApp"] = LaunchAppStep.Read,
        ["tapOn"] = TapOnStep.Read,
        ["assertVisible"] = AssertVisibleStep.Read,
        ["assertNotVisible"] = AssertNotVisibleStep.Read,
        ["back"] = BackStep.Read,
        ["wait"] = WaitStep.Read,
        ["waitForSettled"] = WaitForSettledStep.Read,
        ["takeScreenshot"] = TakeScreenshotStep.Read,
        ["runFlow"] = RunFlowStep.Read,
        ["swipe"] = SwipeStep.Read,
        ["setOrientation"] = SetOrientationStep.Read,
        ["setLocation"] = SetLocationStep.Read,
        ["setLocationServices"] = SetLocationServicesStep.Read,
        ["travel"] = TravelStep.Read,
        ["inputText"] = InputTextStep.Read,
        ["pressKey"] = PressKeyStep.Read,
    };

    /// <summary>
    /// The path doubles as the source: it prefixes error messages, supplies the default name and
    /// ends up in Flow.Source, which the runner uses for its circle check.
    /// </summary>
    public static Flow ParseFile(string path, IReadOnlyDictionary<string, string>? inheritedEnv = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FlowFormatException($"{path}: cannot read the flow ({e.Message})");
        }
        return Parse(text, path, inheritedEnv);
    }

    public static Flow Parse(string yaml, string source = "flow", IReadOnlyDictionary<string, string>? inheritedEnv = null)
    {
        var stream = new YamlStream();
        var parser = new Parser(new StringReader(yaml));
        try { stream.Load(parser); }
        catch (YamlException e)
        {
            throw new FlowFormatException($"{source}:{e.Start.Line}: not valid YAML ({e.Message})");
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a position at the end of a '{' or '[' left open; the last part it read is the place.
            var line = parser.Current?.Start.Line ?? 1;
            throw new FlowFormatException($"{source}:{line}: not valid YAML (a '{{' or '[' that is not closed?)");
        }
        // Empty documents are dropped before counting, so a stray '---' at the start or end does
        // not turn a plain command list into a header plus list.
        var docs = stream.Documents.Where(d => !IsNull(d.RootNode)).ToList();
        YamlMappingNode? header = null;
        YamlSequenceNode steps;
        switch (docs.Count)
        {
            case 0:
                throw new FlowFormatException($"{source}: the flow is empty");
            // A lone list is a complete flow without a header; a lone mapping falls through to the
            // next case.
            case 1 when docs[0].RootNode is YamlSequenceNode only:
                steps = only;
                break;
            case 1:
                throw new FlowFormatException($"{source}: no commands; put them after the header, below a line '---', as a list");
            case 2:
                header = docs[0].RootNode as YamlMappingNode
                    ?? throw Error(source, docs[0].RootNode, "the header must be a mapping (name, env)");
                steps = docs[1].RootNode as YamlSequenceNode
                    ?? throw Error(source, docs[1].RootNode, "the commands must be a list, one command per item");
                break;
            default:
                // The third document is the first surplus one, so the error points at its line.
                throw Error(source, docs[2].RootNode, "a flow has one header and one list of commands");
        }

        // Copied so that the header's env never changes the dictionary of the calling flow. Header
        // entries are written afterwards and win: inherited USER=a with a header USER=b gives b.
        var env = new Dictionary<string, string>(inheritedEnv ?? new Dictionary<string, string>());
        // Without a name in the header, "flows/login.yaml" is called "login".
        string name = Path.GetFileNameWithoutExtension(source);
        if (header != null)
        {
            foreach (var (k, v) in header.Children)
            {
                switch (Scalar(source, k))
                {
                    case "name":
                        name = Scalar(source, v);
                        break;
                    case "env":
                        if (v is not YamlMappingNode envMap) throw Error(source, v, "env must be a mapping of names to values");
                        foreach (var (ek, ev) in envMap.Children) env[Scalar(source, ek)] = Scalar(source, ev);
                        break;
                    case "appId" or "tags":
                        break; // kept so flows written for phone test tools still read
                    default:
                        throw Error(source, k, $"unknown header key '{Scalar(source, k)}' (known: name, env)");
                }
            }
        }

        // ToList reads every step now, after env is complete, so a bad command anywhere rejects
        // the flow before its first step runs.
        var list = steps.Children.Select(item => Step(source, env, item)).ToList();
        return new Flow(name, env, list, source);
    }

    private static FlowStep Step(string source, IReadOnlyDictionary<string, string> env, YamlNode item)
    {
        string command;
        YamlNode? value;
        switch (item)
        {
            case YamlScalarNode s:
                command = s.Value ?? "";
                value = null;
                break;
            // Exactly one key is required; an item with two keys, often an indentation slip,
            // reaches the error below.
            case YamlMappingNode { Children.Count: 1 } m:
                var entry = m.Children.Single();
                command = Scalar(source, entry.Key);
                // An empty value becomes null, so 'back:' reads the same as the bare word 'back'.
                value = IsNull(entry.Value) ? null : entry.Value;
                break;
            default:
                throw Error(source, item, "each item must be one command, such as 'back' or 'tapOn: \"text\"'");
        }
        // The lookup is case-sensitive: 'tapon' is unknown.
        if (!Commands.TryGetValue(command, out var read))
        {
            throw Error(source, item, $"unknown command '{command}' (known: {string.Join(", ", Commands.Keys)})");
        }
        return read(new FlowStepReader(source, env, command, item, value));
    }

    /// <summary>
    /// Only unquoted scalars count as null; a quoted "" or "null" is text the author meant and
    /// stays a value.
    /// </summary>
    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" };

    /// <summary>
    /// No variables are replaced here, and a plain '~' comes back as that text, not as null.
    /// </summary>
    internal static string Scalar(string source, YamlNode node) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw Error(source, node, "expected a single value here");

    private static int Line(YamlNode node) => (int)node.Start.Line;

    internal static FlowFormatException Error(string source, YamlNode node, string message) => new($"{source}:{Line(node)}: {message}");
}
