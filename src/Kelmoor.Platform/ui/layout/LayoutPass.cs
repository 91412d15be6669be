namespace Kelmoor.Platform;

/// <summary>
/// The layout pass: for each changed node, finds its layout root (the top of the chain of parents with layout
/// groups), then computes layout inputs bottom-up and sets sizes top-down, horizontally first, then vertically.
/// </summary>
internal static class LayoutPass
{
    public static void Run(IReadOnlyCollection<Node> dirty)
    {
        var layout = Runtime.Current.Layout;
        var roots = new HashSet<Node>();
        foreach (var d in dirty)
        {
            // A node switched off or removed changes its parent's layout.
            var n = d;
            while (n != null && (n.IsDestroyed || !n.ActiveInHierarchy)) n = n.Parent;
            if (n == null) continue;
            var root = FindRoot(n);
            if (root != null) roots.Add(root);
            // A resized node resizes children stretched over it; controllers below it follow.
            if (n == d) CollectControlledBelow(n, roots);
        }
        if (roots.Count == 0) return;
        var ordered = roots.OrderBy(Depth).ToList();
        layout.Muted = true;
        try
        {
            foreach (var r in ordered)
            {
                if (r.IsDestroyed || !r.ActiveInHierarchy) continue;
                Rebuild(r);
            }
        }
        finally
        {
            layout.Muted = false;
        }
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static Node? FindRoot(Node n)
    {
        var root = n;
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            if (!HasEnabled<ILayoutGroup>(p)) break;
            root = p;
        }
        if (root == n && !HasEnabled<ILayoutController>(n)) return null;
        return root;
    }

    private static void CollectControlledBelow(Node n, HashSet<Node> roots)
    {
        foreach (var ch in n.Children)
        {
            if (!ch.ActiveInHierarchy) continue;
            if (HasEnabled<ILayoutController>(ch))
            {
                roots.Add(ch);
                continue;
            }
            CollectControlledBelow(ch, roots);
        }
    }

    private static bool HasEnabled<T>(Node n) where T : class
    {
        foreach (var c in n.Components)
        {
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Lays out one root's subtree.</summary>
    public static void Rebuild(Node root)
    {
        Calculate(root, e => e.CalculateLayoutInputHorizontal());
        Control(root, c => c.SetLayoutHorizontal());
        Calculate(root, e => e.CalculateLayoutInputVertical());
        Control(root, c => c.SetLayoutVertical());
    }

    private static void Calculate(Node n, Action<ILayoutElement> action)
    {
        if (!n.ActiveInHierarchy) return;
        bool any = false;
        foreach (var c in n.Components)
        {
            if (c is ILayoutElement && c.IsActiveAndEnabled) any = true;
        }
        if (!any && !HasEnabled<ILayoutGroup>(n)) return;
        // Children first: a parent's sizes add up its children's.
        foreach (var ch in n.Children) Calculate(ch, action);
        foreach (var c in n.Components.ToArray())
        {
            if (c is ILayoutElement e && c.IsActiveAndEnabled) Safe(() => action(e));
        }
    }

    private static void Control(Node n, Action<ILayoutController> action)
    {
        if (!n.ActiveInHierarchy) return;
        var controllers = new List<ILayoutController>();
        foreach (var c in n.Components)
        {
            if (c is ILayoutController lc && c.IsActiveAndEnabled) controllers.Add(lc);
        }
        // No controller here: children are roots of their own.
        if (controllers.Count == 0) return;
        // Parents first: children are placed in the parent's final rectangle. Self-sizing runs before groups.
        foreach (var c in controllers)
        {
            if (c is ILayoutSelfController) Safe(() => action(c));
        }
        foreach (var c in controllers)
        {
            if (c is not ILayoutSelfController) Safe(() => action(c));
        }
        foreach (var ch in n.Children) Control(ch, action);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
