/*
 * Decides whether drawing a node could show anything, by testing its own rectangle against the
 * screen and then walking up to the root. The first failed check on the way ends the walk with
 * false.
 */
namespace Kelmoor.Platform;

/// <summary>Whether a node can be seen: active, under an enabled canvas, not faded out, on screen and not clipped away.</summary>
public static class Visibility
{
    public static bool IsOnScreen(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        var bounds = node.WorldRect;
        var screen = Runtime.Current.RootRect;
        if (!bounds.Overlaps(screen)) return false;
        bool groupsDone = false;
        bool hasCanvas = false;
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                switch (c)
                {
                    case Canvas canvas:
                        if (!canvas.Enabled) return false;
                        hasCanvas = true;
                        break;
                    case CanvasGroup g when g.Enabled && !groupsDone:
                        if (g.Alpha <= 0f) return false;
                        // This group's own alpha still counts; only groups further up are skipped.
                        if (g.IgnoreParentGroups) groupsDone = true;
                        break;
                    // A clipper on the node itself is passed over, since it limits children only.
                    case IClipper clip when n != node && clip.ClipsChildren:
                        if (!n.WorldRect.Overlaps(bounds)) return false;
                        break;
                }
            }
        }
        return hasCanvas;
    }
}
