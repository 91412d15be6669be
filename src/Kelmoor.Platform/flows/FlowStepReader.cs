using System.Globalization;
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Kelmoor.Platform.Flows;

/// <summary>
/// What a step kind reads its value with: one list item of a flow, its command and value, and the checks that turn
/// bad values into a <see cref="FlowFormatException"/> naming the file and line.
/// </summary>
internal sealed partial class FlowStepReader(string source, IReadOnlyDictionary<string, string> env, string command, YamlNode item, YamlNode? value)
{
    public string Command { get; } = command;

    /// <summary>The whole list item.</summary>
    public YamlNode Item { get; } = item;

    /// <summary>The command's value; null when it has none (`- back`, `- launchApp:`).</summary>
    public YamlNode? Value { get; } = value;

    public int Line { get; } = (int)item.Start.Line;

    public YamlNode Need(string what) =>
        Value ?? throw new FlowFormatException($"{source}:{Line}: {Command} needs {what}");

    public bool IsScalar(YamlNode node) => node is YamlScalarNode;

    /// <summary>The keys of a mapping value, each one of <paramref name="allowed"/>; none when the value is absent.</summary>
    public Dictionary<string, YamlNode> Fields(YamlNode? node, params string[] allowed)
    {
        var result = new Dictionary<string, YamlNode>();
        if (node == null) return result;
        if (node is not YamlMappingNode m) throw Error(node, $"{Command} takes {{{string.Join(", ", allowed)}}}");
        foreach (var (k, v) in m.Children)
        {
            var key = FlowParser.Scalar(source, k);
            if (!allowed.Contains(key)) throw Error(k, $"{Command} has no option '{key}' (known: {string.Join(", ", allowed)})");
            result[key] = v;
        }
        return result;
    }

    /// <summary>A command that takes one value as a scalar or as {key: value}.</summary>
    public YamlNode Option(YamlNode node, string key) =>
        node is YamlScalarNode ? node : Fields(node, key).GetValueOrDefault(key) ?? throw Error(node, $"{Command} needs {key}");

    /// <summary>A text, or {text, timeout}.</summary>
    public FlowStep TextAndTimeout(Func<string, float?, FlowStep> make)
    {
        var v = Need("a text");
        if (v is YamlScalarNode) return make(Pattern(v), null);
        var f = Fields(v, "text", "timeout");
        if (!f.TryGetValue("text", out var text)) throw Error(v, $"{Command} needs text");
        return make(Pattern(text), f.TryGetValue("timeout", out var t) ? Number(t, "timeout") : null);
    }

    /// <summary>A scalar with the env's ${NAME} variables filled in.</summary>
    public string Text(YamlNode node)
    {
        var raw = FlowParser.Scalar(source, node);
        return VariableRef().Replace(raw, m => env.TryGetValue(m.Groups[1].Value, out var v)
            ? v
            : throw Error(node, $"unknown variable ${{{m.Groups[1].Value}}} (set it under env in the header)"));
    }

    /// <summary>A regular expression for a whole visible text.</summary>
    public string Pattern(YamlNode node)
    {
        var text = Text(node);
        if (text.Length == 0) throw Error(node, "the text to look for is empty");
        try { ScreenTexts.WholeText(text); }
        catch (ArgumentException e) { throw Error(node, $"'{text}' is not a valid regular expression ({e.Message})"); }
        return text;
    }

    public PercentPoint Point(YamlNode node)
    {
        var m = PercentPair().Match(Text(node));
        if (!m.Success) throw Error(node, "a point is two percentages from the top left, such as \"50%,80%\"");
        float x = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (x > 100 || y > 100) throw Error(node, "a point's percentages lie between 0% and 100%");
        return new PercentPoint(x, y);
    }

    /// <summary>A number of seconds, above zero unless <paramref name="allowZero"/>.</summary>
    public float Number(YamlNode node, string what, bool allowZero = false)
    {
        var s = Text(node);
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0 || (v == 0 && !allowZero))
        {
            throw Error(node, $"{what} must be a number of seconds{(allowZero ? "" : " above zero")}, not '{s}'");
        }
        return v;
    }

    /// <summary>A latitude (|v| ≤ 90) or longitude (|v| ≤ 180) in degrees, with a point as the separator.</summary>
    public double Degrees(YamlNode node, string what, double limit)
    {
        var s = Text(node);
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || Math.Abs(v) > limit)
        {
            throw Error(node, $"{what} must be a number of degrees between -{limit} and {limit}, not '{s}'");
        }
        return v;
    }

    /// <summary>A (latitude, longitude) point written as {latitude: 53.1, longitude: -7.87}.</summary>
    public (double Latitude, double Longitude) Position(YamlNode node)
    {
        var f = Fields(node, "latitude", "longitude");
        if (!f.TryGetValue("latitude", out var lat) || !f.TryGetValue("longitude", out var lon)) throw Error(node, "a position needs latitude and longitude");
        return (Degrees(lat, "latitude", 90), Degrees(lon, "longitude", 180));
    }

    public bool Bool(YamlNode node) => Text(node).ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        var s => throw Error(node, $"expected true or false, not '{s}'"),
    };

    public FlowFormatException Error(YamlNode node, string message) => FlowParser.Error(source, node, message);

    [GeneratedRegex(@"\$\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex VariableRef();

    [GeneratedRegex(@"^\s*(\d+(?:\.\d+)?)%\s*,\s*(\d+(?:\.\d+)?)%\s*$")]
    private static partial Regex PercentPair();
}
