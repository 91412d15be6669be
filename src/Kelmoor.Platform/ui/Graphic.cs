using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>A component that draws into its node's rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    /// <summary>Tint and alpha of the graphic.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Marks the drawing as changed.</summary>
    public void SetVerticesDirty()
    {
        if (IsAttached) Node.InvalidateVisual();
    }

    /// <summary>Marks size-dependent layout as changed.</summary>
    public void SetLayoutDirty()
    {
        if (IsAttached) Node.InvalidateLayout();
    }

    /// <summary>Draws into <paramref name="rect"/>, a Y-down rectangle in the canvas's current local space, with the inherited alpha.</summary>
    public abstract void Draw(SKCanvas canvas, SKRect rect, float alpha);

    /// <summary>The area this graphic paints, in node space (Y up): the rectangle, grown by shadows or overflowing text.</summary>
    public virtual Rect GetDrawBounds() => Node.Rect;

    /// <summary>Whether a local point (Y up, node space) hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 localPoint) => Node.Rect.Contains(localPoint);

    protected internal override void OnEnable() => Node.InvalidateVisual();

    protected internal override void OnDisable() => Node.InvalidateVisual();
}

/// <summary>Clips children to the node's rectangle for drawing and for hits.</summary>
public interface IClipper
{
    bool ClipsChildren { get; }

    /// <summary>Whether a point in the clipping node's space (Y up) lies inside the clip; the rectangle by default.</summary>
    bool ClipContains(Node node, System.Numerics.Vector2 localPoint) => node.Rect.Contains(localPoint);
}
