using System.Numerics;
using System.Text.RegularExpressions;

namespace Kelmoor.Platform;

/// <summary>A text a visitor can see: the widget's node and the visible part of its rectangle in root design units (Y up).</summary>
public sealed record ScreenText(string Text, Node Node, Rect VisibleRect)
{
    public Vector2 Center => VisibleRect.Center;

    public override string ToString() => Text;
}

/// <summary>Finds the texts on screen the way a visitor sees them.</summary>
public static class ScreenTexts
{
    /// <summary>
    /// Every visible text, front-most canvas first and in tree order within a canvas. A text is visible when its
    /// node is active, its canvases are enabled, its group alpha is above zero, it lies on screen and no mask
    /// clips it away entirely.
    /// </summary>
    public static List<ScreenText> Collect(Runtime runtime) => Collect(runtime, false);

    /// <summary>As <see cref="Collect(Runtime)"/>; with <paramref name="scrolledAway"/> also the texts a scroll view or the
    /// screen's edge keeps out of sight for now (the whole content of the shown screens).</summary>
    public static List<ScreenText> Collect(Runtime runtime, bool scrolledAway)
    {
        var result = new List<ScreenText>();
        var screen = scrolledAway ? new Rect(-1e7f, -1e7f, 2e7f, 2e7f) : runtime.RootRect;
        var canvases = runtime.Events.CanvasesInDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Walk(canvases[i].Node, 1f, screen, true, result, scrolledAway);
        }
        return result;
    }

    /// <summary>A regular expression that must match a whole text.</summary>
    public static Regex WholeText(string pattern) =>
        new(@"\A(?:" + pattern + @")\z", RegexOptions.Singleline | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>The front-most visible text that the pattern matches as a whole, or null.</summary>
    public static ScreenText? Find(Runtime runtime, Regex wholeText)
    {
        foreach (var t in Collect(runtime))
        {
            if (wholeText.IsMatch(t.Text)) return t;
        }
        return null;
    }

    private static void Walk(Node n, float alpha, Rect clip, bool isCanvasRoot, List<ScreenText> result, bool scrolledAway)
    {
        if (!n.ActiveInHierarchy) return;
        if (!isCanvasRoot)
        {
            var nested = n.GetComponent<Canvas>();
            // An overriding canvas is drawn (and collected) as a root of its own.
            if (nested != null && (!nested.Enabled || nested.OverrideSorting)) return;
        }
        var group = n.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;

        var world = n.WorldRect;
        foreach (var c in n.Components)
        {
            if (c is not IVisibleText vt || !c.IsActiveAndEnabled) continue;
            if (c is Graphic g && g.Color.A <= 0f) continue;
            var text = vt.VisibleText;
            if (string.IsNullOrEmpty(text)) continue;
            var visible = Intersect(world, clip);
            if (visible is { Width: > 0, Height: > 0 } v) result.Add(new ScreenText(text, n, v));
        }

        foreach (var c in n.Components)
        {
            if (c is IClipper { ClipsChildren: true } && c.Enabled && !scrolledAway)
            {
                var clipped = Intersect(world, clip);
                if (clipped == null) return;
                clip = clipped.Value;
            }
        }
        foreach (var child in n.Children) Walk(child, alpha, clip, false, result, scrolledAway);
    }

    private static Rect? Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }
}
