namespace Kelmoor.Platform;

/// <summary>Clips children (drawing and touches) to the node's graphic: its rectangle, rounded like the node's image.</summary>
public class Mask : Component, IClipper
{
    private bool _showMaskGraphic = true;

    public bool ClipsChildren => IsActiveAndEnabled;

    /// <summary>Whether the node's own graphic is drawn as well as used for the clip.</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value) return;
            _showMaskGraphic = value;
            if (IsAttached) Node.InvalidateVisual();
        }
    }

    /// <summary>Corner radius of the clip: the node's image's radius.</summary>
    public float CornerRadius => Node.GetComponent<Image>()?.CornerRadius ?? 0f;

    protected internal override void OnEnable() => Node.InvalidateVisual();

    protected internal override void OnDisable() => Node.InvalidateVisual();
}

/// <summary>Clips children (drawing and touches) to the node's rectangle, optionally with rounded corners.</summary>
public class RectMask2D : Component, IClipper
{
    private float _cornerRadius;

    public bool ClipsChildren => IsActiveAndEnabled;

    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (_cornerRadius == value) return;
            _cornerRadius = value;
            if (IsAttached) Node.InvalidateVisual();
        }
    }

    protected internal override void OnEnable() => Node.InvalidateVisual();

    protected internal override void OnDisable() => Node.InvalidateVisual();
}
