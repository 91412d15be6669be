using System.Globalization;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kelmoor.Platform.Flows;

/// <summary>A flow file that cannot be read as a flow; the message names the file and line.</summary>
public sealed class FlowFormatException(string message) : Exception(message);

/// <summary>
/// Reads flows: a header (name, optional env), a line "---", then a list with one command per item. Values may
/// use ${NAME} for variables of the header's env (and of the flow that runs this one).
/// </summary>
public static partial class FlowParser
{
    private static readonly string[] Commands = ["launchApp", "tapOn", "assertVisible", "assertNotVisible", "back", "wait", "takeScreenshot", "runFlow", "swipe"];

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
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlException e)
        {
            throw new FlowFormatException($"{source}:{e.Start.Line}: not valid YAML ({e.Message})");
        }
        var docs = stream.Documents.Where(d => !IsNull(d.RootNode)).ToList();
        YamlMappingNode? header = null;
        YamlSequenceNode steps;
        switch (docs.Count)
        {
            case 0:
                throw new FlowFormatException($"{source}: the flow is empty");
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
                throw Error(source, docs[2].RootNode, "a flow has one header and one list of commands");
        }

        var env = new Dictionary<string, string>(inheritedEnv ?? new Dictionary<string, string>());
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

        var ctx = new Context(source, env);
        var list = steps.Children.Select(ctx.Step).ToList();
        return new Flow(name, env, list, source);
    }

    private sealed class Context(string source, Dictionary<string, string> env)
    {
        private int _line;

        public FlowStep Step(YamlNode node)
        {
            int line = _line = Line(node);
            string command;
            YamlNode? value;
            switch (node)
            {
                case YamlScalarNode s:
                    command = s.Value ?? "";
                    value = null;
                    break;
                case YamlMappingNode { Children.Count: 1 } m:
                    var entry = m.Children.Single();
                    command = Scalar(source, entry.Key);
                    value = IsNull(entry.Value) ? null : entry.Value;
                    break;
                default:
                    throw Error(source, node, "each item must be one command, such as 'back' or 'tapOn: \"text\"'");
            }
            return command switch
            {
                "launchApp" => new LaunchAppStep(Fields(value, "launchApp", "clearState").TryGetValue("clearState", out var cs) && Bool(cs), line),
                "tapOn" => TapOn(value, line),
                "assertVisible" => TextStep(value, "assertVisible", (t, to) => new AssertVisibleStep(t, to, line)),
                "assertNotVisible" => TextStep(value, "assertNotVisible", (t, to) => new AssertNotVisibleStep(t, to, line)),
                "back" when value == null => new BackStep(line),
                "back" => throw Error(source, node, "back takes no value"),
                "wait" => new WaitStep(Number(Need(value, "wait", "seconds of app time, such as 'wait: 1.5'"), "wait", allowZero: true), line),
                "takeScreenshot" => new TakeScreenshotStep(ScreenshotName(Option(Need(value, "takeScreenshot", "a file name"), "takeScreenshot", "path")), line),
                "swipe" => Swipe(value, line),
                "runFlow" => new RunFlowStep(Text(Option(Need(value, "runFlow", "a flow file"), "runFlow", "file")), line),
                _ => throw Error(source, node, $"unknown command '{command}' (known: {string.Join(", ", Commands)})"),
            };
        }

        private FlowStep TapOn(YamlNode? value, int line)
        {
            var v = Need(value, "tapOn", "a text or {point: \"50%,80%\"}");
            if (v is YamlScalarNode) return new TapOnStep(Pattern(v), null, null, line);
            var f = Fields(v, "tapOn", "text", "point", "timeout");
            float? timeout = f.TryGetValue("timeout", out var t) ? Number(t, "timeout") : null;
            bool hasText = f.TryGetValue("text", out var text), hasPoint = f.TryGetValue("point", out var point);
            if (hasText == hasPoint) throw Error(source, v, "tapOn takes either text or point");
            return hasText ? new TapOnStep(Pattern(text!), null, timeout, line) : new TapOnStep(null, Point(point!), timeout, line);
        }

        private FlowStep Swipe(YamlNode? value, int line)
        {
            var v = Need(value, "swipe", "{start: \"80%,50%\", end: \"20%,50%\"}");
            var f = Fields(v, "swipe", "start", "end", "duration");
            if (!f.TryGetValue("start", out var start) || !f.TryGetValue("end", out var end)) throw Error(source, v, "swipe needs start and end");
            float seconds = f.TryGetValue("duration", out var d) ? Number(d, "duration") : 0.3f;
            return new SwipeStep(Point(start), Point(end), seconds, line);
        }

        private FlowStep TextStep(YamlNode? value, string command, Func<string, float?, FlowStep> make)
        {
            var v = Need(value, command, "a text");
            if (v is YamlScalarNode) return make(Pattern(v), null);
            var f = Fields(v, command, "text", "timeout");
            if (!f.TryGetValue("text", out var text)) throw Error(source, v, $"{command} needs text");
            return make(Pattern(text), f.TryGetValue("timeout", out var t) ? Number(t, "timeout") : null);
        }

        private YamlNode Need(YamlNode? value, string command, string what) =>
            value ?? throw new FlowFormatException($"{source}:{_line}: {command} needs {what}");

        private Dictionary<string, YamlNode> Fields(YamlNode? value, string command, params string[] allowed)
        {
            var result = new Dictionary<string, YamlNode>();
            if (value == null) return result;
            if (value is not YamlMappingNode m) throw Error(source, value, $"{command} takes {{{string.Join(", ", allowed)}}}");
            foreach (var (k, v) in m.Children)
            {
                var key = Scalar(source, k);
                if (!allowed.Contains(key)) throw Error(source, k, $"{command} has no option '{key}' (known: {string.Join(", ", allowed)})");
                result[key] = v;
            }
            return result;
        }

        public string Text(YamlNode node)
        {
            var raw = Scalar(source, node);
            return VariableRef().Replace(raw, m => env.TryGetValue(m.Groups[1].Value, out var v)
                ? v
                : throw Error(source, node, $"unknown variable ${{{m.Groups[1].Value}}} (set it under env in the header)"));
        }

        private string Pattern(YamlNode node)
        {
            var text = Text(node);
            if (text.Length == 0) throw Error(source, node, "the text to look for is empty");
            try { ScreenTexts.WholeText(text); }
            catch (ArgumentException e) { throw Error(source, node, $"'{text}' is not a valid regular expression ({e.Message})"); }
            return text;
        }

        private PercentPoint Point(YamlNode node)
        {
            var m = PercentPair().Match(Text(node));
            if (!m.Success) throw Error(source, node, "a point is two percentages from the top left, such as \"50%,80%\"");
            float x = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (x > 100 || y > 100) throw Error(source, node, "a point's percentages lie between 0% and 100%");
            return new PercentPoint(x, y);
        }

        private float Number(YamlNode node, string what, bool allowZero = false)
        {
            var s = Text(node);
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0 || (v == 0 && !allowZero))
            {
                throw Error(source, node, $"{what} must be a number of seconds{(allowZero ? "" : " above zero")}, not '{s}'");
            }
            return v;
        }

        private bool Bool(YamlNode node) => Text(node).ToLowerInvariant() switch
        {
            "true" => true,
            "false" => false,
            var s => throw Error(source, node, $"expected true or false, not '{s}'"),
        };

        // A command that takes one value as a scalar or as {key: value}.
        private YamlNode Option(YamlNode value, string command, string key) =>
            value is YamlScalarNode ? value : Fields(value, command, key).GetValueOrDefault(key) ?? throw Error(source, value, $"{command} needs {key}");

        private string ScreenshotName(YamlNode n)
        {
            var name = Text(n);
            if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
            // The name becomes a file inside the screenshot folder and must not lead out of it.
            if (name.Length == 0 || name.StartsWith('.') || name.IndexOfAny(['/', '\\', '\0']) >= 0)
            {
                throw Error(source, n, $"a screenshot name is a plain file name, not '{name}'");
            }
            return name;
        }
    }

    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" };

    private static string Scalar(string source, YamlNode node) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw Error(source, node, "expected a single value here");

    private static int Line(YamlNode node) => (int)node.Start.Line;

    private static FlowFormatException Error(string source, YamlNode node, string message) => new($"{source}:{Line(node)}: {message}");

    [GeneratedRegex(@"\$\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex VariableRef();

    [GeneratedRegex(@"^\s*(\d+(?:\.\d+)?)%\s*,\s*(\d+(?:\.\d+)?)%\s*$")]
    private static partial Regex PercentPair();
}
