/*
 * Computes one side of the node's rectangle from the other, or both from the parent, whenever the
 * layout pass calls either SetLayout method; both run the same calculation. Changed settings and
 * enabling or disabling only queue a new layout, and only once the component is attached.
 */
using System.Numerics;

namespace Kelmoor.Platform;

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}

/// <summary>Keeps its node at an aspect ratio (width ÷ height), from its own width or height or by fitting or covering the parent.</summary>
public class AspectRatioFitter : Component, ILayoutSelfController
{
    private AspectMode _mode;
    private float _ratio = 1f;

    public AspectMode AspectMode { get => _mode; set { if (_mode != value) { _mode = value; SetDirty(); } } }

    /// <summary>
    /// The floor of 0.001 keeps the divisions by the ratio from meeting zero or a negative number.
    /// </summary>
    public float AspectRatio { get => _ratio; set { value = Math.Max(0.001f, value); if (_ratio != value) { _ratio = value; SetDirty(); } } }

    public void SetLayoutHorizontal() => UpdateRect();

    public void SetLayoutVertical() => UpdateRect();

    private void UpdateRect()
    {
        var n = Node;
        switch (_mode)
        {
            case AspectMode.HeightControlsWidth:
                LayoutUtility.SetSizeWithCurrentAnchors(n, 0, n.Rect.Height * _ratio);
                break;
            case AspectMode.WidthControlsHeight:
                LayoutUtility.SetSizeWithCurrentAnchors(n, 1, n.Rect.Width / _ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                n.AnchorMin = Vector2.Zero;
                n.AnchorMax = Vector2.One;
                n.AnchoredPosition = Vector2.Zero;
                var parent = n.ParentRect.Size;
                var sd = Vector2.Zero;
                // With anchors stretched, SizeDelta is the difference from the parent's size. For
                // a 200 by 100 parent and ratio 1, the comparison is true: enveloping adds 100 to
                // the height (200 by 200), while fitting flips the choice and takes 100 off the
                // width (100 by 100).
                if ((parent.Y * _ratio < parent.X) ^ (_mode == AspectMode.FitInParent)) sd.Y = parent.X / _ratio - parent.Y;
                else sd.X = parent.Y * _ratio - parent.X;
                n.SizeDelta = sd;
                break;
        }
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (IsAttached) Node.InvalidateLayout();
    }
}
