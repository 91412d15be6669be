/*
 * Measures and places a node's children in a row or a column. CalculateLayoutInputHorizontal
 * collects the children into RectChildren, and CalcAlongAxis adds up their sizes into per-axis
 * totals, which a parent group can read through LayoutUtility. SetChildrenAlongAxis then uses the
 * same list and totals to place the children, so measuring an axis has to come before setting it.
 * The row and column classes differ only in the isVertical flag they pass down.
 */
namespace Kelmoor.Platform;

/// <summary>Base of layout groups: padding, child alignment, the children taking part, and the sizes they add up to.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding;
    private TextAnchor _childAlignment;
    /// <summary>
    /// The three total arrays are indexed by axis: 0 is horizontal, 1 is vertical.
    /// </summary>
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    /// <summary>
    /// Filled by the horizontal measuring step and reused by the three steps after it, so those see
    /// the same children in the same order.
    /// </summary>
    protected List<Node> RectChildren { get; } = new();

    public RectOffset Padding { get => _padding; set { if (_padding != value) { _padding = value; SetDirty(); } } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; SetDirty(); } } }

    public float MinWidth => _totalMin[0];

    public float PreferredWidth => _totalPreferred[0];

    public float FlexibleWidth => _totalFlexible[0];

    public float MinHeight => _totalMin[1];

    public float PreferredHeight => _totalPreferred[1];

    public float FlexibleHeight => _totalFlexible[1];

    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            bool ignore = false;
            // An ignorer counts only while it is active and enabled; one such component is enough
            // to leave the child out.
            foreach (var c in child.Components)
            {
                if (c is ILayoutIgnorer { IgnoreLayout: true } && c.IsActiveAndEnabled) ignore = true;
            }
            if (!ignore) RectChildren.Add(child);
        }
    }

    /// <summary>
    /// LayoutPass calls this after widths are set, so heights that depend on width can be measured
    /// at the final width.
    /// </summary>
    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    /// <summary>0 for start, 0.5 for centre, 1 for end (left→right, top→bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>
    /// Returns where content begins, measured from the left or top edge. With width 200, left
    /// padding 10, right padding 20 and content 100, the surplus is 70, so centred content starts
    /// at 10 + 35 = 45. If content is too large the surplus is negative, and centre or end
    /// alignment moves the start back towards or past the edge.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? Node.Rect.Width : Node.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected void SetDirty()
    {
        if (IsAttached) Node.InvalidateLayout();
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    protected internal override void OnRectTransformChanged(bool sizeChanged)
    {
        // A move alone changes neither the space available nor the children's sizes.
        if (sizeChanged) SetDirty();
    }
}

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childScaleWidth;
    private bool _childScaleHeight;
    private bool _reverseArrangement;

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }

    /// <summary>Whether the group sets its children's widths (from their layout sizes), or only places them.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }

    public bool ChildControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }

    /// <summary>Whether children's scales count in the sizes.</summary>
    public bool ChildScaleWidth { get => _childScaleWidth; set => Set(ref _childScaleWidth, value); }

    public bool ChildScaleHeight { get => _childScaleHeight; set => Set(ref _childScaleHeight, value); }

    public bool ReverseArrangement { get => _reverseArrangement; set => Set(ref _reverseArrangement, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private static float Scale(Node n, int axis) => axis == 0 ? n.LocalScale.X : n.LocalScale.Y;

    /// <summary>
    /// Gives a child's unscaled sizes on one axis; measuring and placing both call it, so they work
    /// from the same numbers.
    /// </summary>
    private void GetChildSizes(Node child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // A child whose size is not controlled counts with its present size as both minimum
            // and preferred, so it is never squeezed.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Force expand gives a child at least one share of spare space; a child with flexible size
        // 3 keeps its 3 and gets three times as much as one with 1.
        if (forceExpand) flexible = Math.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True on the cross axis: vertical for a row, horizontal for a column. There the largest
        // child decides the total; on the main axis the children add up.
        bool alongOther = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                float s = Scale(child, axis);
                min *= s;
                preferred *= s;
                flexible *= s;
            }
            if (alongOther)
            {
                // Padding is added to each child before comparing because the total already starts
                // at padding: padding 20 with children of 30 and 50 gives 70.
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds spacing after each child, so the last one's is taken off. Padding 20,
        // spacing 5 and children of 30 and 40 give 20 + 35 + 45 - 5 = 95. An empty group keeps
        // just its padding.
        if (!alongOther && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Relies on RectChildren and, on the main axis, on the totals CalcAlongAxis stored for this
    /// axis.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? Node.Rect.Width : Node.Rect.Height;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int k = 0; k < count; k++)
            {
                var child = RectChildren[_reverseArrangement ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                float scale = useScale ? Scale(child, axis) : 1f;
                // A child without flexible size stops at its preferred size, while a flexible one
                // fills the inner space. With size 200, inner 180, minimum 50 and preferred 100,
                // that gives 100 or 180.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (control)
                {
                    LayoutUtility.SetChildAlongAxis(child, axis, start, required, scale);
                }
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its own size and is only aligned within its slot: a 100 wide
                    // child in a 180 slot moves 40 when centred.
                    LayoutUtility.SetChildAlongAxis(child, axis, start + (required - own) * alignment, null, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible, spare space shifts the whole block by the alignment;
            // otherwise it is split per flexible unit. Padding is taken off the total here because
            // GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0) flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Equal totals would make the division below 0/0; minimum and preferred then coincide, so
        // a lerp of 0 serves.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Shows how far children grow from minimum to preferred. With totals 100 and 300 and
            // size 200 it is 0.5, so a child of 40 to 120 gets 80. Below the total minimum it
            // stays 0, and children keep their minimum and run over the edge.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        }
        for (int k = 0; k < count; k++)
        {
            // Reversing changes only the order of placement; the totals are the same either way.
            var child = RectChildren[_reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            float scale = useScale ? Scale(child, axis) : 1f;
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control)
            {
                LayoutUtility.SetChildAlongAxis(child, axis, pos, childSize, scale);
            }
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                LayoutUtility.SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, null, scale);
            }
            // childSize is unscaled, so the scale is applied here to match the scaled totals.
            pos += childSize * scale + _spacing;
        }
    }
}

/// <summary>Lays children out left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must run first: it fills the RectChildren that CalcAlongAxis walks.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays children out top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children before their widths are compared; width is the cross axis of a
        // column, so the widest child decides.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
