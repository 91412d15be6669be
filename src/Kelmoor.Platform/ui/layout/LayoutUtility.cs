/*
 * Turns the layout elements on a node into single sizes, and writes sizes and positions back to
 * nodes. The getters all go through GetProperty; groups and fitters read them, then apply their
 * results with SetChildAlongAxis or SetSizeWithCurrentAnchors.
 */
using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>Reads the layout sizes of a node: the highest-priority element that sets a value wins, ties take the largest.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(Node n, int axis) => axis == 0 ? GetMinWidth(n) : GetMinHeight(n);

    public static float GetPreferredSize(Node n, int axis) => axis == 0 ? GetPreferredWidth(n) : GetPreferredHeight(n);

    public static float GetFlexibleSize(Node n, int axis) => axis == 0 ? GetFlexibleWidth(n) : GetFlexibleHeight(n);

    public static float GetMinWidth(Node n) => GetProperty(n, e => e.MinWidth, 0);

    /// <summary>
    /// Preferred is never below minimum, even when different elements supply them: minimum 80 and
    /// preferred 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(Node n) => Math.Max(GetProperty(n, e => e.MinWidth, 0), GetProperty(n, e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(Node n) => GetProperty(n, e => e.FlexibleWidth, 0);

    public static float GetMinHeight(Node n) => GetProperty(n, e => e.MinHeight, 0);

    public static float GetPreferredHeight(Node n) => Math.Max(GetProperty(n, e => e.MinHeight, 0), GetProperty(n, e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(Node n) => GetProperty(n, e => e.FlexibleHeight, 0);

    public static float GetProperty(Node n, Func<ILayoutElement, float> property, float defaultValue)
    {
        float value = defaultValue;
        int maxPriority = int.MinValue;
        foreach (var c in n.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            float prop = property(e);
            // Skipped before maxPriority is raised, so an unset value at priority 1 still lets a
            // 60 at priority 0 win.
            if (prop < 0) continue;
            if (priority > maxPriority)
            {
                value = prop;
                maxPriority = priority;
            }
            else if (prop > value)
            {
                value = prop;
            }
        }
        return value;
    }

    /// <summary>Sets the size along an axis keeping the anchors.</summary>
    public static void SetSizeWithCurrentAnchors(Node n, int axis, float size)
    {
        var sd = n.SizeDelta;
        var parent = n.ParentRect.Size;
        // SizeDelta is the size beyond the anchored span: for size 300 in a 400 wide parent with
        // anchors 0 to 1 it is -100.
        if (axis == 0) sd.X = size - parent.X * (n.AnchorMax.X - n.AnchorMin.X);
        else sd.Y = size - parent.Y * (n.AnchorMax.Y - n.AnchorMin.Y);
        n.SizeDelta = sd;
    }

    /// <summary>Anchors the node to its parent's top-left corner and places it pos from the left (axis 0) or top (axis 1).</summary>
    public static void SetChildAlongAxis(Node child, int axis, float pos, float? size, float scale)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var sd = child.SizeDelta;
        // With both anchors on one point SizeDelta is the size itself; a null size keeps the
        // child's present one.
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (axis == 0) sd.X = s;
        else sd.Y = s;
        child.SizeDelta = sd;
        var ap = child.AnchoredPosition;
        // AnchoredPosition places the pivot, not the edge: pos 10, size 100, pivot 0.5 and scale 1
        // give X 60. Y points up, so the same numbers give -60 below.
        if (axis == 0) ap.X = pos + s * child.Pivot.X * scale;
        else ap.Y = -pos - s * (1f - child.Pivot.Y) * scale;
        child.AnchoredPosition = ap;
    }
}
