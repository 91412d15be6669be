namespace Kelmoor.Platform;

/// <summary>A drawing root: everything under it is drawn as one layer, canvases ordered by <see cref="SortOrder"/>.</summary>
public class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Runtime.Current.RequestRender();
        }
    }

    /// <summary>A nested canvas draws inside its parent canvas unless it overrides sorting.</summary>
    public bool OverrideSorting { get; set; }

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() == null || OverrideSorting;

    protected internal override void OnEnable() => Node.InvalidateVisual();

    protected internal override void OnDisable()
    {
        Node.InvalidateVisual();
        // The subtree is hidden now, which the invalidation above no longer asks to draw.
        Runtime.Current.RequestRender();
    }
}

/// <summary>Lets a canvas receive pointer hits; disabled, the canvas is invisible to touches.</summary>
public class HitTester : Component
{
    /// <summary>Hits on fully transparent groups are ignored.</summary>
    public bool IgnoreTransparentGroups { get; set; } = true;
}

/// <summary>Fades a subtree and controls whether it takes touches.</summary>
public class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            // Alpha is applied when a cached layer is composited, so the subtree need not be redrawn.
            if (Node.Parent != null) Node.Parent.InvalidateComposition();
            else Runtime.Current.RequestRender();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the alpha and interactivity of groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
