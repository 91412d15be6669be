/*
 * Turns a flow's pressKey value into a checked step and plays it as key presses. Read accepts a
 * bare key name or a {key, times} mapping and rejects bad values with the file and line, so Run
 * can loop without checks of its own.
 */
namespace Kelmoor.Platform.Flows;

/// <summary>Presses a key of the keyboard, with Shift when asked, one or more times: "pressKey: Tab", "pressKey: Shift+Tab", "pressKey: {key: Down, times: 3}".</summary>
public sealed record PressKeyStep(Key Key, bool Shift, int Times, int Line = 0) : FlowStep(Line)
{
    /// <summary>The keys a flow can press, by the names it writes.</summary>
    public static readonly IReadOnlyDictionary<string, Key> Names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Tab"] = Key.Tab,
        ["Enter"] = Key.Enter,
        ["Return"] = Key.Enter,
        ["Space"] = Key.Space,
        ["Escape"] = Key.Escape,
        ["Backspace"] = Key.Backspace,
        ["Left"] = Key.Left,
        ["Right"] = Key.Right,
        ["Up"] = Key.Up,
        ["Down"] = Key.Down,
        ["PageUp"] = Key.PageUp,
        ["PageDown"] = Key.PageDown,
        ["Home"] = Key.Home,
        ["End"] = Key.End,
    };

    internal static FlowStep Read(FlowStepReader r)
    {
        var v = r.Need("a key, such as 'pressKey: Tab', 'pressKey: Shift+Tab' or '{key: Down, times: 3}'");
        string name;
        int times = 1;
        if (r.IsScalar(v))
        {
            name = r.Text(v);
        }
        else
        {
            var f = r.Fields(v, "key", "times");
            if (!f.TryGetValue("key", out var k)) throw r.Error(v, "pressKey needs a key");
            name = r.Text(k);
            if (f.TryGetValue("times", out var t))
            {
                // NumberStyles.None admits digits only, so "+3", "-1", "2.0" and " 3" fail just as
                // 0 and 101 do.
                if (!int.TryParse(r.Text(t), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out times) || times < 1 || times > 100)
                {
                    throw r.Error(t, "times must be a whole number from 1 to 100");
                }
            }
        }
        bool shift = false;
        // Trimming comes before the prefix test, so " shift+tab " gives Shift and "tab", which the
        // case-insensitive Names finds; "Shift+ Tab" leaves " Tab" and is refused.
        string keyName = name.Trim();
        if (keyName.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase))
        {
            shift = true;
            keyName = keyName["Shift+".Length..];
        }
        if (!Names.TryGetValue(keyName, out var key)) throw r.Error(v, $"unknown key '{name}' (known: {string.Join(", ", Names.Keys)}, each also with 'Shift+')");
        return new PressKeyStep(key, shift, times, r.Line);
    }

    /// <summary>
    /// Key prints the enum member, not the name the flow wrote: "Return" shows as Enter.
    /// </summary>
    public override string Describe() => "press " + (Shift ? "Shift+" : "") + Key + (Times > 1 ? " ×" + Times : "");

    internal override void Run(FlowContext flow)
    {
        // Each PressKey steps one frame with the key down and one after its release, so times: 3
        // gives three separate presses over six frames.
        for (int i = 0; i < Times; i++) flow.App.PressKey(Key, Shift);
    }
}
