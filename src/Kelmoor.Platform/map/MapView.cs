using System.Globalization;
using BruTile;
using BruTile.Predefined;
using BruTile.Web;
using Mapsui;
using Mapsui.Projections;
using Mapsui.Tiling.Layers;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// A tiled map with markers (Mapsui's tile layer and fetcher over an XYZ tile server, tiles cached on disk), drawn into a <see cref="Texture"/> that
/// an image element shows. It draws only when the view, the tiles or the markers changed; an unchanged map costs nothing.
/// </summary>
/// <remarks>Positions are (longitude, latitude) in degrees; zoom is the tile-server zoom level, fractional in between levels.</remarks>
public sealed partial class MapView : Component
{
    /// <summary>Metres per pixel at zoom 0 on the 256-pixel Web Mercator grid.</summary>
    public const double ZeroZoomResolution = 156543.03392804097;

    private readonly List<MapMarker> _markers = new();
    private Map? _map;
    private TileLayer? _layer;
    private readonly Frame?[] _frames = new Frame?[2];
    private int _frameIndex;
    private RawImage? _image;
    private MapTouchForwarder? _forwarder;
    private double _centreX, _centreY;
    private double _zoom = 15;
    private bool _dirty = true;
    private bool _fetchDue = true;
    private int _pixelW, _pixelH;
    private volatile bool _destroyed;

    /// <summary>XYZ address template with {z}, {x} and {y}; empty draws the background and markers only.</summary>
    public string TileUrl { get; init; } = "";

    /// <summary>Always drawn in the bottom-right corner of the map.</summary>
    public string Attribution { get; init; } = "";

    public int MinZoom { get; init; } = 13;

    public int MaxZoom { get; init; } = 19;

    /// <summary>Folder of the disk tile cache; none keeps tiles in memory only.</summary>
    public string? TileCacheFolder { get; init; }

    /// <summary>The most bytes of tiles the disk cache keeps; the tiles used longest ago go first.</summary>
    public long TileCacheMaxBytes { get; init; } = long.MaxValue;

    /// <summary>Fetches the tiles with a back-off per failed tile; none when there is no tile address.</summary>
    public TileFetcher? Tiles { get; private set; }

    /// <summary>Drawn quietly in a corner while the tiles cannot be had ("Map pictures are not available").</summary>
    public string UnavailableNote { get; init; } = "";

    /// <summary>Shown where a tile is missing.</summary>
    public Color Background { get; init; } = new(0.953f, 0.937f, 0.902f, 1f);

    /// <summary>Size factor every new marker starts with.</summary>
    public float DefaultMarkerScale { get; init; } = 1f;

    /// <summary>Height of a full-size pin in design units.</summary>
    public float PinHeight { get; init; } = 132f;

    /// <summary>Whether the visitor's pan and zoom gestures act on the map.</summary>
    public bool UserControl { get; set; } = true;

    /// <summary>The picture of the map; the attached image element shows it.</summary>
    public Texture Texture { get; } = new();

    /// <summary>Frames drawn since the view was made.</summary>
    public int Redraws { get; private set; }

    public IReadOnlyList<MapMarker> Markers => _markers;

    /// <summary>The image element this map draws into, once attached.</summary>
    public RawImage? Image => _image;

    /// <summary>The map centre as (longitude, latitude).</summary>
    public (double Longitude, double Latitude) Position
    {
        get
        {
            var (lon, lat) = SphericalMercator.ToLonLat(_centreX, _centreY);
            return (lon, lat);
        }
        set
        {
            var (x, y) = SphericalMercator.FromLonLat(value.Longitude, value.Latitude);
            SetCentre(x, y);
        }
    }

    /// <summary>Fractional zoom, held between <see cref="MinZoom"/> and <see cref="MaxZoom"/>.</summary>
    public double Zoom
    {
        get => _zoom;
        set
        {
            var z = Math.Clamp(double.IsFinite(value) ? value : _zoom, MinZoom, MaxZoom);
            if (z == _zoom) return;
            _zoom = z;
            ViewChanged();
        }
    }

    /// <summary>Pixels of the drawn map per logical map pixel: the screen's density, so the map reads the same at every window size.</summary>
    public float Density => Math.Max(0.25f, Runtime.Current.UiScale * 2f);

    /// <summary>Pixel size of the map picture (the attached image element's size on screen).</summary>
    public (int Width, int Height) PixelSize => (_pixelW, _pixelH);

    protected internal override void Awake()
    {
        (_centreX, _centreY) = SphericalMercator.FromLonLat(0, 0);
        if (string.IsNullOrWhiteSpace(TileUrl)) return;
        _map = new Map();
        var schema = new GlobalSphericalMercator(YAxis.OSM, 0, MaxZoom, "tiles");
        var cache = TileCacheFolder == null ? null : new TileFileCache(TileCacheFolder, TileCacheMaxBytes);
        var source = new HttpTileSource(schema, TileUrl, null, null, "tiles", cache, new BruTile.Attribution(Attribution, ""), null);
        Tiles = new TileFetcher(TileUrl, cache);
        Tiles.AvailabilityChanged += () => Runtime.TryCurrent?.Context.Post(_ =>
        {
            if (!_destroyed) Invalidate();
        }, null);
        _layer = new TileLayer(source, fetchTileAsFeature: Tiles.FetchAsync);
        _layer.DataChanged += (_, _) =>
        {
            if (_destroyed) return;
            var rt = Runtime.TryCurrent;
            rt?.Context.Post(_ =>
            {
                if (!_destroyed) Invalidate();
            }, null);
        };
        _map.Layers.Add(_layer);
        var work = Runtime.Current.Work;
        _watches = [
            work.Watch(() => _layer is { Busy: true } ? "map tiles are being fetched" : null),
            work.Watch(() => _decoded.Values.Any(e => e.Pending) ? "map tiles are being decoded" : null, inWallTime: false),
            work.Watch(() => Tiles is { Unavailable: true } && !UnavailableNoteShown && LastTiles.Drawn == 0 ? "the map's note waits for the view to rest" : null,
                inWallTime: false),
        ];
    }

    private IDisposable[] _watches = [];

    /// <summary>Creates a marker at a position: the icon, or the default pin when none, with a label (may be empty).</summary>
    public MapMarker CreateMarker(double longitude, double latitude, Texture? icon = null, string label = "")
    {
        var m = new MapMarker(this, longitude, latitude, icon, label, DefaultMarkerScale);
        _markers.Add(m);
        Invalidate();
        return m;
    }

    public void RemoveMarker(MapMarker marker)
    {
        if (_markers.Remove(marker)) Invalidate();
    }

    /// <summary>The centre of the points and the largest whole zoom at which all of them fit the map, without inset.</summary>
    /// <remarks>No points: the current centre and zoom (rounded down). One point: that point at the largest zoom.</remarks>
    public ((double Longitude, double Latitude) Centre, int Zoom) CentreAndZoomFor(IReadOnlyCollection<(double Longitude, double Latitude)> points) =>
        CentreAndZoomFor(points, default);

    /// <summary>As <see cref="CentreAndZoomFor(IReadOnlyCollection{ValueTuple{double, double}})"/>, fitting the points into the part
    /// of the map that <paramref name="clear"/> (in map pixels from each edge) leaves free; the centre returned is still that of
    /// the points (see <see cref="CentreShownAt"/>).</summary>
    public ((double Longitude, double Latitude) Centre, int Zoom) CentreAndZoomFor(IReadOnlyCollection<(double Longitude, double Latitude)> points, MapInsets clear)
    {
        if (points.Count == 0) return (Position, (int)Math.Floor(_zoom));
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var (lon, lat) in points)
        {
            var (x, y) = SphericalMercator.FromLonLat(lon, lat);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        var centre = SphericalMercator.ToLonLat((minX + maxX) / 2, (minY + maxY) / 2);
        var (w, h) = FreeLogicalSize(clear);
        double zx = maxX - minX <= 0 ? double.PositiveInfinity : Math.Log2(w * ZeroZoomResolution / (maxX - minX));
        double zy = maxY - minY <= 0 ? double.PositiveInfinity : Math.Log2(h * ZeroZoomResolution / (maxY - minY));
        double fit = Math.Min(zx, zy);
        int zoom = double.IsPositiveInfinity(fit) ? MaxZoom : (int)Math.Clamp(Math.Floor(fit), MinZoom, MaxZoom);
        return ((centre.lon, centre.lat), zoom);
    }

    /// <summary>The map centre that shows <paramref name="point"/> in the middle of the part of the map that <paramref name="clear"/>
    /// leaves free, at a zoom.</summary>
    public (double Longitude, double Latitude) CentreShownAt((double Longitude, double Latitude) point, double zoom, MapInsets clear)
    {
        var (x, y) = SphericalMercator.FromLonLat(point.Longitude, point.Latitude);
        double res = ZeroZoomResolution / Math.Pow(2, Math.Clamp(zoom, MinZoom, MaxZoom)) / Density;
        // The free part's middle lies off the picture's middle by half the difference of the opposite insets (map pixels, Y down).
        double dx = (clear.Right - clear.Left) / 2.0, dy = (clear.Bottom - clear.Top) / 2.0;
        var (lon, lat) = SphericalMercator.ToLonLat(x + dx * res, y - dy * res);
        return (lon, lat);
    }

    // The free part in logical pixels, never under a tenth of the picture (insets larger than the map).
    private (double W, double H) FreeLogicalSize(MapInsets clear)
    {
        var (pw, ph) = MeasurePixels();
        double w = Math.Max(pw * 0.1, pw - clear.Left - clear.Right), h = Math.Max(ph * 0.1, ph - clear.Top - clear.Bottom);
        return (w / Density, h / Density);
    }

    /// <summary>Shows the map in the image element and passes the element's touches to the map.</summary>
    public void AttachTo(RawImage image)
    {
        if (_image == image) return;
        Detach();
        _image = image;
        image.Texture = Texture;
        _forwarder = image.Node.GetComponent<MapTouchForwarder>() ?? image.Node.AddComponent<MapTouchForwarder>();
        _forwarder.Map = this;
        Invalidate();
    }

    private void Detach()
    {
        if (_image != null && !_image.IsDestroyed && _image.Texture == Texture) _image.Texture = null;
        if (_forwarder != null && !_forwarder.IsDestroyed)
        {
            _forwarder.Map = null;
            _forwarder.Destroy();
        }
        _forwarder = null;
        _image = null;
    }

    /// <summary>Marks the picture as needing a redraw (the host draws the next frame).</summary>
    public void Invalidate()
    {
        _dirty = true;
        Runtime.TryCurrent?.RequestRender();
    }

    internal void SetCentre(double x, double y)
    {
        if (!double.IsFinite(x) || !double.IsFinite(y)) return;
        _placed = true;
        const double edge = 20037508.342789244;
        x = Math.Clamp(x, -edge, edge);
        y = Math.Clamp(y, -edge, edge);
        if (x == _centreX && y == _centreY) return;
        _centreX = x;
        _centreY = y;
        ViewChanged();
    }

    private void ViewChanged()
    {
        _viewChangedAt = Runtime.TryCurrent?.Clock.UnscaledTime ?? 0;
        _fetchDue = true;
        Invalidate();
    }

    internal double Resolution => ZeroZoomResolution / Math.Pow(2, _zoom);

    internal (double X, double Y) Centre => (_centreX, _centreY);

    private (double W, double H) LogicalSize()
    {
        var (pw, ph) = MeasurePixels();
        return (pw / Density, ph / Density);
    }

    private (int W, int H) MeasurePixels()
    {
        if (_image == null || _image.IsDestroyed) return (Math.Max(1, _pixelW), Math.Max(1, _pixelH));
        var size = _image.Node.Size * Runtime.Current.UiScale;
        return (Math.Max(1, (int)Math.Round(size.X)), Math.Max(1, (int)Math.Round(size.Y)));
    }

    private Viewport CurrentViewport()
    {
        var (w, h) = LogicalSize();
        return new Viewport(_centreX, _centreY, Resolution, 0, w, h);
    }

    protected internal override void LateUpdate()
    {
        if (_image == null || _image.IsDestroyed) return;
        var (pw, ph) = MeasurePixels();
        if (pw != _pixelW || ph != _pixelH)
        {
            _pixelW = pw;
            _pixelH = ph;
            ReleaseFrames();
            _fetchDue = true;
            _dirty = true;
        }
        if (_fetchDue && _map != null && _placed && !Flying())
        {
            _fetchDue = false;
            _map.RefreshData(CurrentViewport());
        }
        UpdateUnavailableNote();
        StepCopies();
        if (_dirty && _image.IsActiveAndEnabled) Draw();
    }

    // Until a caller says where to look, the view rests on (0, 0): nothing there is worth fetching.
    private bool _placed;
    private (double X, double Y) _fetchedFrom = (double.NaN, double.NaN);

    // A view that jumps more than its own width in a frame is passing over places on its way to another: their tiles
    // would come too late to be seen, so the fetch waits until it slows down.
    private bool Flying()
    {
        var (w, h) = LogicalSize();
        double span = Math.Max(w, h) * Resolution;
        var (lastX, lastY) = _fetchedFrom;
        _fetchedFrom = (_centreX, _centreY);
        return !double.IsNaN(lastX) && Math.Abs(_centreX - lastX) + Math.Abs(_centreY - lastY) > span;
    }

    private double _viewChangedAt;
    private bool _noteTold;

    /// <summary>Whether the note that the map pictures are not available is on the map.</summary>
    public bool UnavailableNoteShown { get; private set; }

    // Only once the view has rested with no tile drawn: a map flying in over places the server has no tiles for is not
    // a map without pictures.
    private void UpdateUnavailableNote()
    {
        bool show = Tiles is { Unavailable: true } && LastTiles.Drawn == 0 && Runtime.Current.Clock.UnscaledTime - _viewChangedAt >= 1.0;
        if (show == UnavailableNoteShown) return;
        UnavailableNoteShown = show;
        if (show && !_noteTold)
        {
            _noteTold = true;
            Log.Warning($"Map pictures are not available: {TileFetcher.UnavailableAfter} tiles failed in a row, none came (last: {Tiles!.LastProblem}).");
        }
        Invalidate();
    }

    /// <summary>Milliseconds the last map picture took to draw (tiles, markers and the copy into the texture).</summary>
    public double LastDrawMilliseconds { get; private set; }

    private void Draw()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _dirty = false;
        // Two pictures in turn: the texture shows one while the next is drawn into the other, so nothing is copied.
        _frameIndex ^= 1;
        var frame = _frames[_frameIndex] ??= Frame.Create(_pixelW, _pixelH);
        if (frame == null) return;
        // Recorded here, rasterised in horizontal bands on workers: a large map is many pixels for one core.
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(SKRect.Create(_pixelW, _pixelH));
        DrawTiles(canvas);
        DrawMarkers(canvas);
        DrawAttribution(canvas);
        if (UnavailableNoteShown) DrawUnavailableNote(canvas);
        using var picture = recorder.EndRecording();
        frame.Raster(picture, Background.ToSK());
        Texture.SetImage(frame.Image);
        Redraws++;
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void ReleaseFrames()
    {
        for (int i = 0; i < _frames.Length; i++)
        {
            _frames[i]?.Dispose();
            _frames[i] = null;
        }
    }

    /// <summary>A pinned pixel buffer with a surface to draw into it and an image that shows it as it is.</summary>
    private sealed class Frame : IDisposable
    {
        private System.Runtime.InteropServices.GCHandle _pin;

        private Frame(byte[] pixels, SKSurface surface, SKImage image, System.Runtime.InteropServices.GCHandle pin)
        {
            Pixels = pixels;
            Surface = surface;
            Image = image;
            _pin = pin;
        }

        public byte[] Pixels { get; }

        public SKSurface Surface { get; }

        public SKImage Image { get; }

        private int Width => Image.Width;

        private int Height => Image.Height;

        /// <summary>Clears to <paramref name="background"/> and draws the picture, in bands on workers when the frame is large.</summary>
        public void Raster(SKPicture picture, SKColor background)
        {
            int w = Width, h = Height;
            int bands = (long)w * h < 300_000 ? 1 : Math.Clamp(Environment.ProcessorCount, 1, 4);
            var ptr = _pin.AddrOfPinnedObject();
            void Band(int i)
            {
                int y0 = h * i / bands, y1 = h * (i + 1) / bands;
                if (y1 <= y0) return;
                using var surface = SKSurface.Create(new SKImageInfo(w, y1 - y0, SKColorType.Rgba8888, SKAlphaType.Premul), ptr + y0 * w * 4, w * 4);
                if (surface == null) return;
                var c = surface.Canvas;
                c.Clear(background);
                c.Translate(0, -y0);
                c.DrawPicture(picture);
                c.Flush();
            }
            if (bands == 1) Band(0);
            else Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = bands }, Band);
        }

        public static Frame? Create(int w, int h)
        {
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            var pixels = GC.AllocateArray<byte>(w * h * 4, pinned: true);
            var pin = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            var ptr = pin.AddrOfPinnedObject();
            var surface = SKSurface.Create(info, ptr, w * 4);
            var image = SKImage.FromPixels(info, ptr, w * 4);
            if (surface == null || image == null)
            {
                surface?.Dispose();
                image?.Dispose();
                pin.Free();
                return null;
            }
            return new Frame(pixels, surface, image, pin);
        }

        // The image is not disposed: a layer drawn a moment ago may still hold it; the pinned buffer lives as long as the array.
        public void Dispose()
        {
            Surface.Dispose();
            if (_pin.IsAllocated) _pin.Free();
        }
    }

    /// <summary>Map pixel (origin top left) of a position.</summary>
    public (float X, float Y) ToPixel(double longitude, double latitude)
    {
        var (x, y) = SphericalMercator.FromLonLat(longitude, latitude);
        double res = Resolution;
        float d = Density;
        return ((float)(_pixelW / 2.0 + (x - _centreX) / res * d), (float)(_pixelH / 2.0 - (y - _centreY) / res * d));
    }

    /// <summary>The position at a map pixel (origin top left).</summary>
    public (double Longitude, double Latitude) FromPixel(float px, float py)
    {
        var (x, y) = MercatorAt(px, py);
        var (lon, lat) = SphericalMercator.ToLonLat(x, y);
        return (lon, lat);
    }

    internal (double X, double Y) MercatorAt(float px, float py)
    {
        double res = Resolution;
        float d = Density;
        return (_centreX + (px - _pixelW / 2.0) / d * res, _centreY - (py - _pixelH / 2.0) / d * res);
    }

    /// <summary>Zooms by a step, keeping the position under the map pixel where it is.</summary>
    internal void ZoomAbout(double step, float px, float py)
    {
        NoteGesture();
        var (wx, wy) = MercatorAt(px, py);
        double before = _zoom;
        Zoom = _zoom + step;
        if (_zoom == before) return;
        double res = Resolution;
        float d = Density;
        SetCentre(wx - (px - _pixelW / 2.0) / d * res, wy + (py - _pixelH / 2.0) / d * res);
    }

    /// <summary>Moves the map with a finger by a pixel step (Y down).</summary>
    internal void PanPixels(float dx, float dy)
    {
        NoteGesture();
        double res = Resolution / Density;
        SetCentre(_centreX - dx * res, _centreY + dy * res);
    }

    protected internal override void OnDestroy()
    {
        _destroyed = true;
        foreach (var w in _watches) w.Dispose();
        Detach();
        try
        {
            _map?.AbortFetch();
            _map?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("Map shut-down: " + e.Message);
        }
        _map = null;
        ReleaseFrames();
        ReleaseTiles();
        Texture.Dispose();
    }

    private static string Invariant(double v) => v.ToString("0.#####", CultureInfo.InvariantCulture);

    public override string ToString() => $"MapView centre ({Invariant(Position.Longitude)}, {Invariant(Position.Latitude)}) zoom {Invariant(_zoom)}";
}

/// <summary>Map pixels kept free at each edge of a map picture (a card over its bottom, say).</summary>
public readonly record struct MapInsets(float Left, float Top, float Right, float Bottom);
