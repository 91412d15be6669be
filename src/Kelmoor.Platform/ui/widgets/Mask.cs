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

    public bool ClipContains(Node node, System.Numerics.Vector2 localPoint) => RoundedClip.Contains(node.Rect, CornerRadius, localPoint);

    protected internal override void OnEnable() => Node.InvalidateVisual();

    protected internal override void OnDisable() => Node.InvalidateVisual();
}

/// <summary>Clips children (drawing and touches) to the node's rectangle, optionally with rounded corners.</summary>
public class RectMask2D : Component, IClipper
{
    private float _cornerRadius;

    public bool ClipsChildren => IsActiveAndEnabled;

    public bool ClipContains(Node node, System.Numerics.Vector2 localPoint) => RoundedClip.Contains(node.Rect, _cornerRadius, localPoint);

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

/// <summary>Point tests against a rounded rectangle, so touches are clipped where drawing is.</summary>
internal static class RoundedClip
{
    public static bool Contains(Rect r, float radius, System.Numerics.Vector2 p)
    {
        if (!r.Contains(p)) return false;
        float rad = Math.Min(radius, Math.Min(r.Width, r.Height) / 2);
        if (rad <= 0) return true;
        // Outside the corner squares the rectangle decides; inside one, the distance to its circle's centre.
        float cx = Math.Clamp(p.X, r.XMin + rad, r.XMax - rad);
        float cy = Math.Clamp(p.Y, r.YMin + rad, r.YMax - rad);
        float dx = p.X - cx, dy = p.Y - cy;
        return dx * dx + dy * dy <= rad * rad;
    }
}
