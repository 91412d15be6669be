using System.Runtime.InteropServices;
using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>Draws panorama views on the GPU; a window host registers one. Without it, views draw themselves on the CPU.</summary>
public interface IPanoramaRenderer
{
    /// <summary>True when the renderer puts this view on screen itself, under the app's picture.</summary>
    bool Draws(PanoramaView view);

    /// <summary>True while it draws a panorama picture beneath the app.</summary>
    bool ShowsPicture { get; }
}

/// <summary>The dark ground behind a panorama while it has no picture yet; it steps aside for the GPU's picture beneath.</summary>
public sealed class PanoramaBackdrop : Graphic
{
    public PanoramaBackdrop()
    {
        Color = Color.FromHex("#101412");
        RaycastTarget = false;
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        if (Runtime.Current.Get<IPanoramaRenderer>()?.ShowsPicture == true) return;
        using var paint = new SKPaint { Color = Color.ToSK(alpha) };
        canvas.DrawRect(rect, paint);
    }
}

/// <summary>
/// Looks around inside an equirectangular picture or video mapped onto a sphere: a camera at its centre with a
/// rotation (as a phone's: +Z forward, +Y up, +X right; positive pitch looks down) and a vertical field of view.
/// A window host draws it on the GPU beneath the app's picture; elsewhere (headless, flows, screenshots) the same
/// view is rendered here with Skia.
/// </summary>
public sealed class PanoramaView : Graphic, IFieldOfView
{
    private sealed class ShownViews
    {
        public readonly List<PanoramaView> Views = new();
    }

    // Per app: each app composites its own views.
    private static List<PanoramaView> Shown => AppScope.Current.Get<ShownViews>().Views;
    private Texture? _texture;
    private bool _subscribed;
    private Quaternion _rotation = Quaternion.Identity;
    private float _fieldOfView = 70f;
    // The picture's pixels: the image's own when it is a raster image (no copy), else a copy.
    private nint _source;
    private byte[]? _copy;
    private GCHandle _copyPin;
    private int _sourceW, _sourceH, _sourceVersion = -1;
    private SKImage? _sourceImage;
    private SKBitmap? _view;

    /// <summary>The equirectangular picture (2:1), or the texture a video player fills.</summary>
    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            Unsubscribe();
            _texture = value;
            _sourceVersion = -1;
            _sourceImage = null;
            _source = 0;
            if (IsActiveAndEnabled) Subscribe();
            SetVerticesDirty();
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation == value) return;
            _rotation = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Vertical field of view in degrees (20..120).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            value = Math.Clamp(value, 20f, 120f);
            if (_fieldOfView == value) return;
            _fieldOfView = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sets the rotation from pitch (down positive) and yaw (right positive) in degrees, roll 0.</summary>
    public void SetAngles(float pitchDegrees, float yawDegrees) =>
        Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0);

    /// <summary>The views being shown, newest last (the GPU layer draws the newest).</summary>
    public static IReadOnlyList<PanoramaView> Active => Shown;

    /// <summary>The view's area in window pixels (origin top left).</summary>
    public SKRectI PixelRect
    {
        get
        {
            var rt = Runtime.Current;
            float s = rt.UiScale;
            var r = Node.WorldRect;
            int h = rt.DisplayState.Height;
            return new SKRectI((int)MathF.Round(r.XMin * s), (int)MathF.Round(h - r.YMax * s), (int)MathF.Round(r.XMax * s), (int)MathF.Round(h - r.YMin * s));
        }
    }

    /// <summary>The view direction (unit, +Z forward) of a point of the view, in -1..1 from its centre (x right, y up).</summary>
    public Vector3 Direction(float x, float y, float aspect)
    {
        float t = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        return Vector3.Normalize(Vector3.Transform(new Vector3(x * t * aspect, y * t, 1), _rotation));
    }

    /// <summary>Where a direction lands in the picture, u and v in 0..1 (v down from the top).</summary>
    public static Vector2 ToEquirect(Vector3 d)
    {
        float u = 0.5f + MathF.Atan2(d.X, d.Z) / (2 * MathF.PI);
        float v = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI;
        return new Vector2(u - MathF.Floor(u), v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        Shown.Remove(this);
        Shown.Add(this);
        Runtime.Current.RequestRender();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
        Shown.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        Shown.Remove(this);
        if (_copyPin.IsAllocated) _copyPin.Free();
        _source = 0;
        _view?.Dispose();
        _view = null;
    }

    private void Subscribe()
    {
        if (_subscribed || _texture == null) return;
        _texture.Changed += SetVerticesDirty;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _texture == null) return;
        _texture.Changed -= SetVerticesDirty;
        _subscribed = false;
    }

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        if (Runtime.Current.Get<IPanoramaRenderer>()?.Draws(this) == true) return;
        var image = _texture?.Image;
        if (rect.Width <= 0 || rect.Height <= 0 || alpha <= 0) return;
        if (image == null)
        {
            using var ground = new SKPaint { Color = new SKColor(0x10, 0x14, 0x12, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255)) };
            canvas.DrawRect(rect, ground);
            return;
        }
        var m = canvas.TotalMatrix;
        int w = Math.Max(1, (int)MathF.Round(rect.Width * MathF.Abs(m.ScaleX)));
        int h = Math.Max(1, (int)MathF.Round(rect.Height * MathF.Abs(m.ScaleY)));
        if (_view == null || _view.Width != w || _view.Height != h)
        {
            _view?.Dispose();
            _view = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        }
        ReadSource(image);
        RenderCpu(_view);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255)) };
        canvas.DrawBitmap(_view, rect, paint);
    }

    /// <summary>The picture's RGBA pixels (rows of width × 4 bytes) for a GPU upload; the version moves when they change.
    /// The pointer stays good until the texture's picture is replaced.</summary>
    public bool TryReadSource(out nint pixels, out int width, out int height, out int version)
    {
        var image = _texture?.Image;
        if (image != null) ReadSource(image);
        pixels = _source;
        width = _sourceW;
        height = _sourceH;
        version = _sourceVersion;
        return image != null && _source != 0;
    }

    private void ReadSource(SKImage image)
    {
        if (ReferenceEquals(image, _sourceImage) && _source != 0) return;
        _sourceImage = image;
        _sourceW = image.Width;
        _sourceH = image.Height;
        _sourceVersion++;
        var pixmap = image.PeekPixels();
        if (pixmap != null && pixmap.ColorType == SKColorType.Rgba8888 && pixmap.RowBytes == _sourceW * 4)
        {
            _source = pixmap.GetPixels();
            return;
        }
        if (_copy == null || _copy.Length != _sourceW * _sourceH * 4)
        {
            if (_copyPin.IsAllocated) _copyPin.Free();
            _copy = GC.AllocateArray<byte>(_sourceW * _sourceH * 4, pinned: true);
            _copyPin = GCHandle.Alloc(_copy, GCHandleType.Pinned);
        }
        var info = new SKImageInfo(_sourceW, _sourceH, SKColorType.Rgba8888, SKAlphaType.Premul);
        _source = _copyPin.AddrOfPinnedObject();
        image.ReadPixels(info, _source, _sourceW * 4, 0, 0);
    }

    /// <summary>Renders the view into a bitmap of any size with Skia-free per-pixel lookups, rows split over workers.</summary>
    public void RenderCpu(SKBitmap target)
    {
        if (_source == 0) return;
        int w = target.Width, h = target.Height;
        float aspect = (float)w / h;
        float t = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var rot = Matrix4x4.CreateFromQuaternion(_rotation);
        nint src = _source;
        int sw = _sourceW, sh = _sourceH;
        nint dst = target.GetPixels();
        int rowBytes = target.RowBytes;
        Parallel.For(0, h, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, y =>
        {
            float cy = (1 - 2 * (y + 0.5f) / h) * t;
            unsafe
            {
                uint* row = (uint*)(dst + y * rowBytes);
                {
                    uint* s = (uint*)src;
                    for (int x = 0; x < w; x++)
                    {
                        float cx = (2 * (x + 0.5f) / w - 1) * t * aspect;
                        // Rotate (cx, cy, 1) by the camera.
                        float dx = cx * rot.M11 + cy * rot.M21 + rot.M31;
                        float dy = cx * rot.M12 + cy * rot.M22 + rot.M32;
                        float dz = cx * rot.M13 + cy * rot.M23 + rot.M33;
                        float len = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                        float u = 0.5f + MathF.Atan2(dx, dz) * (0.5f / MathF.PI);
                        float v = MathF.Acos(Math.Clamp(dy / len, -1f, 1f)) * (1f / MathF.PI);
                        // Bilinear: the view enlarges the picture, and nearest sampling shows its pixels as blocks.
                        float fx = u * sw - 0.5f, fy = Math.Clamp(v * sh - 0.5f, 0, sh - 1.001f);
                        int x0 = (int)MathF.Floor(fx), y0 = (int)fy;
                        float ax = fx - x0, ay = fy - y0;
                        x0 = ((x0 % sw) + sw) % sw;
                        int x1 = x0 + 1 == sw ? 0 : x0 + 1;
                        int r0 = y0 * sw, r1 = Math.Min(sh - 1, y0 + 1) * sw;
                        row[x] = Mix(Mix(s[r0 + x0], s[r0 + x1], ax), Mix(s[r1 + x0], s[r1 + x1], ax), ay);
                    }
                }
            }
        });
        target.NotifyPixelsChanged();
    }

    private static uint Mix(uint a, uint b, float t)
    {
        uint w = (uint)(t * 256), iw = 256 - w;
        uint rb = (((a & 0x00FF00FFu) * iw + (b & 0x00FF00FFu) * w) >> 8) & 0x00FF00FFu;
        uint ga = ((((a >> 8) & 0x00FF00FFu) * iw + ((b >> 8) & 0x00FF00FFu) * w) >> 8) & 0x00FF00FFu;
        return rb | (ga << 8);
    }
}
