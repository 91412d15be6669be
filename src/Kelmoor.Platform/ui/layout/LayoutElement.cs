/*
 * Holds fixed layout sizes that LayoutUtility.GetProperty weighs against those of the node's other
 * layout elements. Nothing is measured, so both Calculate methods are empty; every setter goes
 * through SetField, which invalidates the layout only when the value differs.
 */
namespace Kelmoor.Platform;

/// <summary>Overrides the layout sizes of its node (values below 0 leave them to other elements), or takes it out of layout.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// -1 means unset, since GetProperty skips negative values; 0 is a real override.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Beats the 0 a LayoutGroup reports: MinWidth 40 here wins over a group's 90 on the same node.
    /// </summary>
    private int _priority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => SetField(ref _ignoreLayout, value); }

    public float MinWidth { get => _minWidth; set => SetField(ref _minWidth, value); }

    public float MinHeight { get => _minHeight; set => SetField(ref _minHeight, value); }

    public float PreferredWidth { get => _preferredWidth; set => SetField(ref _preferredWidth, value); }

    public float PreferredHeight { get => _preferredHeight; set => SetField(ref _preferredHeight, value); }

    public float FlexibleWidth { get => _flexibleWidth; set => SetField(ref _flexibleWidth, value); }

    public float FlexibleHeight { get => _flexibleHeight; set => SetField(ref _flexibleHeight, value); }

    public int LayoutPriority { get => _priority; set => SetField(ref _priority, value); }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (IsAttached) Node.InvalidateLayout();
    }
}
