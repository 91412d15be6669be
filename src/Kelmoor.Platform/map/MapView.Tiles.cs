using Mapsui;
using Mapsui.Layers;
using SkiaSharp;

namespace Kelmoor.Platform;

// Tiles from the tile layer, decoded off the main thread at the size they are drawn and kept while recently used.
public sealed partial class MapView
{
    private const long DecodedBudgetBytes = 96L << 20;

    private readonly Dictionary<MRaster, Decoded> _decoded = new(ReferenceEqualityComparer.Instance);
    private long _decodedBytes;
    private long _useTick;

    private double _lastTileZoom = double.NaN;

    private sealed class Decoded
    {
        public SKImage? Image;

        /// <summary>The picture scaled to the size it has at the current zoom, so a pan copies it without filtering.</summary>
        public SKImage? Scaled;
        public long ScaledBytes;

        /// <summary>The side a copy is being made at on a worker (0: none), or waits to be started at.</summary>
        public int ScalingTo;
        public bool Queued;

        /// <summary>Released while a worker still read it: the worker's end lets it go.</summary>
        public bool Released;
        public bool Pending;
        public long LastUse;
        public long Bytes;
    }

    /// <summary>Tiles drawn in the last picture, and tiles still being decoded then.</summary>
    public (int Drawn, int Pending) LastTiles { get; private set; }

    private void DrawTiles(SKCanvas canvas)
    {
        if (_layer == null) return;
        double res = Resolution;
        float d = Density;
        double halfW = _pixelW / 2.0 / d * res, halfH = _pixelH / 2.0 / d * res;
        var extent = new MRect(_centreX - halfW, _centreY - halfH, _centreX + halfW, _centreY + halfH);
        List<RasterFeature> tiles;
        try
        {
            // Coarser levels first: where a fine tile is still missing, the coarser one under it shows.
            tiles = _layer.GetFeatures(extent, res).OfType<RasterFeature>().Where(f => f.Raster != null).OrderByDescending(f => f.Extent?.Width ?? 0).ToList();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            Log.Warning("Map tiles not read: " + e.Message);
            return;
        }
        int drawn = 0, pending = 0;
        long tick = ++_useTick;
        // While the zoom moves every frame, scaling on the fly beats making copies that the next frame throws away.
        bool steady = _zoom == _lastTileZoom;
        if (!steady) ClearCopyQueue();
        int targetPixels = (int)Math.Clamp(Math.Round(256 * d), 64, 1024);
        // Scaling on the fly happens only for the few frames of a zoom change; the filtered copies follow.
        var sampling = new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None);
        // Tiles are opaque: copying them beats blending them.
        using var copy = new SKPaint { BlendMode = SKBlendMode.Src };
        var ready = new List<(MRaster Raster, Decoded Entry)>();
        foreach (var f in tiles)
        {
            var raster = f.Raster!;
            if (!_decoded.TryGetValue(raster, out var entry))
            {
                entry = new Decoded { Pending = true, LastUse = tick };
                _decoded[raster] = entry;
                Decode(raster, entry, targetPixels);
            }
            entry.LastUse = tick;
            if (entry.Image != null) ready.Add((raster, entry));
            else if (entry.Pending) pending++;
        }
        foreach (var (raster, entry) in ready)
        {
            var e = raster.Extent;
            if (Covered(e, extent, ready)) continue;
            float x0 = (float)(_pixelW / 2.0 + (e.MinX - _centreX) / res * d);
            float x1 = (float)(_pixelW / 2.0 + (e.MaxX - _centreX) / res * d);
            float y0 = (float)(_pixelH / 2.0 - (e.MaxY - _centreY) / res * d);
            float y1 = (float)(_pixelH / 2.0 - (e.MinY - _centreY) / res * d);
            // Whole pixels, so neighbouring tiles meet without a hairline between them.
            var dst = new SKRect(MathF.Floor(x0), MathF.Floor(y0), MathF.Ceiling(x1), MathF.Ceiling(y1));
            if (dst.Right <= 0 || dst.Bottom <= 0 || dst.Left >= _pixelW || dst.Top >= _pixelH) continue;
            // The same for every tile of a level at this zoom, however the tile lies on the pixel grid.
            int side = (int)Math.Ceiling(Math.Round(e.Width / res * d, 3));
            var image = entry.Image!;
            if (side > 0 && image.Width == side) canvas.DrawImage(image, dst.Left, dst.Top, copy);
            else if (entry.Scaled is { } scaled && scaled.Width == side) canvas.DrawImage(scaled, dst.Left, dst.Top, copy);
            else
            {
                // The filtered copy at this size is made on a worker once the map stands still, and shows in a later picture.
                if (steady && side <= 1024 && entry.ScalingTo != side && !entry.Queued) QueueCopy(entry, side);
                // Drawn while the zoom moved: once it stands still, a picture at rest lists the copies to make.
                else if (!steady && side <= 1024) _settleWanted = true;
                canvas.DrawImage(image, dst, sampling, copy);
            }
            drawn++;
        }
        _lastTileZoom = _zoom;
        LastTiles = (drawn, pending);
        Evict(tick);
    }

    private void Decode(MRaster raster, Decoded entry, int size)
    {
        var data = raster.Data;
        var rt = Runtime.TryCurrent;
        Task.Run(() =>
        {
            SKImage? image = null;
            try
            {
                using var codec = SKCodec.Create(new SKMemoryStream(data));
                if (codec != null)
                {
                    // The surface's own pixel layout, so drawing a tile is a plain copy, not a conversion.
                    var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                    using var bitmap = new SKBitmap(info);
                    if (codec.GetPixels(info, bitmap.GetPixels()) is SKCodecResult.Success or SKCodecResult.IncompleteInput)
                    {
                        if (bitmap.Width == size && bitmap.Height == size) image = SKImage.FromBitmap(bitmap);
                        else
                        {
                            using var scaled = bitmap.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                            image = scaled == null ? null : SKImage.FromBitmap(scaled);
                        }
                    }
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                image = null;
            }
            finally
            {
                // Whatever the decoder did, the tile stops being pending, so a wait for the map does not wait for ever.
                rt?.Context.Post(_ =>
                {
                    entry.Pending = false;
                    if (_destroyed)
                    {
                        image?.Dispose();
                        return;
                    }
                    // A broken tile shows the background; it is not decoded again.
                    entry.Image = image;
                    entry.Bytes = image == null ? 0 : (long)image.Width * image.Height * 4;
                    _decodedBytes += entry.Bytes;
                    Invalidate();
                }, null);
            }
        }).Forget("a map tile's decoding");
    }

    // A coarse tile whose visible part finer tiles fill entirely need not be drawn under them.
    private static bool Covered(MRect tile, MRect view, List<(MRaster Raster, Decoded Entry)> ready)
    {
        var visible = Intersection(tile, view);
        if (visible == null) return true;
        double need = visible.Width * visible.Height, have = 0;
        foreach (var (other, _) in ready)
        {
            var o = other.Extent;
            if (o.Width >= tile.Width * 0.999) continue;
            var part = Intersection(o, visible);
            if (part != null) have += part.Width * part.Height;
        }
        return have >= need * 0.9999;
    }

    private static MRect? Intersection(MRect a, MRect b)
    {
        double minX = Math.Max(a.MinX, b.MinX), minY = Math.Max(a.MinY, b.MinY), maxX = Math.Min(a.MaxX, b.MaxX), maxY = Math.Min(a.MaxY, b.MaxY);
        return maxX > minX && maxY > minY ? new MRect(minX, minY, maxX, maxY) : null;
    }

    private readonly Queue<(Decoded Entry, int Side)> _copyQueue = new();
    private int _copiesInFlight;
    private bool _copiesArrived;
    private bool _settleWanted;

    // No copies while a finger or the wheel moves the map, so a gesture's frames only draw; a pause this long ends it.
    private const double GestureQuietSeconds = 0.25;
    private double _gestureUntil = double.NegativeInfinity;

    /// <summary>Filtered tile copies made so far (on workers).</summary>
    internal int CopiesMade { get; private set; }

    /// <summary>Filtered tile copies being made on workers now.</summary>
    internal int CopiesInFlight => _copiesInFlight;

    /// <summary>Filtered tile copies waiting to be started or being made on workers.</summary>
    internal int CopiesPending => _copyQueue.Count + _copiesInFlight;

    /// <summary>Notes that the visitor moves the map now (a drag, the wheel): filtered copies wait until the map stands still.</summary>
    internal void NoteGesture() => _gestureUntil = Time.UnscaledTime + GestureQuietSeconds;

    private void QueueCopy(Decoded entry, int side)
    {
        entry.Queued = true;
        _copyQueue.Enqueue((entry, side));
    }

    private void ClearCopyQueue()
    {
        foreach (var (entry, _) in _copyQueue) entry.Queued = false;
        _copyQueue.Clear();
    }

    // Once a frame: starts at most one filtered copy on a worker, never during a gesture; when the last one is in, one picture shows them all.
    private void StepCopies()
    {
        if (_copyQueue.Count > 0 || _settleWanted)
        {
            double quiet = _gestureUntil - Time.UnscaledTime;
            if (quiet > 0)
            {
                Runtime.Current.WakeWithin(quiet);
                return;
            }
            if (_settleWanted && _copyQueue.Count == 0)
            {
                _settleWanted = false;
                Invalidate();
                return;
            }
            var (entry, side) = _copyQueue.Dequeue();
            entry.Queued = false;
            if (entry.Image != null && !entry.Released && entry.Scaled?.Width != side) StartCopy(entry, side);
            // The next one starts in the next frame: ask an idle host for it.
            if (_copyQueue.Count > 0) Runtime.Current.WakeWithin(1 / 60.0);
        }
        if (_copiesArrived && CopiesPending == 0)
        {
            _copiesArrived = false;
            Invalidate();
        }
    }

    private void StartCopy(Decoded entry, int side)
    {
        entry.ScalingTo = side;
        _copiesInFlight++;
        var image = entry.Image!;
        var rt = Runtime.TryCurrent;
        Task.Run(() =>
        {
            SKImage? scaled = null;
            try
            {
                using var surface = SKSurface.Create(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Opaque));
                if (surface != null)
                {
                    surface.Canvas.DrawImage(image, new SKRect(0, 0, side, side), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                    scaled = surface.Snapshot();
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                scaled = null;
            }
            void Arrive()
            {
                _copiesInFlight--;
                bool wanted = entry.ScalingTo == side;
                entry.ScalingTo = 0;
                if (entry.Released)
                {
                    // Evicted or destroyed while the worker read it.
                    image.Dispose();
                    scaled?.Dispose();
                    return;
                }
                if (!wanted || scaled == null || _destroyed)
                {
                    scaled?.Dispose();
                    return;
                }
                entry.Scaled?.Dispose();
                _decodedBytes -= entry.ScaledBytes;
                entry.Scaled = scaled;
                CopiesMade++;
                entry.ScaledBytes = (long)side * side * 4;
                _decodedBytes += entry.ScaledBytes;
                _copiesArrived = true;
                // The picture that shows them is drawn in the next frame, once the last is in.
                Runtime.Current.RequestWake();
            }
            if (rt != null) rt.Context.Post(_ => Arrive(), null);
            else scaled?.Dispose();
        }).Forget("a map tile's sharp copy");
    }

    // A tile whose picture a worker still reads is let go when the worker is done.
    private static void Release(Decoded entry)
    {
        entry.Released = true;
        entry.Queued = false;
        if (entry.ScalingTo == 0) entry.Image?.Dispose();
        entry.Scaled?.Dispose();
    }

    // Least recently drawn tiles go first once the decoded pictures pass the budget.
    private void Evict(long tick)
    {
        if (_decodedBytes <= DecodedBudgetBytes) return;
        foreach (var (raster, entry) in _decoded.Where(p => !p.Value.Pending && p.Value.LastUse < tick).OrderBy(p => p.Value.LastUse).ToList())
        {
            if (_decodedBytes <= DecodedBudgetBytes * 3 / 4) break;
            _decoded.Remove(raster);
            _decodedBytes -= entry.Bytes + entry.ScaledBytes;
            Release(entry);
        }
    }

    private void ReleaseTiles()
    {
        foreach (var entry in _decoded.Values) Release(entry);
        ClearCopyQueue();
        _decoded.Clear();
        _decodedBytes = 0;
    }
}
