/*
 * Fits a node to its own measured size, each axis with its own mode. The layout pass calls
 * SetLayoutHorizontal, then SetLayoutVertical; both go through Fit, which reads the node's minimum
 * or preferred size from LayoutUtility and writes it back as the node's size. A changed mode,
 * enabling and disabling all invalidate the node's layout.
 */
namespace Kelmoor.Platform;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its node to the node's own layout size (text, layout group); recomputed when enabled again.</summary>
public class ContentSizeFitter : Component, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; SetDirty(); } } }

    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; SetDirty(); } } }

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        // An unconstrained axis is left untouched, so its size stays whatever was set elsewhere.
        if (fit == FitMode.Unconstrained) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, axis) : LayoutUtility.GetPreferredSize(Node, axis);
        LayoutUtility.SetSizeWithCurrentAnchors(Node, axis, size);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (IsAttached) Node.InvalidateLayout();
    }
}
