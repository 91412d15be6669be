using System.Numerics;

namespace Kelmoor.Platform;

// Rectangle transform with the conventions mobile UI authors know: Y grows upwards, anchors are
// fractions of the parent rectangle, the pivot is a fraction of the node's own rectangle.
public sealed partial class Node
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One;
    private float _rotation;
    private float _z;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; TransformChanged(true); } } }

    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; TransformChanged(true); } } }

    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; TransformChanged(true); } } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; TransformChanged(false); } } }

    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; TransformChanged(true); } } }

    public Vector3 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; TransformChanged(false); } } }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; TransformChanged(false); } } }

    /// <summary>Depth coordinate; kept for code that adjusts world positions on three axes.</summary>
    public float Z { get => _z; set => _z = value; }

    /// <summary>Stretches the node over its whole parent.</summary>
    public Node Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public Node Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>The parent's rectangle in the parent's local space; a root fills the canvas area the runtime gives it.</summary>
    public Rect ParentRect => _parent?.Rect ?? Runtime.Current.RootRect;

    /// <summary>This node's rectangle in its local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var pr = ParentRect;
            var size = (_anchorMax - _anchorMin) * pr.Size + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var pr = ParentRect;
            var amin = pr.Min + _anchorMin * pr.Size;
            var amax = pr.Min + _anchorMax * pr.Size;
            return Vector2.Lerp(amin, amax, _pivot) + _anchoredPosition;
        }
    }

    /// <summary>Local space of this node to its parent's local space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
            if (_rotation != 0) m *= Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f);
            return m * Matrix3x2.CreateTranslation(LocalPosition);
        }
    }

    /// <summary>Local space of this node to root (canvas design) space, Y up.</summary>
    public Matrix3x2 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>The pivot's position in root space, with the depth coordinate.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            return new Vector3(p, _z);
        }
        set
        {
            var parentWorld = _parent?.WorldMatrix ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentWorld, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            AnchoredPosition += local - LocalPosition;
            _z = value.Z;
        }
    }

    /// <summary>This node's rectangle in root space (axis-aligned bounds).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var m = WorldMatrix;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a root-space point into this node's local space.</summary>
    public Vector2 RootToLocal(Vector2 p)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(p, inv);
    }

    // ---- invalidation ----

    /// <summary>Set when something drawn inside this subtree changed since the last render.</summary>
    public bool ContentDirty { get; internal set; } = true;

    /// <summary>When set, the renderer keeps this subtree as a cached picture and composites it with the node's transform and alpha.</summary>
    public bool CacheAsLayer { get; set; }

    /// <summary>The renderer's layer of this node, while it keeps one.</summary>
    internal NodeLayer? RenderCache { get; set; }

    /// <summary>The scroll view this node is the moving content of, if any (the renderer shifts its pixels instead of redrawing them).</summary>
    internal ScrollRect? ScrollOwner { get; set; }

    /// <summary>Bumped whenever this node's own drawing changes; the renderer compares it to find what to redraw.</summary>
    internal int VisualVersion { get; private set; }

    /// <summary>Marks this node's drawing (and every ancestor's) as changed.</summary>
    public void InvalidateVisual()
    {
        CheckMainThread();
        VisualVersion++;
        MarkDirtyAndRequestRender();
    }

    /// <summary>Marks that how this node composes its children changed (a child moved, faded, appeared or left), not its own drawing.</summary>
    internal void InvalidateComposition()
    {
        CheckMainThread();
        MarkDirtyAndRequestRender();
    }

    // A change under an inactive node or a switched-off canvas (a hidden screen) is not drawn, so it waits, marked, for the
    // subtree to show (which draws it) instead of redrawing the window: a hidden screen's carousel costs an idle app nothing.
    private void MarkDirtyAndRequestRender()
    {
        bool shown = true;
        for (var n = this; n != null; n = n._parent)
        {
            n.ContentDirty = true;
            shown &= !n.HidesSubtree;
        }
        if (shown) Runtime.Current.RequestRender();
    }

    /// <summary>False under an inactive node or a switched-off canvas, where nothing is drawn.</summary>
    internal bool CanShow
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
            {
                if (n.HidesSubtree) return false;
            }
            return true;
        }
    }

    private bool HidesSubtree => !_activeSelf || _ownCanvas is { Enabled: false };

    /// <summary>Asks for a layout pass over this node's subtree and its ancestors.</summary>
    public void InvalidateLayout()
    {
        CheckMainThread();
        Runtime.Current.Layout.MarkDirty(this);
    }

    private void TransformChanged(bool sizeChanged)
    {
        CheckMainThread();
        // Moving a node changes only how its parent composes it, so a cached layer of this node stays valid.
        if (_parent != null) _parent.InvalidateComposition();
        else Runtime.Current.RequestRender();
        if (sizeChanged)
        {
            ContentDirty = true;
            InvalidateLayout();
        }
        foreach (var c in _components) c.OnRectTransformChanged(sizeChanged);
    }
}
