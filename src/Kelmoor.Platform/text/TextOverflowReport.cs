namespace Kelmoor.Platform;

/// <summary>One text that does not fit its box: what it says, the screen it is on, its path, how it is cut and by how much.</summary>
public sealed record OverflowingText(string Text, string Screen, string Path, TextFitKind Kind, float By)
{
    /// <summary>The text's node, for rules that know what kind of text it is.</summary>
    public Node? Node { get; init; }

    public override string ToString() => Kind switch
    {
        TextFitKind.TooLow => $"{Screen}: \"{Text}\" needs {By:0} more in height ({Path})",
        TextFitKind.TooWide => $"{Screen}: \"{Text}\" is {By:0} too wide ({Path})",
        TextFitKind.BrokenWord => $"{Screen}: \"{Text}\" breaks a word between its letters ({Path})",
        TextFitKind.Clipped => $"{Screen}: \"{Text}\" loses lines without an ellipsis ({Path})",
        _ => $"{Screen}: \"{Text}\" ends in an ellipsis ({Path})",
    };
}

/// <summary>The texts of the shown screens that do not fit their boxes, scrolled out of sight or not.</summary>
public static class TextOverflowReport
{
    /// <summary>Names the screen a node belongs to; the app sets it (by default the node's top-most ancestor under its canvas).</summary>
    public sealed class ScreenNamer(Func<Node, string> name)
    {
        public Func<Node, string> Name { get; } = name;
    }

    /// <summary>The cut texts of the shown screens; with <paramref name="designed"/> also those that end in a designed ellipsis.</summary>
    public static List<OverflowingText> Collect(Runtime runtime, bool designed = false)
    {
        var namer = runtime.Get<ScreenNamer>()?.Name ?? DefaultScreen;
        var found = new List<OverflowingText>();
        foreach (var shown in ScreenTexts.Collect(runtime, true))
        {
            if (shown.Node.GetComponent<InputFieldText>() is { IsPlaceholderShortened: true } field && designed)
            {
                // A single-line field's placeholder ends in "…" when it is too long: designed.
                found.Add(new OverflowingText(field.VisibleText, namer(shown.Node), shown.Node.Path, TextFitKind.Ellipsis, 0) { Node = shown.Node });
                continue;
            }
            if (shown.Node.GetComponent<Text>() is not { } text || !text.IsActiveAndEnabled) continue;
            var fit = text.Fit();
            if (fit.IsFault || (designed && fit.Kind == TextFitKind.Ellipsis)) found.Add(new OverflowingText(text.VisibleText, namer(shown.Node), shown.Node.Path, fit.Kind, fit.By) { Node = shown.Node });
        }
        return found;
    }

    private static string DefaultScreen(Node node)
    {
        var n = node;
        while (n.Parent?.Parent != null) n = n.Parent;
        return n.Name;
    }
}
