using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Walks a node subtree onto a recording canvas, noting every drawing operation and what it depends on.</summary>
internal sealed class LayerRecorder
{
    private readonly SkiaRenderer _renderer;
    private readonly bool _direct;
    private object? _previous;

    /// <param name="direct">Draw everything straight through: no cached layers, no dirty flags touched.</param>
    public LayerRecorder(SkiaRenderer renderer, bool direct = false)
    {
        _renderer = renderer;
        _direct = direct;
    }

    public List<DrawOp> Ops { get; } = new();

    /// <summary>Scroll view contents met, outermost only.</summary>
    public List<ScrollGroup> Groups { get; } = new();

    private Node? _group;

    /// <summary>Device rectangles painted fully opaque by plain fills; a layer they cover needs no blending.</summary>
    public List<SKRect> OpaqueFills { get; } = new();

    /// <summary>Inherited drawing state: alpha passed to graphics, alpha and effects that reach the pixels, the clip.</summary>
    private struct State
    {
        public float DrawAlpha;
        public float KeyAlpha;
        public float Effect;
        public SKRectI Clip;
        public float ClipRadius;
    }

    /// <summary>Records a node's own drawing and its children (not its own transform, alpha or press effect: those apply where the layer lands).</summary>
    public void RecordContent(SKCanvas canvas, Node root, SKRectI clip, float alpha)
    {
        var st = new State { DrawAlpha = alpha, KeyAlpha = alpha, Clip = clip };
        DrawNode(canvas, root, st, true);
    }

    /// <summary>Records a root canvas with its own transform, alpha and effects, onto a canvas set to its parent's space.</summary>
    public void RecordCanvas(SKCanvas canvas, Node root, SKRectI clip, float inheritedAlpha)
    {
        var st = new State { DrawAlpha = inheritedAlpha, KeyAlpha = inheritedAlpha, Clip = clip };
        DrawNode(canvas, root, st, false, true);
    }

    private void DrawNode(SKCanvas canvas, Node n, State st, bool isLayerRoot, bool isCanvasRoot = false)
    {
        if (!n.ActiveInHierarchy) return;
        if (!isLayerRoot && !isCanvasRoot)
        {
            var nested = n.GetComponent<Canvas>();
            if (nested != null && (!nested.Enabled || nested.OverrideSorting)) return;
            if (_group != null && !_direct && OutOfReach(canvas, n, st))
            {
                _renderer.CountCulled();
                return;
            }
        }
        int save = canvas.Save();
        try
        {
            var own = isLayerRoot ? new Own(1f, null, false, false) : Enter(canvas, n, ref st);
            if (own.Done) return;
            if (!_direct) n.ContentDirty = false;
            if (own.Alpha < 1f) Fade(canvas, n, ref st, own.Alpha);
            if (own.OpensGroup)
            {
                Groups.Add(new ScrollGroup(n, canvas.TotalMatrix, st.Clip, st.ClipRadius));
                _group = n;
            }
            float darken = own.Press?.VisualDarken ?? 0f;
            if (darken > 0f)
            {
                using var p = new SKPaint { ColorFilter = DarkenFilter(darken) };
                canvas.SaveLayer(p);
                st.Effect += darken;
            }
            DrawGraphics(canvas, n, st);
            if (!ApplyClip(canvas, n, ref st)) return;
            foreach (var ch in n.Children) DrawNode(canvas, ch, st, false);
        }
        finally
        {
            canvas.RestoreToCount(save);
            if (_group == n) _group = null;
        }
    }

    /// <summary>Inside a scroll view's content, a node (a row, and anything in it) that cannot reach the visible area is not walked at all,
    /// so a long list costs what its visible rows cost. It counts as visible within a margin around the clip (a quarter of the clip's
    /// height, and more than any shadow) for what is drawn beyond its rectangle; a node of no size is always walked.</summary>
    private bool OutOfReach(SKCanvas canvas, Node n, in State st)
    {
        var rect = n.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var local = SkiaRenderer.ToSk(n.LocalMatrix).MapRect(SkiaRenderer.ToYDown(rect));
        var device = canvas.TotalMatrix.MapRect(local);
        var clip = st.Clip;
        float margin = Math.Max(96, clip.Height / 4f);
        return device.Right < clip.Left - margin || device.Left > clip.Right + margin || device.Bottom < clip.Top - margin || device.Top > clip.Bottom + margin;
    }

    /// <summary>What a node brings of its own: group and press alpha, the pressed control, whether it starts a scroll
    /// group; done when nothing more is drawn here (it is invisible, or its cached layer was composited).</summary>
    private readonly record struct Own(float Alpha, Selectable? Press, bool OpensGroup, bool Done);

    /// <summary>Applies the node's transform, its canvas group and its press effect.</summary>
    private Own Enter(SKCanvas canvas, Node n, ref State st)
    {
        canvas.Concat(SkiaRenderer.ToSk(n.LocalMatrix));
        bool opensGroup = _group == null && n.ScrollOwner is { IsActiveAndEnabled: true } sr && sr.Content == n;
        if (opensGroup)
        {
            // Scrolled content lands on whole pixels, so a scroll can move pixels instead of redrawing them.
            var cm = canvas.TotalMatrix;
            if (Paints.IsAxisAligned(cm))
            {
                cm.TransX = MathF.Round(cm.TransX);
                cm.TransY = MathF.Round(cm.TransY);
                canvas.SetMatrix(cm);
            }
        }
        float ownAlpha = 1f;
        var group = n.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            ownAlpha = group.Alpha;
            if (group.IgnoreParentGroups)
            {
                st.DrawAlpha = 1f;
                st.KeyAlpha = 1f;
            }
        }
        var sel = PressEffect(n);
        if (sel != null)
        {
            ApplyScale(canvas, n, sel.VisualScale);
            ownAlpha *= sel.VisualAlpha;
        }
        if (st.KeyAlpha * ownAlpha <= 0f) return new Own(ownAlpha, sel, opensGroup, true);
        if (n.CacheAsLayer && !_direct)
        {
            var layer = _renderer.EnsureNodeLayer(n);
            if (layer != null)
            {
                Composite(canvas, n, layer, st, ownAlpha, sel?.VisualDarken ?? 0f);
                return new Own(ownAlpha, sel, opensGroup, true);
            }
        }
        return new Own(ownAlpha, sel, opensGroup, false);
    }

    private void Fade(SKCanvas canvas, Node n, ref State st, float ownAlpha)
    {
        st.KeyAlpha *= ownAlpha;
        if (n.Children.Count > 0 || CountGraphics(n) > 1)
        {
            // Faded groups are composed apart so overlapping children do not show through each other.
            using var p = new SKPaint { Color = SKColors.White.WithAlpha(ToByte(st.DrawAlpha * ownAlpha)) };
            canvas.SaveLayer(p);
            st.DrawAlpha = 1f;
        }
        else
        {
            st.DrawAlpha *= ownAlpha;
        }
    }

    private static int CountGraphics(Node n)
    {
        int count = 0;
        foreach (var c in n.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled) count++;
        }
        return count;
    }

    internal static Selectable? PressEffect(Node n)
    {
        foreach (var c in n.Components)
        {
            if (c is Selectable s && s.HasVisualEffect) return s;
        }
        return null;
    }

    internal static void ApplyScale(SKCanvas canvas, Node n, float k)
    {
        if (k == 1f) return;
        var r = SkiaRenderer.ToYDown(n.Rect);
        canvas.Translate(r.MidX, r.MidY);
        canvas.Scale(k, k);
        canvas.Translate(-r.MidX, -r.MidY);
    }

    private static readonly Dictionary<float, SKColorFilter> Darkens = new();

    internal static SKColorFilter DarkenFilter(float darken)
    {
        lock (Darkens)
        {
            if (!Darkens.TryGetValue(darken, out var f))
            {
                byte v = ToByte(1 - darken);
                f = SKColorFilter.CreateBlendMode(new SKColor(v, v, v), SKBlendMode.Modulate);
                Darkens[darken] = f;
            }
            return f;
        }
    }

    internal static byte ToByte(float a) => (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);

    private void DrawGraphics(SKCanvas canvas, Node n, State st)
    {
        if (n.GetComponent<Mask>() is { ShowMaskGraphic: false, ClipsChildren: true }) return;
        var rect = n.Rect;
        var yDown = SkiaRenderer.ToYDown(rect);
        foreach (var c in n.Components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled) continue;
            // It paints no pixel: nothing to draw or to compare (a transparent viewport over a plain backdrop still lets a scroll move pixels).
            if (g is Image { IsInvisibleFill: true }) continue;
            var m = canvas.TotalMatrix;
            var local = SkiaRenderer.ToYDown(g.GetDrawBounds());
            var bounds = SKRectI.Intersect(Damage.RoundOut(m.MapRect(local)), st.Clip);
            // Nothing of it shows: no drawing, and it counts as absent.
            if (bounds.IsEmpty) continue;
            try { g.Draw(canvas, yDown, st.DrawAlpha); }
            catch (Exception e) { Log.Exception(e); }
            _renderer.CountGraphic();
            bool solid = false;
            if (st.KeyAlpha >= 1f && st.Effect == 0f && m.SkewX == 0 && m.SkewY == 0 && g is Image { IsPlainOpaqueFill: true })
            {
                var exact = m.MapRect(yDown);
                OpaqueFills.Add(exact);
                solid = IsWhole(exact.Left) && IsWhole(exact.Top) && IsWhole(exact.Right) && IsWhole(exact.Bottom);
            }
            Ops.Add(new DrawOp(g, n.VisualVersion, m, st.KeyAlpha, st.Effect, st.Clip, st.ClipRadius, rect, bounds, _previous, null, _group, solid));
            _previous = g;
        }
    }

    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    private static bool ApplyClip(SKCanvas canvas, Node n, ref State st)
    {
        foreach (var c in n.Components)
        {
            if (c is not IClipper { ClipsChildren: true }) continue;
            var yDown = SkiaRenderer.ToYDown(n.Rect);
            float radius = c switch { Mask m => m.CornerRadius, RectMask2D r => r.CornerRadius, _ => 0 };
            if (radius > 0) canvas.ClipRoundRect(Paints.ToRoundRect(yDown, radius), SKClipOperation.Intersect, true);
            else canvas.ClipRect(yDown, SKClipOperation.Intersect, false);
            var dev = Damage.RoundOut(canvas.TotalMatrix.MapRect(yDown));
            st.Clip = SKRectI.Intersect(st.Clip, dev);
            st.ClipRadius += radius;
            if (st.Clip.IsEmpty) return false;
        }
        return true;
    }

    /// <summary>Draws a window-space layer at the canvas's current (reset) matrix.</summary>
    public void CompositeAt(SKCanvas canvas, Node n, PixelLayer layer, float alpha)
    {
        var image = layer.Image;
        if (image == null) return;
        layer.MarkUsed(_renderer.FrameNumber);
        var m = canvas.TotalMatrix;
        var dst = SKRect.Create(layer.Bounds.Left, layer.Bounds.Top, layer.Width, layer.Height);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(ToByte(alpha)) };
        canvas.DrawImage(image, dst, SkiaRenderer.LayerSampling, paint);
        _renderer.CountComposite();
        var bounds = Damage.RoundOut(m.MapRect(dst));
        Ops.Add(new DrawOp(layer, layer.Version, m, alpha, 0, bounds, 0, n.Rect, bounds, _previous, layer));
        _previous = layer;
    }

    private void Composite(SKCanvas canvas, Node n, PixelLayer layer, State st, float ownAlpha, float darken)
    {
        var image = layer.Image;
        if (image == null) return;
        layer.MarkUsed(_renderer.FrameNumber);
        float k = _renderer.PixelScale;
        canvas.Scale(1 / k, 1 / k);
        var m = canvas.TotalMatrix;
        // At rest a layer lands on whole pixels, so its text stays as sharp as it was drawn.
        if (MathF.Abs(m.ScaleX - 1) < 1e-4f && MathF.Abs(m.ScaleY - 1) < 1e-4f && m.SkewX == 0 && m.SkewY == 0)
        {
            m.TransX = MathF.Round(m.TransX);
            m.TransY = MathF.Round(m.TransY);
            canvas.SetMatrix(m);
        }
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(ToByte(st.DrawAlpha * ownAlpha)) };
        if (darken > 0) paint.ColorFilter = DarkenFilter(darken);
        var dst = SKRect.Create(layer.Bounds.Left, layer.Bounds.Top, layer.Width, layer.Height);
        canvas.DrawImage(image, dst, SkiaRenderer.LayerSampling, paint);
        _renderer.CountComposite();
        var bounds = SKRectI.Intersect(Damage.RoundOut(m.MapRect(dst)), st.Clip);
        if (bounds.IsEmpty) return;
        Ops.Add(new DrawOp(layer, layer.Version, m, st.KeyAlpha * ownAlpha, st.Effect + darken, st.Clip, st.ClipRadius, n.Rect, bounds, _previous, layer, _group));
        _previous = layer;
    }
}
