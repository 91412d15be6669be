using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Counters of the renderer's work, for tests and the benchmark.</summary>
public sealed class RenderStats
{
    public long Frames { get; internal set; }

    /// <summary>Graphics drawn (recorded); unchanged screens draw none.</summary>
    public long GraphicsDrawn { get; internal set; }

    /// <summary>Cached layers recorded again because their content changed.</summary>
    public long LayersRecorded { get; internal set; }

    /// <summary>Cached layer images composited.</summary>
    public long LayersComposited { get; internal set; }

    /// <summary>Pixels rasterised into layers and the frame.</summary>
    public long PixelsRasterized { get; internal set; }

    /// <summary>Pixels moved by scrolls instead of being drawn again.</summary>
    public long PixelsMoved { get; internal set; }

    /// <summary>Nodes inside scroll views left unwalked because they cannot reach the visible area.</summary>
    public long NodesCulled { get; internal set; }

    /// <summary>Time spent walking the tree and recording, rasterising, and copying to the host's surface.</summary>
    public TimeSpan RecordTime => TimeSpan.FromTicks(RecordTicks);

    public TimeSpan RasterTime => TimeSpan.FromTicks(RasterTicks);

    public TimeSpan PresentTime => TimeSpan.FromTicks(PresentTicks);

    internal long RecordTicks;
    internal long RasterTicks;
    internal long PresentTicks;

    public void Reset()
    {
        Frames = GraphicsDrawn = LayersRecorded = LayersComposited = PixelsRasterized = PixelsMoved = NodesCulled = 0;
        RecordTicks = RasterTicks = PresentTicks = 0;
    }
}

/// <summary>
/// Draws root canvases in sort order at the window's pixel size. Each root canvas and each node with
/// <see cref="Node.CacheAsLayer"/> keeps a raster layer that is redrawn only where its content changed; moving,
/// fading or scaling a cached node composites its layer. Large redraws are split into bands drawn in parallel.
/// </summary>
public sealed class SkiaRenderer : IRenderer, IDisposable
{
    internal static readonly SKSamplingOptions LayerSampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private const int KeepUnusedFrames = 120;

    private readonly PixelLayer _frame = new();
    private readonly List<NodeLayer> _layers = new();
    private List<DrawOp>? _frameOps;
    private int _width, _height;
    private float _scale;
    private IntPtr _lastTarget;
    private long _frameNo;

    public RenderStats Stats { get; } = new();

    /// <summary>Off: every frame is drawn in full, straight from the tree, leaving dirty flags alone (for comparison and debugging).</summary>
    public bool UseLayers { get; set; } = true;

    /// <summary>Worker bands for large redraws.</summary>
    public int BandCount { get; set; } = Math.Clamp(Environment.ProcessorCount, 1, 4);

    /// <summary>When the host draws into the same surface every frame and nothing else draws there, only changed pixels are copied.</summary>
    public bool AssumePersistentTarget { get; set; } = true;

    /// <summary>Pixels per design unit of the frame being drawn.</summary>
    internal float PixelScale => _scale;

    internal void CountGraphic() => Stats.GraphicsDrawn++;

    internal void CountCulled() => Stats.NodesCulled++;

    internal void CountComposite() => Stats.LayersComposited++;

    internal long FrameNumber => _frameNo;

    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        var rt = Runtime.Current;
        Stats.Frames++;
        _frameNo++;
        float s = rt.UiScale;
        if (pixelWidth != _width || pixelHeight != _height || s != _scale)
        {
            DropLayers();
            _width = pixelWidth;
            _height = pixelHeight;
            _scale = s;
            _frameOps = null;
        }
        if (!UseLayers)
        {
            RenderDirect(rt, canvas);
            return;
        }
        var window = new SKRectI(0, 0, pixelWidth, pixelHeight);
        var canvases = rt.Events.CanvasesInDrawOrder();
        var signature = Signature(canvases);
        bool fresh = _frame.EnsureBounds(window);
        SKRectI damage;
        if (!fresh && _frameOps != null && !canvases.Exists(c => c.Node.ContentDirty) && signature.SequenceEqual(_frameSignature))
        {
            // Nothing under any canvas changed and no canvas moved, faded or came or went.
            damage = SKRectI.Empty;
        }
        else
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            using var recorder = new SKPictureRecorder();
            var c = recorder.BeginRecording(SKRect.Create(pixelWidth, pixelHeight));
            var ops = new List<DrawOp>();
            var groups = new List<ScrollGroup>();
            var used = new HashSet<Node>();
            DrawBackdrop(rt, c);
            foreach (var rc in canvases)
            {
                var node = rc.Node;
                float alpha = InheritedAlpha(node);
                if (alpha <= 0f) continue;
                var matrix = BaseMatrix;
                if (node.Parent != null) matrix = matrix.PreConcat(ToSk(node.Parent.WorldMatrix));
                var cp = CanvasContent(node, matrix, alpha, window);
                used.Add(node);
                c.ResetMatrix();
                c.DrawPicture(cp.Picture);
                ops.AddRange(cp.Ops);
                groups.AddRange(cp.Groups);
            }
            foreach (var gone in _canvasPictures.Keys.Where(n => !used.Contains(n)).ToList())
            {
                _canvasPictures[gone].Picture.Dispose();
                _canvasPictures.Remove(gone);
            }
            using var picture = recorder.EndRecording();
            Shift? shift = null;
            damage = fresh ? window : Damage.Diff(_frameOps, ops, _frameGroups, groups, out shift);
            _frameOps = ops;
            _frameGroups = groups;
            _frameSignature = signature;
            Stats.RecordTicks += Elapsed(t0);
            Raster(_frame, picture, damage, shift);
            // Moved pixels reach the window too.
            if (shift is { } sh) damage = Damage.Union(damage, SKRectI.Intersect(sh.Area, window));
        }
        long tp = System.Diagnostics.Stopwatch.GetTimestamp();
        Present(canvas, damage);
        Stats.PresentTicks += Elapsed(tp);
        Sweep();
    }

    private sealed class CanvasPicture
    {
        public required SKPicture Picture;
        public required List<DrawOp> Ops;
        public required List<ScrollGroup> Groups;
        public SKMatrix Matrix;
        public float Alpha;
    }

    private readonly Dictionary<Node, CanvasPicture> _canvasPictures = new();

    /// <summary>A root canvas recorded in window pixels; an unchanged canvas keeps its recording and draws nothing new.</summary>
    private CanvasPicture CanvasContent(Node node, SKMatrix matrix, float alpha, SKRectI window)
    {
        if (_canvasPictures.TryGetValue(node, out var cp) && !node.ContentDirty && cp.Matrix == matrix && cp.Alpha == alpha)
        {
            // Layers it shows stay alive while it is shown.
            foreach (var op in cp.Ops) op.Layer?.MarkUsed(_frameNo);
            return cp;
        }
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(SKRect.Create(window.Width, window.Height));
        c.SetMatrix(matrix);
        var rec = new LayerRecorder(this);
        if (CacheRootCanvases && !node.CacheAsLayer) CompositeWindowLayer(c, node, alpha, rec);
        else rec.RecordCanvas(c, node, window, alpha);
        cp?.Picture.Dispose();
        cp = new CanvasPicture { Picture = recorder.EndRecording(), Ops = rec.Ops, Groups = rec.Groups, Matrix = matrix, Alpha = alpha };
        _canvasPictures[node] = cp;
        return cp;
    }

    private List<(Node, Matrix3x2, float)> _frameSignature = new();
    private List<ScrollGroup>? _frameGroups;

    private static List<(Node, Matrix3x2, float)> Signature(List<Canvas> canvases)
    {
        var list = new List<(Node, Matrix3x2, float)>(canvases.Count);
        foreach (var c in canvases)
        {
            var g = c.Node.GetComponent<CanvasGroup>();
            list.Add((c.Node, c.Node.WorldMatrix, InheritedAlpha(c.Node) * (g is { Enabled: true } ? g.Alpha : 1f)));
        }
        return list;
    }

    /// <summary>Keep each root canvas as a window-sized layer of its own (pays when a canvas with costly content sits under animated ones).</summary>
    public bool CacheRootCanvases { get; set; }

    private void CompositeWindowLayer(SKCanvas c, Node node, float alpha, LayerRecorder rec)
    {
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        c.Concat(ToSk(node.LocalMatrix));
        var px = EnsureWindowLayer(node, c.TotalMatrix);
        c.ResetMatrix();
        rec.CompositeAt(c, node, px, alpha);
    }

    private static long Elapsed(long since) => (long)((System.Diagnostics.Stopwatch.GetTimestamp() - since) * (TimeSpan.TicksPerSecond / (double)System.Diagnostics.Stopwatch.Frequency));

    private void Raster(PixelLayer layer, SKPicture picture, SKRectI damage, Shift? shift = null)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.PixelsRasterized += layer.Raster(picture, damage, BandCount, shift);
        if (shift is { } sh) Stats.PixelsMoved += (long)sh.Area.Width * sh.Area.Height;
        Stats.RasterTicks += Elapsed(t0);
    }

    private SKMatrix BaseMatrix => SKMatrix.CreateScale(_scale, _scale).PostConcat(SKMatrix.CreateTranslation(0, _height));

    private void Present(SKCanvas canvas, SKRectI damage)
    {
        var image = _frame.Image;
        bool sameTarget = AssumePersistentTarget && canvas.Handle == _lastTarget;
        _lastTarget = canvas.Handle;
        canvas.Save();
        canvas.ResetMatrix();
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        if (image == null)
        {
            canvas.Clear(SKColors.Transparent);
        }
        else if (sameTarget)
        {
            if (!damage.IsEmpty)
            {
                // A clipped plain copy takes Skia's fast path; a source rectangle would not.
                canvas.ClipRect(SKRect.Create(damage.Left, damage.Top, damage.Width, damage.Height));
                canvas.DrawImage(image, 0, 0, paint);
            }
        }
        else
        {
            canvas.DrawImage(image, 0, 0, paint);
        }
        canvas.Restore();
    }

    private NodeLayer StateOf(Node n, bool window)
    {
        var old = n.RenderCache;
        if (old != null && old.Window == window) return old;
        if (old != null)
        {
            old.Pixels.Dispose();
            _layers.Remove(old);
        }
        var nl = new NodeLayer { Node = n, Window = window };
        n.RenderCache = nl;
        _layers.Add(nl);
        return nl;
    }

    /// <summary>A root canvas drawn in window pixels; redrawn where it changed, or in full when the canvas itself moved.</summary>
    private PixelLayer EnsureWindowLayer(Node node, SKMatrix matrix)
    {
        var st = StateOf(node, true);
        st.LastUsed = _frameNo;
        if (!node.ContentDirty && st.Pixels.Image != null && st.Scale == _scale && st.Matrix == matrix) return st.Pixels;
        var window = new SKRectI(0, 0, _width, _height);
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(SKRect.Create(_width, _height));
        c.SetMatrix(matrix);
        var rec = new LayerRecorder(this);
        rec.RecordContent(c, node, window, 1f);
        using var picture = recorder.EndRecording();
        bool fresh = st.Pixels.EnsureBounds(window) || st.Scale != _scale || st.Matrix != matrix;
        var damage = fresh ? window : Damage.Diff(st.Ops, rec.Ops);
        st.Ops = rec.Ops;
        st.Scale = _scale;
        st.Matrix = matrix;
        node.ContentDirty = false;
        Stats.LayersRecorded++;
        Raster(st.Pixels, picture, damage);
        return st.Pixels;
    }

    /// <summary>A node kept as a layer in its own space at pixel scale; null when it is too large to keep.</summary>
    internal PixelLayer? EnsureNodeLayer(Node node)
    {
        var st = StateOf(node, false);
        st.LastUsed = _frameNo;
        if (!node.ContentDirty && st.Pixels.IsAllocated && st.Scale == _scale) return st.Pixels;
        if (st.TooBigSize == node.Rect.Size && st.Scale == _scale) return null;
        using var recorder = new SKPictureRecorder();
        var cull = new SKRect(-32768, -32768, 32768, 32768);
        var c = recorder.BeginRecording(cull);
        c.SetMatrix(SKMatrix.CreateScale(_scale, _scale));
        var rec = new LayerRecorder(this);
        rec.RecordContent(c, node, new SKRectI(-32768, -32768, 32768, 32768), 1f);
        using var picture = recorder.EndRecording();
        Stats.LayersRecorded++;
        var bounds = Damage.Bounds(rec.Ops);
        long area = (long)bounds.Width * bounds.Height;
        if (bounds.Width > 8192 || bounds.Height > 8192 || area > 3L * _width * _height)
        {
            // Too large to keep (a long list): drawn straight into its parent instead.
            st.TooBigSize = node.Rect.Size;
            st.Pixels.Dispose();
            st.Ops = null;
            return null;
        }
        st.TooBigSize = new Vector2(-1, -1);
        if (bounds.IsEmpty) bounds = new SKRectI(0, 0, 1, 1);
        st.Pixels.Opaque = rec.OpaqueFills.Exists(r => Covers(r, bounds));
        bool fresh = st.Pixels.EnsureBounds(bounds) || st.Scale != _scale;
        Shift? shift = null;
        var damage = fresh ? bounds : Damage.Diff(st.Ops, rec.Ops, st.Groups, rec.Groups, out shift);
        st.Ops = rec.Ops;
        st.Groups = rec.Groups;
        st.Scale = _scale;
        node.ContentDirty = false;
        if (fresh || !damage.IsEmpty || shift != null) Raster(st.Pixels, picture, damage, shift);
        return st.Pixels;
    }

    private static bool Covers(SKRect r, SKRectI b) =>
        r.Left <= b.Left + 1e-3f && r.Top <= b.Top + 1e-3f && r.Right >= b.Right - 1e-3f && r.Bottom >= b.Bottom - 1e-3f;

    private void Sweep()
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var l = _layers[i];
            if (!l.Node.IsDestroyed && Math.Max(l.LastUsed, l.Pixels.LastUsed) >= _frameNo - KeepUnusedFrames) continue;
            l.Pixels.Dispose();
            if (l.Node.RenderCache == l) l.Node.RenderCache = null;
            _layers.RemoveAt(i);
        }
    }

    private void DropLayers()
    {
        foreach (var cp in _canvasPictures.Values) cp.Picture.Dispose();
        _canvasPictures.Clear();
        foreach (var l in _layers)
        {
            l.Pixels.Dispose();
            if (l.Node.RenderCache == l) l.Node.RenderCache = null;
        }
        _layers.Clear();
    }

    /// <summary>Releases every layer and recording.</summary>
    public void Dispose()
    {
        DropLayers();
        _frame.Dispose();
        _frameOps = null;
        _frameGroups = null;
    }

    /// <summary>Layers currently kept.</summary>
    public int LayerCount => _layers.Count;

    /// <summary>Paints the sides of a window wider than the root area (they never change while the window keeps its size).</summary>
    private void DrawBackdrop(Runtime rt, SKCanvas c)
    {
        var root = rt.RootPixelRect;
        if (root.X <= 0.5f) return;
        c.ResetMatrix();
        var b = rt.Backdrop;
        using var paint = new SKPaint { Color = new SKColor(LayerRecorder.ToByte(b.R), LayerRecorder.ToByte(b.G), LayerRecorder.ToByte(b.B), LayerRecorder.ToByte(b.A)) };
        c.DrawRect(SKRect.Create(0, 0, root.X, _height), paint);
        c.DrawRect(SKRect.Create(root.X + root.Width, 0, _width - root.X - root.Width, _height), paint);
    }

    private void RenderDirect(Runtime rt, SKCanvas canvas)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.Clear(SKColors.Transparent);
        DrawBackdrop(rt, canvas);
        foreach (var rc in rt.Events.CanvasesInDrawOrder())
        {
            var node = rc.Node;
            float alpha = InheritedAlpha(node);
            var group = node.GetComponent<CanvasGroup>();
            if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0f) continue;
            canvas.SetMatrix(BaseMatrix);
            if (node.Parent != null) canvas.Concat(ToSk(node.Parent.WorldMatrix));
            canvas.Concat(ToSk(node.LocalMatrix));
            int save = alpha < 1f ? canvas.SaveLayer(new SKPaint { Color = SKColors.White.WithAlpha(LayerRecorder.ToByte(alpha)) }) : canvas.Save();
            new LayerRecorder(this, direct: true).RecordContent(canvas, node, new SKRectI(0, 0, _width, _height), 1f);
            canvas.RestoreToCount(save);
        }
        canvas.Restore();
    }

    /// <summary>The alpha of the canvas groups above a node.</summary>
    private static float InheritedAlpha(Node n)
    {
        float a = 1f;
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    internal static SKRect ToYDown(Rect r) => new(r.XMin, -r.YMax, r.XMax, -r.YMin);

    /// <summary>A Y-up node matrix (row vectors) as the matching Skia matrix in Y-down space.</summary>
    internal static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, -m.M21, m.M31, -m.M12, m.M22, -m.M32, 0, 0, 1);
}
